/*
 * Runs two shipped games in one process, stepping them in turn, to show that lookups, coins,
 * stores and trees stay with their own runtime. One is driven by an AutoPlayer until it earns its
 * first coins; the other only gets a tap that sets its tree growing.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.EndToEnd;

public sealed class SideBySideRuntimeTests
{
    [Fact]
    public void Two_games_in_one_process_on_different_levels_each_keep_their_own_managers_coins_and_tree()
    {
        var playing = ShippedGame.Start(levelIndex: 0, seed: 3);
        var growing = ShippedGame.Start(levelIndex: 2, seed: 9);
        var player = new AutoPlayer(plays: true, levelsToPlay: null);
        // Only this host gets a player. Nothing picks fruit in the other game, which is why its
        // coins must still be 0 at the end.
        playing.BeforeFrame = player.Drive;
        var a = playing.Runtime;
        var b = growing.Runtime;
        growing.Step();
        growing.Tap(new Vector2(540, 700));

        // Frame by frame in turn, so each runtime's frames run while the other's managers are live.
        for (var i = 0; i < 60 * 60 && a.Unique<GameManagement>()!.coins == 0; i++)
        {
            playing.Step();
            growing.Step();
        }

        // The loop ended at the first coins or after 3,600 frames; the check on gameA.coins below
        // tells the two apart.
        var gameA = a.Unique<GameManagement>()!;
        var gameB = b.Unique<GameManagement>()!;
        Assert.Same(a, gameA.Runtime);
        Assert.Same(b, gameB.Runtime);
        Assert.NotSame(a.Unique<SeedThrowingSystem>(), b.Unique<SeedThrowingSystem>());
        Assert.Same(a, a.Unique<UiManaging>()!.Runtime);
        Assert.Same(b, b.Unique<RaycastingSystem>()!.Runtime);
        Assert.Same(b, b.Unique<com.quorvane.SDK.FacebookAnalyticsManager>()!.Runtime);

        Assert.True(gameA.coins > 0, "the autoplayed game pays for its fruit");
        Assert.Equal(gameA.coins, a.Store.GetInt("coins"));
        Assert.Equal(0, gameB.coins);
        Assert.Equal(0, b.Store.GetInt("coins"));

        // Stopping at the first coins leaves both games on the level they were started with.
        Assert.Equal((0, 2), (gameA.levelIndex, gameB.levelIndex));
        var treeA = gameA.currentTreeAlive!;
        var treeB = gameB.currentTreeAlive!;
        Assert.Same(a, treeA.Runtime);
        Assert.Same(b, treeB.Runtime);
        Assert.NotEqual(treeA.Name, treeB.Name);
        Assert.True(gameB.TreeState, "the other game's tree grew meanwhile");
        a.Dispose();
        b.Dispose();
    }
}
