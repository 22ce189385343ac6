/*
 * Runs the shipped game scene without a window and checks how islands are themed, decorated, heard
 * and left behind. The constructor builds a runtime over a temporary folder and loads scene 0, and
 * Dispose takes it down again. Some tests question the theme table and the scatter directly.
 * Others step a HeadlessHost, where an AutoPlayer plays from the BeforeFrame callback and the same
 * callback records what is seen, to be asserted once the run is over.
 */
using System.Numerics;
using com.quorvane.SDK;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Islands;

/// <summary>The shipped island themes and their scatter, on the real game scene run headless.</summary>
public sealed class IslandThemeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the fresh Guid gives each its own
    /// folder and database.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "grove-themes-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new() { EchoToConsole = false };
    private readonly SqliteStore store;
    private readonly Runtime runtime;

    /// <summary>
    /// The folder must exist before the store opens its file in it, and the content is installed
    /// before the scene is loaded from it. The fixed seed keeps runs alike.
    /// </summary>
    public IslandThemeTests()
    {
        Directory.CreateDirectory(dataDir);
        GameTypes.Register();
        var content = ContentLoader.Load(ShippedContent.Folder);
        log.StartCapture();
        store = SqliteStore.Open(Path.Combine(dataDir, "grove.db"), log);
        runtime = new Runtime(new RuntimeOptions { Seed = 3, Log = log, Store = store, DataDirectory = dataDir, Flags = [GameShell.SkipTitleFlag, GameShell.AutoplayFlag] });
        ContentInstaller.Install(runtime, content);
        runtime.LoadSceneNow(0);
    }

    public void Dispose()
    {
        // The runtime goes first because it was given the store and the log. The folder comes
        // last, once the database is closed, and an IOException while deleting it does not fail
        // the test.
        runtime.Dispose();
        store.Dispose();
        log.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    private IslandTheming Theming => runtime.FindFirst<IslandTheming>() ?? throw new InvalidOperationException("no island theming in the game scene");

    [Fact]
    public void The_shipped_themes_parse_and_give_every_level_a_theme_with_the_five_seasons_in_turn()
    {
        var table = Theming.table!;
        table.Check();
        Assert.True(table.themes.Length >= 5);
        Assert.All(table.themes, t => Assert.NotEmpty(t.decorations));
        var firstFive = Enumerable.Range(1, 5).Select(l => table.ThemeFor(l).name).ToList();
        Assert.Equal(5, firstFive.Distinct().Count());
        // Levels past the shipped trees keep going round the table.
        Assert.Equal(firstFive, Enumerable.Range(6, 5).Select(l => table.ThemeFor(l).name));
        // 48 is 3 + 9 * 5, so nine full rounds of five lead back to the same theme.
        Assert.Equal(table.ThemeFor(3).name, table.ThemeFor(48).name);
    }

    [Fact]
    public void Every_level_up_to_fifty_is_decorated_the_same_way_each_time_and_keeps_play_and_interface_clear()
    {
        var theming = Theming;
        var views = theming.Views();
        Assert.Equal(2, views.Count);
        for (var level = 1; level <= 50; level++)
        {
            var theme = theming.table!.ThemeFor(level);
            var placed = theming.Scatter(theme, level);
            Assert.True(placed.Count >= 6, $"level {level} has only {placed.Count} decorations");
            // Scattering again must give an equal list, so a level looks the same on each visit.
            Assert.Equal(placed, theming.Scatter(theme, level));
            foreach (var p in placed)
            {
                var d = theme.decorations[p.Kind];
                // The radius a decoration covers on the ground after scaling. The island's edge,
                // the clear circles and the screen boxes are all tested with it, not just with the
                // centre point.
                var footprint = d.radius * p.Scale;
                Assert.True(p.Ground.Length() + footprint <= theming.islandRadius + 1e-4f, $"level {level}: a decoration hangs off the island");
                // Each clear area is a circle packed in a vector: X and Y are its centre, Z its
                // radius. With Z = 1 and a footprint of 0.3, the decoration's centre must be at
                // least 1.3 away, less a small slack for float rounding.
                foreach (var c in theming.groundClear)
                    Assert.True(Vector2.Distance(p.Ground, new Vector2(c.X, c.Y)) >= c.Z + footprint - 1e-4f,
                        $"level {level}: {d.template!.Name} at {p.Ground} is in the way of the tree or the seed");
                foreach (var view in views)
                {
                    // A spot free on the ground can still hide part of the interface once the
                    // decoration's height is projected, so its screen box is tested in both views.
                    var box = IslandScatter.ScreenBox(view.ViewProjection, p.Ground, footprint, d.height * p.Scale);
                    Assert.DoesNotContain(view.Clear, r => IslandScatter.Overlaps(box, r));
                }
            }
        }
    }

    [Fact]
    public void The_interface_areas_to_keep_clear_are_where_the_interface_is()
    {
        var views = Theming.Views();
        // Portrait: the coin counter is at the top left, the throw hint low in the middle.
        var portrait = views[0].Clear;
        // The areas are fractions of the screen with Y growing upwards, so the top left has a
        // small X and a large Y.
        Assert.Contains(portrait, r => r.X < 0.1f && r.Y > 0.85f);
        Assert.Contains(portrait, r => r.Center.X is > 0.4f and < 0.6f && r.Y < 0.3f);
        // A decoration standing under the throw hint would be refused.
        var hint = portrait.First(r => r.Center.X is > 0.4f and < 0.6f && r.Y < 0.3f);
        // Sweeps x from -3 to 2.97 in steps of 0.03. At least one spot must hit the hint, which
        // shows that ScreenBox and the clear areas use the same coordinates; otherwise the overlap
        // checks could pass without testing anything.
        Assert.Contains(Enumerable.Range(0, 200), i =>
        {
            var spot = new Vector2(-3f + i * 0.03f, -3.8f);
            return IslandScatter.Overlaps(IslandScatter.ScreenBox(views[0].ViewProjection, spot, 0.2f, 0.3f), hint);
        });
    }

    [Fact]
    public void A_different_seed_scatters_differently()
    {
        var theming = Theming;
        var theme = theming.table!.ThemeFor(1);
        // The two calls differ only in the third argument, 1 against 2, so nothing else can
        // explain a different result.
        var a = IslandScatter.Scatter(theme, 1, 1, theming.islandRadius, theming.groundClear, theming.Views());
        var b = IslandScatter.Scatter(theme, 1, 2, theming.islandRadius, theming.groundClear, theming.Views());
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Each_island_wears_its_levels_theme_with_decorations()
    {
        var host = new HeadlessHost(runtime, 1080, 1920);
        host.Step(3);
        var theming = Theming;
        var island = theming.islands[0];
        var grass = island.Transform.Find("Grass")!.SceneObject.GetComponent<MeshRenderer>()!;
        // Same compares references: the grass must use the theme's own material object, not one
        // that merely looks like it.
        Assert.Same(theming.table!.ThemeFor(1).ground, grass.material);
        Assert.Same(theming.table.ThemeFor(2).ground, theming.islands[1].Transform.Find("Grass")!.SceneObject.GetComponent<MeshRenderer>()!.material);
        var decorations = island.Transform.Find("Decorations")!;
        // Scatter gives the same list for the same theme and level, so its count can be worked out
        // again here and compared with the objects really placed.
        Assert.Equal(theming.Scatter(theming.table.ThemeFor(1), 1).Count, decorations.ChildCount);
    }

    [Fact]
    public void A_finished_island_keeps_a_still_copy_of_its_tree_until_the_stage_comes_back_for_a_new_level()
    {
        var player = new AutoPlayer(plays: true, levelsToPlay: 5);
        var most = 0;
        var sawFirstCopy = false;
        var copyWhileSeedWaitedAtItsIsland = false;
        var host = new HeadlessHost(runtime, 1080, 1920)
        {
            BeforeFrame = rt =>
            {
                player.Drive(rt);
                var theming = Theming;
                most = Math.Max(most, theming.TreeCopyCount);
                var stage = runtime.Unique<RootPositionChanging>()!;
                var seed = runtime.Unique<SeedThrowingSystem>()!;
                // The displayed index starts at 0, while levels are counted from 1.
                var level = runtime.Unique<GameManagement>()!.levelIndexDisplayed + 1;
                if (level == 2 && stage.GotDestination && theming.TreeCopyAt(0) is { } copy)
                {
                    sawFirstCopy = true;
                    Assert.Same(theming.islands[0].Transform, copy.Transform.Parent);
                    // The copy must be still: its root carries no components and its children only
                    // mesh renderers, so nothing on them can go on running game logic.
                    Assert.Empty(copy.Components);
                    for (var i = 0; i < copy.Transform.ChildCount; i++)
                        Assert.All(copy.Transform.GetChild(i).SceneObject.Components, c => Assert.IsType<MeshRenderer>(c));
                }
                // Looks at the island the stage now stands at. A copy left there while the seed is
                // unthrown would stand where the new tree is to grow.
                if (stage.GotDestination && !seed.SeedThrown && theming.TreeCopyAt(stage.positionIndex) != null) copyWhileSeedWaitedAtItsIsland = true;
            },
        };
        // The limit is 36,000 frames, ten minutes at 60 frames a second. The player is expected to
        // ask to quit before that, after its five levels.
        host.RunUntilQuit(60L * 60 * 10);
        Assert.True(runtime.QuitRequested, "five levels did not finish");
        // The checks inside the callback run only if their condition is met, so this flag proves
        // that they did.
        Assert.True(sawFirstCopy, "the first island kept no copy of its tree");
        Assert.False(copyWhileSeedWaitedAtItsIsland, "a still tree stood where the next seed was waiting");
        // At least three copies must have stood at the same time, and never more than there are
        // islands.
        Assert.InRange(most, 3, Theming.islands.Length);
    }

    /// <summary>The still copy is merged on a worker: the island must never stand bare between the live tree going and the copy coming.</summary>
    [Fact]
    public void A_finished_island_shows_its_tree_or_its_still_copy_on_every_frame_after_the_stage_leaves()
    {
        var store = new MemoryStore();
        using var rt = new Runtime(new RuntimeOptions { Seed = 3, Log = Log.Null, Store = store, Flags = [GameShell.SkipTitleFlag, GameShell.AutoplayFlag] });
        ContentInstaller.Install(rt, ContentLoader.Load(ShippedContent.Folder));
        rt.LoadSceneNow(0);
        var player = new AutoPlayer(plays: true, levelsToPlay: null);
        var theming = rt.FindFirst<IslandTheming>()!;
        var game = rt.Unique<GameManagement>()!;
        SceneObject? tree = null;
        var kept = new List<(Material? Material, int Vertices, int Indices)>();
        var bare = 0;
        var host = new HeadlessHost(rt, 1080, 1920)
        {
            BeforeFrame = r =>
            {
                player.Drive(r);
                // A new live tree replaces the one being watched and clears what was recorded for
                // the old one.
                if (game.currentTreeAlive is { IsAlive: true } live && live != tree)
                {
                    tree = live;
                    kept.Clear();
                }
                if (tree == null) return;
                // Recorded afresh on each frame after the level ends while the tree lives, because
                // a destroyed tree can no longer be measured. The last record therefore describes
                // the tree just before it went.
                if (tree.IsAlive && game.LevelEndState)
                {
                    // What the copy must hold: the tree's opaque meshes, material by material.
                    var renderers = new List<MeshRenderer>();
                    tree.GetComponentsInChildren(renderers);
                    kept.Clear();
                    foreach (var g in renderers.Where(x => x.mesh != null && x.material is { Transparent: false } && x.IsActiveAndEnabled).GroupBy(x => x.material))
                        kept.Add((g.Key, g.Sum(x => x.mesh!.VertexCount), g.Sum(x => x.mesh!.Triangles.Length)));
                }
                // Counts the frames on which the tree is gone and no copy has come, the gap that
                // must not be seen.
                if (!tree.IsAlive && theming.TreeCopyAt(0) == null) bare++;
            },
        };
        var stage = rt.Unique<RootPositionChanging>()!;
        // Ends on arrival at the second level, or after 18,000 frames. The 30 frames that follow
        // keep the callback watching a little longer.
        for (var i = 0; i < 60 * 300 && !(game.LevelNumber == 2 && stage.GotDestination); i++) host.Step();
        host.Step(30);
        Assert.True(game.LevelNumber == 2 && stage.GotDestination, "the stage did not arrive at the second level");
        Assert.False(tree!.IsAlive);
        Assert.Equal(0, bare);
        var copy = theming.TreeCopyAt(0)!;
        var parts = new List<MeshRenderer>();
        copy.GetComponentsInChildren(parts);
        // Merging changes how many meshes there are but not their sums: two meshes of 100 and 50
        // vertices with one material must come back as 150 for that material.
        var merged = parts.GroupBy(p => p.material).Select(g => (g.Key, g.Sum(p => p.mesh!.VertexCount), g.Sum(p => p.mesh!.Triangles.Length))).ToList();
        Assert.NotEmpty(kept);
        // Both lists are sorted by material name, since the order of the groups may differ between
        // the tree and the copy.
        Assert.Equal(kept.OrderBy(k => k.Material!.Name), merged.OrderBy(m => m.Key!.Name));
    }

    [Fact]
    public void Each_island_is_heard_as_its_theme_names_it()
    {
        var player = new AutoPlayer(plays: true, levelsToPlay: 2);
        var heard = new HashSet<(int Level, string? Sound)>();
        var host = new HeadlessHost(runtime, 1080, 1920)
        {
            BeforeFrame = rt =>
            {
                player.Drive(rt);
                // Frames on which the stage is still travelling are left out, so a level is paired
                // only with what is heard after arrival.
                if (!runtime.Unique<RootPositionChanging>()!.GotDestination) return;
                // The set folds thousands of equal frames into one entry, yet a wrong sound on a
                // single frame adds a pair of its own and fails the check below.
                heard.Add((runtime.Unique<GameManagement>()!.levelIndexDisplayed + 1, rt.Audio.ThemeAt(rt.Audio.ThemeIndex)?.Name));
            },
        };
        host.RunUntilQuit(60L * 60 * 5);
        var table = Theming.table!;
        // Without a second level in the set, the check of all pairs could pass on the first island
        // alone.
        Assert.Contains(heard, h => h.Level == 2);
        Assert.All(heard, h => Assert.Equal(table.ThemeFor(h.Level).sound, h.Sound));
        // If the first two themes shared a sound, the test could not tell a change of sound from
        // none.
        Assert.NotEqual(table.ThemeFor(1).sound, table.ThemeFor(2).sound);
    }
}
