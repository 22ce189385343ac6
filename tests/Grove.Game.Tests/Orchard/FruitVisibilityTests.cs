using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.Orchard;

/// <summary>
/// Every fruit of a grown tree shows: most of its screen disc is not behind leaves or bark, in both
/// window shapes, on the shipped trees whatever turn their leaf clusters take and on generated ones.
/// </summary>
public class FruitVisibilityTests
{
    private const float MinVisible = 0.6f;
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1280, 720)];

    [Fact]
    public void Every_fruit_of_generated_levels_6_to_60_shows_most_of_its_disc_in_portrait_and_landscape()
    {
        var hidden = new List<string>();
        for (var level = 6; level <= 60; level++) hidden.AddRange(Hidden(level, seed: 5));
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
    }

    // Leaf clusters take a random turn each run: the runs' seeds change where they stand.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_fruit_of_a_shipped_tree_shows_most_of_its_disc_on_every_run_in_portrait_and_landscape(int level)
    {
        var hidden = new List<string>();
        foreach (var seed in new[] { 1, 2, 3, 5 }) hidden.AddRange(Hidden(level, seed));
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
    }

    // Fruits are hung, and leaves cleared, for the camera's place: the camera may turn and zoom over a
    // grown tree in either window shape, but it must stand where the plan looked from.
    /// <summary>
    /// The camera measures a tree for its framing the frame it is seen whole, and the canopy opens on a
    /// later frame: either is the longest work of the tree phase, and the two together made one long frame.
    /// </summary>
    [Fact]
    public void The_canopy_opens_on_a_later_frame_than_the_camera_measures_the_whole_tree()
    {
        var host = GeneratedLevelTests.StartGame(5);
        var runtime = host.Runtime;
        var game = runtime.Unique<GameManagement>()!;
        var cam = Camera.MainOf(runtime)!.Transform;
        host.Tap(new Vector2(270, 400));
        var clusters = new List<LeafBranchAttribute>();
        var first = new Dictionary<LeafBranchAttribute, (float Turn, bool Folded)>();
        int? framedAt = null, openedAt = null;
        var rotation = cam.LocalRotation;
        for (var frame = 0; frame < 1500 && openedAt == null; frame++)
        {
            host.Step();
            if (framedAt == null && cam.LocalRotation != rotation) framedAt = frame;
            if (!SceneObject.Alive(game.currentTreeAlive)) continue;
            clusters.Clear();
            game.currentTreeAlive!.GetComponentsInChildren(clusters, includeInactive: true);
            foreach (var c in clusters)
                if (!first.TryAdd(c, (c.TurnTarget, c.Folded)) && first[c] != (c.TurnTarget, c.Folded)) openedAt ??= frame;
        }
        Assert.NotNull(framedAt);
        Assert.NotNull(openedAt);
        Assert.True(openedAt > framedAt, $"the camera turned to the tree on frame {framedAt}, the canopy opened on frame {openedAt}");
        runtime.Dispose();
    }

    [Fact]
    public void The_camera_stands_where_the_generator_looked_from_over_a_grown_tree_in_both_shapes()
    {
        var host = GeneratedLevelTests.StartGame(6);
        var tree = Settled(host);
        var eye = host.Runtime.Unique<Grove.Game.Orchard>()!.Frame.Eye;
        foreach (var (w, h) in Sizes)
        {
            host.Runtime.Input.SetScreenSize(w, h);
            host.Step(30);
            var seen = tree.Transform.InverseTransformPoint(Camera.MainOf(host.Runtime)!.Transform.Position);
            Assert.True(Vector3.Distance(seen, eye) < 0.05f, $"at {w}x{h} the camera stands at {seen}, the plan looked from {eye}");
        }
        host.Runtime.Dispose();
    }

    private static List<string> Hidden(int level, int seed)
    {
        var hidden = new List<string>();
        var host = GeneratedLevelTests.StartGame(level, seed);
        var tree = Settled(host);
        foreach (var (w, h) in Sizes)
        {
            host.Runtime.Input.SetScreenSize(w, h);
            host.Step();
            foreach (var s in FruitVisibility.Measure(tree, Camera.MainOf(host.Runtime)!))
                if (s.Visible < MinVisible) hidden.Add($"level {level} (run seed {seed}) at {w}x{h}: the fruit at {s.Screen.X:0},{s.Screen.Y:0} shows {s.Visible:0.00}");
        }
        host.Runtime.Dispose();
        return hidden;
    }

    // Grown whole, and the leaves in front of its fruits turned away (which takes a moment).
    private static SceneObject Settled(HeadlessHost host)
    {
        var tree = GeneratedLevelTests.GrowTree(host);
        host.Step(30);
        return tree;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Clusters_before_a_fruit_turn_away_round_their_branch_or_fold_when_no_turn_clears_it(bool onTheLineOfSight, bool fold)
    {
        var host = GeneratedLevelTests.StartGame(1);
        var tree = Settled(host);
        // A tree that does not sway, so the leaves stand where they are put.
        var waves = new List<BranchWaveAnimCreation>();
        tree.GetComponentsInChildren(waves);
        foreach (var w in waves) w.MaxAngle = 0f;
        host.Step(60);
        var camera = Camera.MainOf(host.Runtime)!;
        var fruits = new List<LeafAttributes>();
        tree.GetComponentsInChildren(fruits);
        var fruit = fruits[0];
        var sizes = fruits.Select(f => f.leafScale).ToList();
        var (centre, radius) = FruitVisibility.Ball(fruit);
        var toCamera = Vector3.Normalize(camera.Transform.Position - centre);
        // Branches pointing at the camera, so their leaves stand round them facing it: beside the line
        // of sight one hides the fruit only when turned across it; on it, each hides part of the fruit
        // whatever its turn, and two together most of it.
        var beside = onTheLineOfSight ? Vector3.Zero : camera.Transform.Right * 0.5f;
        var clusters = new List<LeafBranchAttribute>();
        tree.GetComponentsInChildren(clusters);
        clusters = clusters.Take(onTheLineOfSight ? 2 : 1).ToList();
        foreach (var cluster in clusters)
        {
            cluster.targetScale = 1f;
            cluster.Transform.LocalScale *= 2f;
            cluster.Transform.SetPositionAndRotation(centre + toCamera * (radius + 0.3f) - beside, MathX.FromToRotation(Vector3.UnitY, toCamera));
            var angle = MostHiding(tree, camera, fruit, cluster);
            cluster.Pose(angle);
            cluster.TurnTo(angle);
        }
        host.Step(30);
        Assert.True(Seen(tree, camera, fruit) < MinVisible, $"the fixture hides too little: {Seen(tree, camera, fruit):0.00}");

        CanopyClearing.Open(tree, [camera.Transform.Position]);
        host.Step(30);
        Assert.InRange(Seen(tree, camera, fruit), MinVisible, 1f);
        Assert.All(clusters, c => Assert.Equal(fold, c.Folded));
        Assert.All(clusters, c => Assert.Equal(!fold, c.SceneObject.ActiveSelf));
        // Only leaves move: the fruits keep their count and their sizes.
        var after = new List<LeafAttributes>();
        tree.GetComponentsInChildren(after);
        Assert.Equal(sizes, after.Select(f => f.leafScale));
        host.Runtime.Dispose();
    }

    // The turn of the cluster that hides most of the fruit.
    private static float MostHiding(SceneObject tree, Camera camera, LeafAttributes fruit, LeafBranchAttribute cluster)
    {
        var (best, least) = (0f, 2f);
        for (var a = 0f; a < 360f; a += 15f)
        {
            cluster.Pose(a);
            var seen = Seen(tree, camera, fruit);
            if (seen < least) (best, least) = (a, seen);
        }
        return best;
    }

    [Fact]
    public void A_leaf_put_between_the_camera_and_a_fruit_hides_it_and_one_behind_does_not()
    {
        var host = GeneratedLevelTests.StartGame(1);
        var tree = GeneratedLevelTests.GrowTree(host);
        var camera = Camera.MainOf(host.Runtime)!;
        var fruit = tree.GetComponentInChildren<LeafAttributes>()!;
        var (centre, radius) = FruitVisibility.Ball(fruit);
        var toCamera = Vector3.Normalize(camera.Transform.Position - centre);
        Assert.Equal(1f, Seen(tree, camera, fruit));

        var leaf = Leaf(host.Runtime, tree, centre + toCamera * (radius + 0.2f), toCamera, 3f * radius);
        Assert.Equal(0f, Seen(tree, camera, fruit));
        leaf.Transform.Position = centre - toCamera * (radius + 0.2f);
        Assert.Equal(1f, Seen(tree, camera, fruit));
        // A leaf half across the fruit hides about half of it.
        leaf.Transform.Position = centre + toCamera * (radius + 0.2f) + camera.Transform.Right * 1.5f * radius;
        Assert.InRange(Seen(tree, camera, fruit), 0.3f, 0.7f);
    }

    private static float Seen(SceneObject tree, Camera camera, LeafAttributes fruit) =>
        FruitVisibility.Measure(tree, camera).Single(s => s.Fruit == fruit).Visible;

    // A square leaf facing the camera, as wide as given, hung in the tree.
    private static SceneObject Leaf(Runtime runtime, SceneObject tree, Vector3 at, Vector3 facing, float width)
    {
        var leaf = runtime.CreateObject("TestLeaf", tree.Transform);
        leaf.Transform.SetPositionAndRotation(at, MathX.LookRotation(facing));
        var h = width / 2f;
        var mesh = new Mesh(4, 6);
        mesh.Vertices[0] = new Vector3(-h, -h, 0);
        mesh.Vertices[1] = new Vector3(h, -h, 0);
        mesh.Vertices[2] = new Vector3(h, h, 0);
        mesh.Vertices[3] = new Vector3(-h, h, 0);
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        leaf.AddComponent(new MeshRenderer { mesh = mesh, material = new Material(Color.White) });
        return leaf;
    }
}
