/*
 * Plays five level indexes at three window sizes until the tree is grown, then measures how much
 * of the screen the tree covers. Each case starts a ShellGame on a store that already holds the
 * level index, waits for the tree state and for the camera to settle, and hands the tree to
 * ProjectedBox. The pixel rectangle that comes back is checked for its share of the height and for
 * lying inside the view.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game.Tests.Shell;

namespace Grove.Game.Tests.Layout;

/// <summary>The grown tree of each shipped level stands tall in the view whatever the window's shape, and whole.</summary>
public sealed class TreeFramingTests
{
    /// <summary>
    /// A fraction of the view's height: in a view 960 px high the tree must cover at least 528 px.
    /// </summary>
    private const float SmallestShare = 0.55f;

    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1920, 1080) })
            for (var level = 0; level < 5; level++) data.Add(w, h, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_grown_tree_takes_most_of_the_views_height_and_stays_inside_it(int width, int height, int levelIndex)
    {
        var store = new MemoryStore();
        store.SetInt("levelIndex", levelIndex);
        using var g = new ShellGame(store, flags: [GameShell.SkipTitleFlag], width: width, height: height);
        g.PlayUntil(() => g.Game.TreeState);
        // Side branches and fruits finish, then the view closes in over a second or two.
        g.Host.Run(5f);
        var (min, max) = ProjectedBox(g.Runtime, g.Game.currentTreeAlive!);
        // Clipped to the view first, so parts beyond an edge add nothing: a box from -100 to 500
        // in a 960 px view counts as 500 px, a share of 0.52, and fails.
        var tall = (MathF.Min(max.Y, height) - MathF.Max(min.Y, 0)) / height;
        Assert.True(tall >= SmallestShare, $"the tree takes {tall:P0} of the {width}x{height} view's height");
        Assert.True(min.X >= 0 && max.X <= width && min.Y >= 0 && max.Y <= height,
            $"the tree reaches from {min} to {max} px, outside the {width}x{height} view");
    }

    /// <summary>The screen rectangle of the corners of the tree's renderers' boxes.</summary>
    private static (Vector2 Min, Vector2 Max) ProjectedBox(Runtime runtime, SceneObject tree)
    {
        var cam = Camera.MainOf(runtime)!;
        var renderers = new List<MeshRenderer>();
        tree.GetComponentsInChildren(renderers);
        // Starts inside out so the first corner sets both ends. Without a usable renderer it stays
        // so, and the height check fails on a negative share.
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.mesh == null) continue;
            var b = r.mesh.Bounds;
            var world = r.Transform.LocalToWorld;
            for (var c = 0; c < 8; c++)
            {
                // The low bits of c pick the sign on each axis: c = 5, binary 101, gives +x, -y,
                // +z.
                var corner = b.Center + b.Extents * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
                var s = cam.WorldToScreenPoint(Vector3.Transform(corner, world));
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        return (min, max);
    }
}
