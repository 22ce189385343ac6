/*
 * Follows the player from a finished level over the progress path to the next one, and through the
 * shop. Path tests read the shown nodes, dots and marker from the scene and drag to scroll. Shop
 * tests compare the coins in the game with those in the store, and one reopens a copied database
 * to see what would outlast a kill. ProgressAfterThreeLevels sets up a game on the path, while
 * ShopRow and ShopRowPath find an item's current row, for other test classes too.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Shell;

public sealed class ProgressAndShopTests
{
    [Fact]
    public void Title_play_board_progress_glide_and_the_next_level_through_the_pointer()
    {
        using var g = new ShellGame();
        g.Tap("Shell/Title/Play");
        g.PlayUntil(() => g.Button("Canvas/LevelComplete/Board/NextLevel").IsShown);
        Assert.Equal("+" + g.Game.levelCoinsEarned, g.Runtime.Find("Canvas/LevelComplete/Board/Earned")!.GetComponent<UiText>()!.text);

        g.Tap("Canvas/LevelComplete/Board/NextLevel");
        Assert.True(g.Shown("Shell/Progress"));
        var path = g.Shell.path!;
        Assert.True(path.Walking);
        Assert.True(g.Runtime.Unique<RootPositionChanging>()!.GotDestination, "the glide waits for the path");
        g.Host.Step(10);
        // Ten frames into the walk the marker must be strictly between levels 1 and 2: moving, but
        // not yet there.
        Assert.InRange(path.MarkerLevel, 1.001f, 1.999f);

        // A tap skips the walk: the marker stands on level 2.
        g.Host.Tap(new Vector2(270, 480));
        Assert.False(path.Walking);
        Assert.Equal(2f, path.MarkerLevel);

        g.Tap("Shell/Progress/Done");
        Assert.False(g.Shown("Shell/Progress"));
        // Closing the path starts the glide: the flag was true while the path was open and turns
        // true again on arrival.
        Assert.False(g.Runtime.Unique<RootPositionChanging>()!.GotDestination);
        g.Host.Run(3f);
        Assert.True(g.Runtime.Unique<RootPositionChanging>()!.GotDestination);
        // Counts finished levels, so it is 1 while the player stands before level 2.
        Assert.Equal(1, g.Game.levelIndexDisplayed);
        // The taps spent on the screens must not have thrown the new level's seed.
        Assert.True(g.Game.SeedState && !g.Runtime.Unique<SeedThrowingSystem>()!.SeedThrown);
    }

    [Fact]
    public void The_path_between_levels_3_and_4_marks_three_finished_levels_and_scrolls_on_without_end()
    {
        using var g = ProgressAfterThreeLevels();
        var path = g.Shell.path!;
        Assert.Equal(4f, path.MarkerLevel);
        var trees = g.Runtime.FindAll<UiImage>().Where(i => i.SceneObject.Name == "Tree" && i.IsShown).ToList();
        // One tree for each finished level, 1 to 3; the marker's own level 4 has none.
        Assert.Equal(3, trees.Count);

        // Drag the path down a long way: later and later levels come into view.
        g.Host.Drag(new Vector2(270, 900), new Vector2(270, 200), 20);
        g.Host.Drag(new Vector2(270, 900), new Vector2(270, 200), 20);
        var numbers = g.Runtime.FindAll<UiText>().Where(t => t.SceneObject.Name == "Number" && t.IsShown).Select(t => int.Parse(t.text)).ToList();
        // Two drags of 700 pixels each must bring level 6 or a later one into view.
        Assert.Contains(numbers, n => n >= 6);

        // This path was opened from the title, so Escape returns there and starts no level.
        g.Key(Key.Escape);
        Assert.False(g.Shown("Shell/Progress"));
        Assert.True(g.Shown("Shell/Title"));
    }

    [Fact]
    public void On_a_wide_window_the_path_runs_to_the_right_and_a_drag_to_the_left_brings_later_levels()
    {
        using var g = new ShellGame(width: 1280, height: 720);
        g.Tap("Shell/Title/Progress");
        // A function and not a list, because the nodes have to be read afresh after the drag.
        List<(int Level, float X)> Nodes() => g.Runtime.FindAll<UiImage>()
            .Where(i => i.SceneObject.Name.StartsWith("Node", StringComparison.Ordinal) && i.IsShown)
            .Select(i => (int.Parse(i.SceneObject.Find("Number")!.GetComponent<UiText>()!.text), i.ScreenRect.Center.X))
            .OrderBy(n => n.Item1).ToList();
        var shown = Nodes();
        // With fewer than two nodes the order check below would compare nothing and pass.
        Assert.True(shown.Count >= 4, $"{shown.Count} nodes shown");
        // Pairs each node with the next by level, so a single step that fails to go right is
        // enough to fail.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second.X > p.First.X), "later levels do not lie to the right");

        g.Host.Drag(new Vector2(1150, 360), new Vector2(150, 360), 20);
        Assert.Contains(Nodes(), n => n.Level >= 8);
    }

    [Fact]
    public void Dots_lead_from_node_to_node_clear_of_the_discs()
    {
        using var g = ProgressAfterThreeLevels();
        var discs = g.Runtime.FindAll<UiImage>().Where(i => i.SceneObject.Name.StartsWith("Node", StringComparison.Ordinal) && i.IsShown)
            .Select(i => (Level: int.Parse(i.SceneObject.Find("Number")!.GetComponent<UiText>()!.text), Rect: i.ScreenRect))
            .OrderBy(d => d.Level).ToList();
        var dots = g.Runtime.FindAll<UiImage>().Where(i => i.SceneObject.Name == "Dot" && i.IsShown).Select(i => i.ScreenRect).ToList();
        Assert.True(discs.Count >= 4, $"{discs.Count} nodes shown");
        Assert.True(dots.Count >= 4, $"{dots.Count} dots shown");

        // Discs and dots are treated as circles, so their centres must be at least the sum of the
        // radii apart: a disc 60 wide and a dot 10 wide need 35.
        foreach (var dot in dots)
        {
            // Clear of every disc, and on the way between two neighbours.
            foreach (var (_, disc) in discs)
                Assert.True(Vector2.Distance(dot.Center, disc.Center) >= (disc.Width + dot.Width) / 2, "a dot overlaps a node");
            // Only discs with consecutive levels form a step, and the dot's centre must be within
            // a pixel of the line between their centres.
            var between = discs.Zip(discs.Skip(1)).Any(p => p.First.Level + 1 == p.Second.Level
                && DistanceToSegment(dot.Center, p.First.Rect.Center, p.Second.Rect.Center) < 1f);
            Assert.True(between, $"the dot at {dot.Center} is on no step of the path");
        }
    }

    // The path opened from the title with levels 1 to 3 finished: the marker on level 4.
    private static ShellGame ProgressAfterThreeLevels()
    {
        // The store is filled before the game is built, so that it starts with these levels behind
        // it. The caller owns the returned game and disposes it.
        var store = new MemoryStore();
        store.SetInt("levelIndexDisplayed", 3);
        store.SetInt("levelIndex", 3);
        var g = new ShellGame(store);
        g.Tap("Shell/Title/Progress");
        return g;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        // The share of the way from a to b nearest to p, clamped to the ends. For a (0,0), b
        // (10,0) and p (14,3) it is 1.4, clamped to 1, which gives a distance of 5. The points a
        // and b must differ, since their squared distance is the divisor.
        var t = Math.Clamp(Vector2.Dot(p - a, b - a) / Vector2.DistanceSquared(a, b), 0f, 1f);
        return Vector2.Distance(p, a + (b - a) * t);
    }

    [Fact]
    public void The_shop_refuses_a_purchase_without_enough_coins_and_takes_the_coins_once()
    {
        var store = new MemoryStore();
        // Too little for the gold fruit but enough for the lanterns, which cost 60 and leave 40.
        store.SetInt("coins", 100);
        using var g = new ShellGame(store);
        g.Tap("Shell/Title/Progress");
        g.Tap("Shell/Progress/Shop");

        g.Tap(ShopRowPath(g, "gold_fruit"));
        // A refusal leaves no trace: the coins are unchanged and no key is written for the item.
        Assert.Equal(100, g.Game.coins);
        Assert.False(store.HasKey("shop.gold_fruit"));
        Assert.Contains("Not enough coins", g.Runtime.Notices.Current);

        g.Tap(ShopRowPath(g, "lanterns"));
        Assert.Equal(40, g.Game.coins);
        Assert.Equal(40, store.GetInt("coins"));
        // A bought item goes into use at once, without a second press.
        Assert.Equal(ShopItem.InUse, store.GetInt("shop.lanterns"));
        // Pressing it again puts it away, never charges again.
        g.Tap(ShopRowPath(g, "lanterns"));
        // The second press puts the lanterns back in use; the check that they are active at the
        // end depends on it.
        g.Tap(ShopRowPath(g, "lanterns"));
        Assert.Equal(40, g.Game.coins);

        // The counter counts down to the new total and stops there.
        g.Host.Run(2f);
        Assert.Equal("40", g.Runtime.Find("Canvas/Coins/Count")!.GetComponent<UiText>()!.text);
        Assert.True(g.Runtime.Find("Decorations/Lanterns")!.ActiveSelf);
    }

    [Fact]
    public void A_purchase_and_the_new_total_survive_a_kill_right_after_and_show_in_play()
    {
        var dir = Directory.CreateTempSubdirectory("grove-shop-").FullName;
        try
        {
            var file = Path.Combine(dir, "grove.db");
            var log = new Log { EchoToConsole = false };
            // A database on disk and not a MemoryStore, since the test is about what has reached
            // the files.
            var store = SqliteStore.Open(file, log);
            store.SetInt("coins", 1000);
            using (var g = new ShellGame(store, dataDir: dir))
            {
                g.Tap("Shell/Title/Progress");
                g.Tap("Shell/Progress/Shop");
                // The bark comes first because it changes the glove's price: 1000 - 280 leaves
                // 720, and 720 - 351 leaves 369.
                g.Tap(ShopRowPath(g, "silver_bark"));
                g.Tap(ShopRowPath(g, "glove"));
                // A kill now: the file as it stands is all the next run has.
                foreach (var suffix in new[] { "", "-wal", "-shm" })
                    if (File.Exists(file + suffix)) File.Copy(file + suffix, Path.Combine(dir, "killed.db" + suffix));
            }
            // Closed only after the files were copied, so nothing written on closing can help the
            // copy.
            store.Dispose();

            // The copies keep their suffixes, so SQLite finds the write-ahead log beside killed.db
            // and reads the commits that were still only there.
            using var after = SqliteStore.Open(Path.Combine(dir, "killed.db"), log);
            // The glove costs a coin more once the bark is owned.
            Assert.Equal(1000 - 280 - 351, after.GetInt("coins"));
            Assert.Equal(ShopItem.InUse, after.GetInt("shop.silver_bark"));

            using var again = new ShellGame(after, flags: [GameShell.SkipTitleFlag], dataDir: dir);
            again.PlayUntil(() => again.Game.TreeState);
            again.Host.Step(2);
            var bark = again.Runtime.FindAll<BranchMeshCreation>().First().GetComponent<MeshRenderer>()!.material!;
            // Compared as text, so the colours must agree to the digits that ToString prints.
            Assert.Equal(new Color(0xB8 / 255f, 0xC2 / 255f, 0xCC / 255f, 1f).ToString(), bark.Color.ToString());
            // Shows the glove purchase at work: the hand in play wears the colour the shop gives.
            Assert.Equal(again.Runtime.Unique<Shop>()!.HandColor.ToString(), again.Runtime.Find("Canvas/HandCursor/Hand")!.GetComponent<UiImage>()!.color.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The shop's row that shows an item now: rows follow the page, cheapest first.
    internal static SceneObject ShopRow(ShellGame g, string id) =>
        g.Runtime.FindAll<ShopItem>().First(r => r.Entry?.id == id && r.SceneObject.ActiveInHierarchy).SceneObject;

    /// <summary>
    /// Valid for the page showing at the time of the call, so ask again before each tap. The shop
    /// must be open with the item on view, otherwise First in ShopRow throws.
    /// </summary>
    internal static string ShopRowPath(ShellGame g, string id) => "Shell/Shop/" + ShopRow(g, id).Name;
}
