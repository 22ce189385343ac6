/*
 * Guards the lifetime of single instances from two sides. One test searches the static fields of
 * the game and service assemblies by reflection; the other disposes runtimes, reloads a scene
 * within one runtime and then plays a level in it. ShippedGame.Start gives a runtime with a memory
 * store of its own, so no saved progress passes between the hosts.
 */
using System.Reflection;
using com.quorvane.SDK;
using Grove.Engine;

namespace Grove.Game.Tests.EndToEnd;

/// <summary>
/// Single instances belong to their runtime and their scene: gone with it, so a reload, a restart or
/// a second run in the same process never reaches a destroyed or a foreign one.
/// </summary>
public class ReloadTests
{
    /// <summary>
    /// Matched with IsAssignableFrom against a field's declared type, so subclasses and
    /// implementations of these types are caught too.
    /// </summary>
    private static readonly Type[] HeldByRuntimes = [typeof(Component), typeof(Runtime), typeof(ISocialSdk), typeof(IAttributionSdk), typeof(ServiceSettings), typeof(EventJournal)];

    private static void RunFrames(HeadlessHost host, int frames)
    {
        for (var i = 0; i < frames; i++) host.Step();
    }

    [Fact]
    public void No_static_field_of_the_game_or_the_services_holds_a_component_a_runtime_or_a_service()
    {
        // One type from each assembly stands for the whole of it. Constants are left out, and a
        // failure lists the fields as Type.Field.
        var statics = new[] { typeof(GameManagement).Assembly, typeof(FacebookAnalyticsManager).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && HeldByRuntimes.Any(h => h.IsAssignableFrom(f.FieldType)))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}");
        Assert.Empty(statics);
    }

    [Fact]
    public void Single_instances_are_cleared_with_their_scene_and_a_second_load_plays_a_level()
    {
        foreach (var scene in new[] { "game", "map" })
        {
            var host = ShippedGame.Start();
            var runtime = host.Runtime;
            var index = runtime.Scenes.ToList().FindIndex(s => s.Name == scene);
            // Start has already loaded scene 0, so this load replaces a live scene before the
            // runtime is disposed.
            runtime.LoadSceneNow(index);
            RunFrames(host, 60);
            runtime.Dispose();
            Assert.Null(runtime.Unique<GameManagement>());
            Assert.Null(runtime.Unique<MapItself>());
            Assert.Null(runtime.Unique<FacebookAnalyticsManager>());
        }

        var second = ShippedGame.Start();
        RunFrames(second, 30);
        var before = second.Runtime.Unique<GameManagement>();
        // F5 and restart load the scene again in the same runtime.
        second.Runtime.LoadSceneNow(0);
        var after = second.Runtime.Unique<GameManagement>();
        Assert.False(before!.IsAlive);
        Assert.True(after is { IsAlive: true } && !ReferenceEquals(before, after));

        // The player joins only after the reload, so the level it completes was played wholly in
        // the second scene.
        var player = new AutoPlayer(plays: true, levelsToPlay: 1);
        second.BeforeFrame = player.Drive;
        for (var i = 0; i < 60 * 120 && !second.Runtime.QuitRequested; i++) second.Step();
        Assert.Equal(1, player.CompletedLevels);
        second.Runtime.Dispose();
    }
}
