/*
 * Plays the game headlessly from stored level numbers and tests the trees it plans and grows.
 * StartGame sets up a runtime at a level, and GrowTree then throws the seed and steps until Grown
 * is satisfied, so it needs a host fresh from StartGame. PlannedShape reads a tree's measurements
 * from its plan and GrownShape reads them from the living scene objects. Both give a Shape in
 * world coordinates, so the same Check judges either one against the camera, the ground and the
 * interface rectangles that Covering collects. Check returns messages rather than asserting, which
 * lets a test report many levels in one failure.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.Orchard;

/// <summary>
/// The shipped game with its generated levels: every generated tree is read back through the content
/// loader, planted by a real seed throw and grown by the real components (at a coarse frame time),
/// then measured through the game camera as a player would see it.
/// </summary>
public class GeneratedLevelTests
{
    /// <summary>
    /// Loaded at first use and then shared by the tests of this class. The types are registered
    /// before the load, because the loader has to resolve the component types named in the content.
    /// </summary>
    private static readonly Lazy<ContentSet> Content = new(() =>
    {
        GameTypes.Register();
        return ContentLoader.Load(ShippedContent.Folder);
    });

    /// <summary>
    /// Level numbers count from 1 here, while the store counts from 0. The host comes back after
    /// one step, with the seed not yet thrown.
    /// </summary>
    internal static HeadlessHost StartGame(int levelNumber, int seed = 5, Action<Runtime>? beforeStart = null)
    {
        var store = new MemoryStore();
        // The shipped levels repeat in fives, so level 7 is stored as index 1 and displayed index
        // 6.
        store.SetInt("levelIndex", (levelNumber - 1) % 5);
        store.SetInt("levelIndexDisplayed", levelNumber - 1);
        var runtime = new Runtime(new RuntimeOptions { CatchComponentErrors = false, Store = store, Log = Log.Null, Seed = seed, Flags = [GameShell.SkipTitleFlag, GameShell.AutoplayFlag] });
        ContentInstaller.Install(runtime, Content.Value);
        runtime.LoadSceneNow(0);
        // Runs when the scene's objects exist but before the first step, so a test can change a
        // component's settings before the level starts.
        beforeStart?.Invoke(runtime);
        var host = new HeadlessHost(runtime, 540, 960);
        host.Step();
        return host;
    }

    /// <summary>Throws the seed of the current level and grows its tree until every branch and fruit is done.</summary>
    internal static SceneObject GrowTree(HeadlessHost host)
    {
        // The tree alive before the throw is remembered, because the wait below ends when
        // currentTreeAlive becomes a different object.
        var game = host.Runtime.Unique<GameManagement>()!;
        var before = game.currentTreeAlive;
        // The tap is played at a normal frame time; only the waiting afterwards uses
        // quarter-second frames.
        host.Dt = 1f / 60f;
        host.Tap(new Vector2(270, 400));
        host.Dt = 0.25f;
        // Waits at most 20 quarter-second steps, 5 seconds of game time, for the new tree to be
        // planted.
        for (var i = 0; i < 20 && game.currentTreeAlive == before; i++) host.Step();
        var tree = game.currentTreeAlive!;
        // Growth gets at most 600 steps, or 150 seconds of game time. The loop can also end by
        // running out, so the assertion after it checks Grown again.
        for (var i = 0; i < 600 && !Grown(tree); i++) host.Step();
        Assert.True(Grown(tree), $"level {game.LevelNumber}: the tree did not finish growing");
        // Back to fine frames, with three steps at that rate before anything is measured.
        host.Dt = 1f / 60f;
        host.Step(3);
        return tree;
    }

    /// <summary>
    /// Needs the game's TreeState first, then BoneMode on every branch and Fulfilled on every fruit
    /// in leafObjects. Inactive objects are searched too, so a hidden branch that is unfinished
    /// still holds the answer at false.
    /// </summary>
    private static bool Grown(SceneObject tree)
    {
        if (!tree.Runtime!.Unique<GameManagement>()!.TreeState) return false;
        var branches = new List<BranchCreationSystem>();
        tree.GetComponentsInChildren(branches, includeInactive: true);
        foreach (var b in branches)
        {
            if (!b.BoneMode) return false;
            foreach (var f in b.leafObjects)
                if (!f.GetComponent<LeafAttributes>()!.Fulfilled) return false;
        }
        return true;
    }

    /// <summary>
    /// A null name means a generated tree is expected. With the switch off, level 12 has index 11 %
    /// 5 = 1 and so repeats the second shipped tree.
    /// </summary>
    [Theory]
    [InlineData(1, true, "trees/tree1")]
    [InlineData(5, true, "trees/tree5")]
    [InlineData(6, true, null)]
    [InlineData(40, true, null)]
    [InlineData(5, false, "trees/tree5")]
    [InlineData(6, false, "trees/tree1")]
    [InlineData(12, false, "trees/tree2")]
    public void Levels_before_the_switch_grow_the_shipped_trees_and_without_it_the_trees_repeat(int level, bool switchedOn, string? shipped)
    {
        // Zero in generatedLevelsFrom turns generated levels off. It has to be set through the
        // hook, before the first step starts the level.
        var host = StartGame(level, beforeStart: switchedOn ? null : rt => rt.Unique<GameManagement>()!.generatedLevelsFrom = 0);
        var game = host.Runtime.Unique<GameManagement>()!;
        var template = game.LevelTreeTemplate();
        if (shipped != null)
        {
            Assert.Null(game.GeneratedLevel);
            Assert.Equal(shipped, template.Name);
            // On a shipped tree the fruit and leaf looks follow the level index; on a generated
            // one they only have to be valid indices into five looks.
            Assert.Equal(game.levelIndex, game.FruitLookIndex);
            Assert.Equal(game.levelIndex, game.LeafLookIndex);
        }
        else
        {
            Assert.StartsWith($"orchard/level{level}/", template.Name);
            Assert.InRange(game.FruitLookIndex, 0, 4);
            Assert.InRange(game.LeafLookIndex, 0, 4);
        }
        var tree = GrowTree(host);
        // The looks shown are the level's entries of the shipped tables.
        var fruit = new List<LeafAttributes>();
        tree.GetComponentsInChildren(fruit, includeInactive: true);
        Assert.All(fruit, f => Assert.True(f.levelFruit[game.FruitLookIndex].ActiveSelf));
        var seed = host.Runtime.Unique<SeedThrowingSystem>()!;
        // The seed's mesh is checked only while the seed object is active, since after the throw
        // it may be hidden.
        Assert.True(seed.seedMeshes[game.SeedLookIndex].ActiveSelf || !seed.seedObj!.ActiveSelf);
    }

    [Fact]
    public void A_level_s_tree_depends_on_its_number_alone_not_on_the_run_s_seed()
    {
        // Two runtimes with different seeds must plan level 17 alike. The plans are compared in
        // their written form, which covers what would go into the content.
        var one = StartGame(17, seed: 1).Runtime;
        var first = TreeTemplateWriter.Write(one.Unique<GameManagement>()!.GeneratedLevel!.Plan);
        var two = StartGame(17, seed: 999).Runtime;
        var second = TreeTemplateWriter.Write(two.Unique<GameManagement>()!.GeneratedLevel!.Plan);
        Assert.Equal(first, second);
        // Guards against a planner that ignores the level number: level 18 from the same runtime
        // must differ in its values.
        var other = TreeTemplateWriter.Write(two.Unique<Grove.Game.Orchard>()!.Plan(18));
        Assert.NotEqual(first.Values, other.Values);
    }

    [Fact]
    public void A_tree_built_ahead_is_the_tree_built_on_the_spot_and_a_camera_moved_meanwhile_plans_it_again()
    {
        var runtime = StartGame(7).Runtime;
        var orchard = runtime.Unique<Grove.Game.Orchard>()!;
        // Planned directly before BuildAhead is called, so it is a reference that the prepared
        // tree had no part in.
        var onTheSpot = TreeTemplateWriter.Write(orchard.Plan(9));
        orchard.BuildAhead(9);
        var ahead = orchard.TreeOf(9);
        Assert.Equal(onTheSpot, TreeTemplateWriter.Write(ahead.Plan));
        Assert.StartsWith("orchard/level9/", ahead.Tree.Name);
        // Asking again must hand back the same instance, not an equal tree built a second time.
        Assert.Same(ahead, orchard.TreeOf(9));

        var unmoved = TreeTemplateWriter.Write(orchard.Plan(10));
        orchard.BuildAhead(10);
        // The camera moves after the build was started and before the tree is asked for, so a tree
        // prepared for the old view would be out of date.
        runtime.Unique<RaycastingSystem>()!.cam.Transform.Position += new Vector3(2f, 1f, 3f);
        var moved = TreeTemplateWriter.Write(orchard.Plan(10));
        // Shows first that the move really changes the plan; otherwise the next assertion would
        // also pass with the old tree.
        Assert.NotEqual(unmoved, moved);
        Assert.Equal(moved, TreeTemplateWriter.Write(orchard.TreeOf(10).Plan));
    }

    /// <summary>Each level grows what its difficulty asks, no more than its species carries; the command line says the same.</summary>
    [Fact]
    public void Levels_6_to_300_grow_exactly_the_fruits_their_difficulty_asks_as_described()
    {
        // One runtime serves all 295 levels, since Plan and DescribeLevel take the level number as
        // an argument.
        var runtime = StartGame(6).Runtime;
        var game = runtime.Unique<GameManagement>()!;
        var orchard = runtime.Unique<Grove.Game.Orchard>()!;
        var wrong = new List<string>();
        for (var level = 6; level <= 300; level++)
        {
            var plan = orchard.Plan(level);
            var asked = Grove.Game.Orchard.DifficultyAt(orchard.difficulty, level).fruits;
            // A maxFruits of zero or less means the species sets no limit. With a limit of 6, a
            // difficulty asking for 9 fruits must give 6.
            if (plan.Species.maxFruits > 0) asked = Math.Min(asked, plan.Species.maxFruits);
            var described = game.DescribeLevel(level).Fruits;
            if (plan.FruitCount != asked || described != asked)
                wrong.Add($"level {level} ({plan.Species.name}): asks {asked}, plans {plan.FruitCount}, described {described}");
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} levels:\n" + string.Join("\n", wrong));
    }

    // How far a leaf cluster reaches from its branch point, at its largest.
    private const float ClusterReach = 0.7f;

    /// <summary>What is measured of a tree: points the bark and leaves reach, and each fruit body (centre, radius).</summary>
    private sealed record Shape(string Name, float Ground, List<Vector3> Points, List<(Vector3 Centre, float Radius)> Fruits);

    [Fact]
    public void Levels_6_to_205_are_built_from_content_fit_the_view_stay_above_ground_and_keep_every_fruit_reachable()
    {
        var host = StartGame(6);
        var runtime = host.Runtime;
        var camera = Camera.MainOf(runtime)!;
        var orchard = runtime.Unique<Grove.Game.Orchard>()!;
        // Plans are in tree coordinates. The seed thrower's transform takes them into the world,
        // where the camera can measure them.
        var plantAt = runtime.Unique<SeedThrowingSystem>()!.Transform;
        var covers = Covering(runtime);
        var failures = new List<string>();
        for (var level = 6; level <= 205; level++)
        {
            var plan = orchard.Plan(level);
            // Read back through the content loader: a content error fails here, naming the level's file.
            GeneratedTree.Build(plan, runtime.Templates);
            // Planning the same level again must give the same written tree, even after other
            // levels were planned in between.
            Assert.Equal(TreeTemplateWriter.Write(plan), TreeTemplateWriter.Write(orchard.Plan(level)));
            failures.AddRange(Check(runtime, camera, covers, PlannedShape(plan, plantAt), plan.Difficulty.fruits));
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The grown tree as the plan says it stands: each ring a ball of its radius, each cluster a ball of its reach.</summary>
    private static Shape PlannedShape(TreePlan plan, Transform plantAt)
    {
        var points = new List<Vector3>();
        var fruits = new List<(Vector3, float)>();
        TreePlan.Walk(plan.Trunk, b =>
        {
            // The number of stations sets both the taper of the rings and the places of the leaf
            // clusters.
            var l = b.SubStations.Length;
            for (var i = 0; i < l; i++)
            {
                // The radius falls in equal steps from the full width to zero at the tip: five
                // stations give factors 1, 0.75, 0.5, 0.25 and 0. A branch needs at least two
                // stations, as one alone would divide zero by zero.
                var radius = b.Radius * b.Scale * (1f - i / (float)(l - 1));
                // The base ring carries the branch's own turn; every other ring faces along from its predecessor.
                var along = i == 0 ? MathX.Rotate(b.Rotation, Vector3.UnitY) : b.SubStations[i] - b.SubStations[i - 1];
                Ring(points, plantAt, b.SubStations[i], Vector3.Normalize(along), radius);
            }
            foreach (var v in b.Leaves)
            {
                // A leaf's value is a fraction of the branch: 0.5 on ten stations gives station 5.
                // Results of 0, the base, and of l or more get no cluster.
                var t = (int)(v * l);
                if (t >= 1 && t < l) Ball(points, plantAt.TransformPoint(b.SubStations[t]), ClusterReach);
            }
        });
        foreach (var (p, size) in plan.Fruits) fruits.Add((plantAt.TransformPoint(p), SpeciesGenerator.FruitRadius * size));
        return new Shape($"level {plan.Level} ({plan.Species.name})", plantAt.Position.Y, points, fruits);
    }

    // A ring stands across its branch: four points of it, in tree coordinates, taken into the world.
    private static void Ring(List<Vector3> points, Transform plantAt, Vector3 centre, Vector3 along, float radius)
    {
        // The cross product shrinks to nothing when both directions agree, so a nearly upright
        // branch is crossed with x instead of y. Without the switch, normalising could give NaN
        // points.
        var side = Vector3.Cross(along, MathF.Abs(along.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY);
        side = Vector3.Normalize(side);
        var other = Vector3.Normalize(Vector3.Cross(along, side)) * radius;
        side *= radius;
        foreach (var p in (Vector3[])[centre + side, centre - side, centre + other, centre - other]) points.Add(plantAt.TransformPoint(p));
    }

    /// <summary>
    /// Takes a centre already in world coordinates, so the radius is in world units too. Samples
    /// lie along x and y only; the reach along z is not measured.
    /// </summary>
    private static void Ball(List<Vector3> points, Vector3 centre, float radius)
    {
        points.Add(centre);
        points.Add(centre + new Vector3(radius, 0, 0));
        points.Add(centre - new Vector3(radius, 0, 0));
        points.Add(centre + new Vector3(0, radius, 0));
        points.Add(centre - new Vector3(0, radius, 0));
    }

    /// <summary>
    /// Growing a tree is far slower than planning it, so only chosen levels are listed. The last
    /// two lie beyond the range of the planned check.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(21)]
    [InlineData(37)]
    [InlineData(64)]
    [InlineData(150)]
    [InlineData(205)]
    [InlineData(223)]
    [InlineData(279)]
    public void A_generated_level_grows_through_the_game_s_own_components_exactly_as_planned(int level)
    {
        var host = StartGame(level);
        var runtime = host.Runtime;
        var game = runtime.Unique<GameManagement>()!;
        var plan = game.GeneratedLevel!.Plan;
        var tree = GrowTree(host);

        var grown = GrownShape(tree, plan);
        var failures = Check(runtime, Camera.MainOf(runtime)!, Covering(runtime), grown, plan.Difficulty.fruits).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(plan.FruitCount, game.currentFruitsOnTree);
        var planned = PlannedShape(plan, runtime.Unique<SeedThrowingSystem>()!.Transform);
        // Each grown fruit must have a planned one within 0.3 units. The search runs only from
        // grown to planned, so a missing fruit is caught by the count above.
        foreach (var (centre, _) in grown.Fruits)
            Assert.True(planned.Fruits.Exists(f => Vector3.Distance(f.Centre, centre) < 0.3f),
                $"{grown.Name}: a fruit grew at {centre}, planned at {string.Join(", ", planned.Fruits.Select(f => f.Centre))}");
    }

    /// <summary>
    /// Takes positions from the scene objects themselves, and the plan only for the name. Rings
    /// give their corner spheres, while clusters use the same reach as in the planned shape so that
    /// both are judged alike.
    /// </summary>
    private static Shape GrownShape(SceneObject tree, TreePlan plan)
    {
        var points = new List<Vector3>();
        var rings = new List<HexUnitAttributes>();
        tree.GetComponentsInChildren(rings, includeInactive: true);
        foreach (var ring in rings)
            foreach (var corner in ring.cornerSpheres) points.Add(corner.Transform.Position);
        var clusters = new List<LeafBranchAttribute>();
        tree.GetComponentsInChildren(clusters, includeInactive: true);
        foreach (var c in clusters) Ball(points, c.Transform.Position, ClusterReach);
        var fruits = new List<(Vector3, float)>();
        var found = new List<LeafAttributes>();
        tree.GetComponentsInChildren(found, includeInactive: true);
        foreach (var f in found)
        {
            var body = f.orange!;
            // The collider's radius is local, so it is multiplied by the world scale: 0.5 at scale
            // 2 gives 1. Only x is read, which takes the scale as uniform.
            fruits.Add((body.Transform.Position, body.GetComponent<SphereCollider>()!.radius * body.Transform.LossyScale.X));
        }
        return new Shape($"level {plan.Level} ({plan.Species.name}), grown", tree.Transform.Position.Y, points, fruits);
    }

    /// <summary>
    /// An iterator: nothing is measured until the caller enumerates it, as AddRange and ToList do.
    /// </summary>
    private static IEnumerable<string> Check(Runtime runtime, Camera camera, List<(UiRect Rect, string What)> covers, Shape shape, int wantedFruits)
    {
        var name = shape.Name;
        var screen = runtime.Input.ScreenSize;
        // Three percent of the width, kept on all four sides: 16.2 pixels on a screen 540 wide. A
        // point behind the camera fails through its Z.
        var margin = 0.03f * screen.X;
        bool OnScreen(Vector3 s) => s.Z > 0 && s.X >= margin && s.X <= screen.X - margin && s.Y >= margin && s.Y <= screen.Y - margin;

        foreach (var p in shape.Points)
        {
            if (p.Y < shape.Ground - 0.01f) yield return $"{name}: a branch reaches {shape.Ground - p.Y:0.00} below the island at {p}";
            var s = camera.WorldToScreenPoint(p);
            if (!OnScreen(s))
            {
                yield return $"{name}: {p} is outside the view at screen {s.X:0},{s.Y:0}";
                // One point outside the view ends the check of this tree, fruits included, so a
                // badly placed tree gives one message instead of hundreds.
                yield break;
            }
        }

        var fruits = shape.Fruits;
        // At least three fruits are required unless fewer were asked for: 2 wanted needs 2, 9
        // wanted needs 3.
        if (fruits.Count < Math.Min(3, wantedFruits)) yield return $"{name}: only {fruits.Count} fruits";
        for (var i = 0; i < fruits.Count; i++)
        {
            var (centre, radius) = fruits[i];
            if (centre.Y - radius < shape.Ground) yield return $"{name}: fruit {i} sinks into the island";
            for (var k = 0; k < i; k++)
            {
                // The larger of the two fruits sets the distance: radii 0.4 and 0.5 need centres
                // at least 1.0 apart. Letting k run below i visits each pair once.
                var diameter = 2f * MathF.Max(radius, fruits[k].Radius);
                var d = Vector3.Distance(centre, fruits[k].Centre);
                if (d < diameter) yield return $"{name}: fruits {k} and {i} are {d:0.00} apart, less than a diameter {diameter:0.00}";
            }
            var s = camera.WorldToScreenPoint(centre);
            var at = new Vector2(s.X, s.Y);
            if (!OnScreen(s)) yield return $"{name}: fruit {i} is off the play area at {at}";
            foreach (var (rect, what) in covers)
                if (rect.Contains(at)) yield return $"{name}: fruit {i} at {at} lies under {what}";
        }
    }

    /// <summary>What the interface draws over the play area in the tree phase: every shown element but screen-wide layers and the hand.</summary>
    private static List<(UiRect Rect, string What)> Covering(Runtime runtime)
    {
        var screen = runtime.Input.ScreenSize;
        var list = new List<(UiRect, string)>();
        foreach (var e in runtime.Ui.Elements)
        {
            // The hand cursor and the tutorial's hand move about; they hide nothing for long.
            if (!e.IsShown || e.GetComponentInParent<HandGrabVisual>() != null || e.GetComponentInParent<TutorialHand>() != null) continue;
            var r = e.ScreenRect;
            // Anything larger than a quarter of the screen counts as a layer and not as a cover;
            // at 540 by 960 that is 129,600 square pixels.
            if (r.Width * r.Height > 0.25f * screen.X * screen.Y) continue;
            list.Add((r, e.SceneObject.Path));
        }
        return list;
    }
}
