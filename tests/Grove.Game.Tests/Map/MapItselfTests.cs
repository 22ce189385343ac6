/*
 * Covers what the map object offers to the things on it: its lookup through the runtime, the
 * appearance counter, the depth stepping of added items and the linking of road points. Most cases
 * act on a MapFixture and read the result straight away, as these operations need no frame. The
 * last one loads a scene instead, because the order of the scene's roots matters there.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Map;

public class MapItselfTests
{
    [Fact]
    public void The_map_registers_itself_and_logs_at_creation()
    {
        var f = new MapFixture();
        Assert.Same(f.Map, f.Runtime.Unique<MapItself>());
        Assert.Equal(["Mapp"], f.Log.Captured);
    }

    [Theory]
    [InlineData(2, 0, new[] { 1, 2, 0, 1, 2, 0 })]
    [InlineData(0, 0, new[] { 0, 0, 0 })]
    [InlineData(1, 3, new[] { 0, 1, 0 })]
    public void The_appearance_counter_counts_up_to_its_maximum_and_wraps_to_0(int max, int start, int[] expected)
    {
        var f = new MapFixture(max);
        // A start above the maximum goes back to 0 on the next call: with maximum 1, a start of 3
        // gives 0, then 1, then 0.
        f.Map.mapPointAppIndex = start;
        var seen = new int[expected.Length];
        for (var i = 0; i < seen.Length; i++)
        {
            f.Map.UpdatemapPointAppIndex();
            seen[i] = f.Map.mapPointAppIndex;
        }
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// The list is walked once, and each match moves the item 0.05 towards negative z before the
    /// next comparison. In the last row 0.5 meets the first 0.5 and becomes 0.45, which no longer
    /// matches the second. In the reversed row the item ends level with the entry it has already
    /// passed.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0f, 0f)]
    [InlineData(new[] { 0f }, 0f, 0f)] // one listed item: nothing is shifted, even at the same depth
    [InlineData(new[] { 0f, -0.05f }, 0f, -0.1f)] // depth re-read: shifted past both in turn
    [InlineData(new[] { -0.05f, 0f }, 0f, -0.05f)] // reverse order: shifted once
    [InlineData(new[] { 1f, 2f, 3f }, 0f, 0f)]
    [InlineData(new[] { 1f, 0.5f, 0.5f }, 0.5f, 0.45f)]
    public void Adding_an_item_steps_it_back_past_listed_items_at_its_depth(float[] listedDepths, float depth, float expected)
    {
        var f = new MapFixture();
        foreach (var z in listedDepths)
        {
            var listed = f.Runtime.CreateObject("Listed");
            listed.Transform.LocalPosition = new Vector3(0, 0, z);
            // Put straight into the list, because AddItemToMap would shift the listed depths and
            // spoil the setup.
            f.Map.mapItemsCollected.Add(listed);
        }
        var it = f.Runtime.CreateObject("Item");
        it.Transform.LocalPosition = new Vector3(3, 2, depth);

        f.Map.AddItemToMap(it);

        Assert.Equal(new Vector3(3, 2, expected), it.Transform.LocalPosition);
        // The new item goes to the end, so later items are compared with it after all earlier
        // ones.
        Assert.Same(it, f.Map.mapItemsCollected[^1]);
        Assert.Equal(listedDepths.Length + 1, f.Map.mapItemsCollected.Count);
    }

    [Fact]
    public void A_road_links_its_points_in_order_and_leaves_the_outer_links_alone()
    {
        var f = new MapFixture();
        var outside = f.Point("Outside", Vector3.Zero, Vector3.UnitZ, -Vector3.UnitZ, 0);
        var a = f.Point("A", Vector3.Zero, Vector3.UnitZ, -Vector3.UnitZ, 0);
        var b = f.Point("B", Vector3.Zero, Vector3.UnitZ, -Vector3.UnitZ, 0);
        var c = f.Point("C", Vector3.Zero, Vector3.UnitZ, -Vector3.UnitZ, 0);
        // Set before the road is made, to show that linking does not clear what the first point
        // already had behind it.
        a.PreviousPathPoint = outside;

        f.Road(a, b, c);

        Assert.Equal((outside, b), (a.PreviousPathPoint, a.nextPathPoint));
        Assert.Equal((a, c), (b.PreviousPathPoint, b.nextPathPoint));
        Assert.Equal((b, (pathPointFuntion?)null), (c.PreviousPathPoint, c.nextPathPoint));
    }

    [Fact]
    public void Path_points_find_the_map_even_when_a_scene_lists_them_before_it()
    {
        var marker = new Template("marker", new SceneObject("Marker"));
        var scene = SceneDefinition.FromCode("map", roots =>
        {
            var point = new SceneObject("Point");
            point.Transform.Position = new Vector3(1, 0, 2);
            point.AddComponent(new pathPointFuntion { mapPoint = marker });
            // The point is listed before the map on purpose: its marker still has to end up under
            // a map that comes later in the roots.
            roots.Add(point);
            var map = new SceneObject("Map");
            var holder = new SceneObject("Markers");
            holder.Transform.SetParent(map.Transform, false);
            map.AddComponent(new MapItself { mapHolder = holder });
            roots.Add(map);
        });
        var stale = new MapFixture(); // a map of another runtime, alive in the same process
        var rt = new Runtime(new RuntimeOptions { CatchComponentErrors = false, Log = Log.Null });
        rt.AddScene(scene);

        rt.LoadSceneNow(0);
        rt.Step(1f / 60f);

        var markers = rt.Find("Map/Markers")!;
        Assert.Equal(1, markers.Transform.ChildCount);
        Assert.Equal(new Vector3(1, 0, 2), markers.Transform.GetChild(0).SceneObject.Position);
        Assert.Same(rt.FindFirst<MapItself>(), rt.Unique<MapItself>());
        // The other runtime's map gets no marker, so the lookup goes by runtime and not by a value
        // shared across the process.
        Assert.Equal(0, stale.Holder.Transform.ChildCount);
    }
}
