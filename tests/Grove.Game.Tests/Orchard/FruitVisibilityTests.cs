using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.Orchard;

/// <summary>Every fruit of a grown generated tree shows: most of its screen disc is not behind leaves or bark, in both window shapes.</summary>
public class FruitVisibilityTests
{
    private const float MinVisible = 0.6f;
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1280, 720)];

    [Fact]
    public void Every_fruit_of_generated_levels_6_to_60_shows_most_of_its_disc_in_portrait_and_landscape()
    {
        var hidden = new List<string>();
        for (var level = 6; level <= 60; level++)
        {
            var host = GeneratedLevelTests.StartGame(level);
            var tree = GeneratedLevelTests.GrowTree(host);
            foreach (var (w, h) in Sizes)
            {
                host.Runtime.Input.SetScreenSize(w, h);
                host.Step();
                foreach (var s in FruitVisibility.Measure(tree, Camera.MainOf(host.Runtime)!))
                    if (s.Visible < MinVisible) hidden.Add($"level {level} at {w}x{h}: the fruit at {s.Screen.X:0},{s.Screen.Y:0} shows {s.Visible:0.00}");
            }
            host.Runtime.Dispose();
        }
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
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
