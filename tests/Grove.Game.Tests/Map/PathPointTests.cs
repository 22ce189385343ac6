/*
 * Covers the life of a path point: its marker is made when it is added, its curve is drawn in the
 * first frame, and its marker is revealed on request. Drawing raises a parameter t in steps of 1 /
 * (Steps + 1), moves the indicators and drops a sub point at each step below 1, chaining each to
 * its neighbours. The curve needs the next point's back handle and back indicator, so the road
 * must be linked before the first frame, and the order in which points draw affects the shape.
 * Later tests cover the redraw key, the appearance counter and taps.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Map;

public class PathPointTests
{
    // The fixture's straight road: P0 at z 0 with its front handle at 1, the next point's back handle at 3
    // and its back indicator still on the next point at 4 (that point reveals later). The construction's
    // last first-level point is that indicator itself, so the curve is
    // (1 − t)³·0 + 3t(1 − t)²·1 + 2t²(1 − t)·3 + t²·4.
    private static float CurveZ(float t) => 3 * t * (1 - t) * (1 - t) * 1 + 2 * t * t * (1 - t) * 3 + t * t * 4;

    /// <summary>
    /// Compares to four decimals, as the positions come from summed float steps.
    /// </summary>
    private static void AssertAt(float z, SceneObject? obj) => Assert.Equal(z, obj!.Transform.Position.Z, 4);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0.5f)]
    [InlineData(3, 0.75f)]
    [InlineData(11, 1f)] // the float sum stops just under 1: one more step moves the indicators and makes nothing
    public void Sub_points_split_the_curve_into_equal_parameter_steps_and_neither_end_gets_one(int steps, float lastDrawnT)
    {
        var f = new MapFixture();
        var road = f.StraightRoad(steps, 0);
        var p = road[0];
        f.Frame();

        // One more interval than sub points: three steps give 0.25, so sub points stand at t 0.25,
        // 0.5 and 0.75. With one step the single sub point is at t 0.5, where z is 0.375 + 0.75 +
        // 1 = 2.125.
        Assert.Equal(1f / (steps + 1), p.delayThreshold);
        Assert.Equal(steps, p.subPointsGO.Length);
        Assert.Equal(steps, f.SubHolder.Transform.ChildCount);
        for (var k = 0; k < steps; k++)
        {
            AssertAt(CurveZ((k + 1f) / (steps + 1)), p.subPointsGO[k]);
            Assert.Same(p.subPointsGO[k]!.GetComponent<SubPathPoints>(), p.subPointsGOScripts[k]);
            Assert.Same(f.SubHolder, p.subPointsGO[k]!.Parent);
        }
        // Without steps the first advance already reaches 1, so no drawing happens and the final
        // indicator stays on the point.
        if (steps == 0) AssertAt(0f, p.indiFinal);
        else AssertAt(CurveZ(lastDrawnT), p.indiFinal);
    }

    [Fact]
    public void On_a_curved_road_the_sub_points_follow_the_curve_in_every_coordinate_up_to_where_the_next_point_left_its_indicator()
    {
        var f = new MapFixture();
        // The next point is made first, so its own drawing has moved its back indicator off the point.
        var next = f.Point("B", new Vector3(1, 0.5f, 4), new Vector3(1, 0, 1), new Vector3(-3, 0, -1), 1);
        var p = f.Point("A", Vector3.Zero, new Vector3(2, 1, 1), new Vector3(-1, 0, -1), 3);
        var last = f.Point("C", new Vector3(0, 0, 8), new Vector3(0, 0, 1), new Vector3(0, 0, -1), 0);
        f.Road(p, next, last);
        f.Frame();

        var P = p.Transform.Position;
        var F = p.frontHandle!.Transform.Position;
        var B = next.backHandle!.Transform.Position;
        // Read after the frame, yet it equals the value A drew with, because B had finished its
        // own drawing before A began.
        var N = next.indiBack!.Transform.Position;
        // Guards the setup: if the indicator still stood on the point, the formula below could not
        // tell the two apart.
        Assert.NotEqual(next.Transform.Position, N);
        for (var k = 0; k < 3; k++)
        {
            var t = (k + 1) / 4f;
            var u = 1 - t;
            var expected = u * u * u * P + 3 * t * u * u * F + 2 * t * t * u * B + t * t * N;
            Assert.Equal(expected, p.subPointsGO[k]!.Transform.Position, new Picking.Vec3Tolerance(1e-4f));
        }
    }

    [Fact]
    public void Every_point_and_sub_point_gets_a_hidden_marker_at_its_place_under_the_map_holder()
    {
        var f = new MapFixture();
        var road = f.StraightRoad(3, 0);
        f.Frame();

        // Two path points and three sub points. The markers exist from the start but stay inactive
        // until a reveal.
        Assert.Equal(2 + 3, f.Holder.Transform.ChildCount);
        for (var i = 0; i < f.Holder.Transform.ChildCount; i++) Assert.False(f.Holder.Transform.GetChild(i).SceneObject.ActiveSelf);
        Assert.Equal(road[1].Transform.Position, road[1].myMapPoint!.Transform.Position);
        var sub = road[0].subPointsGOScripts[1]!;
        Assert.Equal(sub.Transform.Position, sub.myMapPoint!.Transform.Position);
    }

    [Fact]
    public void A_marker_takes_its_points_world_pose_position_and_rotation_under_a_moved_and_turned_map()
    {
        var f = new MapFixture();
        // The map is moved and turned before the point is added, so a pose copied as local values
        // under the holder would land elsewhere.
        f.Map.Transform.SetPositionAndRotation(new Vector3(5, -2, 1), MathX.Euler(0, 40, 10));
        var turn = MathX.Euler(15, 70, -20);
        var point = f.Point("A", new Vector3(2, 1, 3), new Vector3(0, 0, 1), new Vector3(0, 0, -1), 0, rotation: turn);

        var marker = point.myMapPoint!.Transform;
        Assert.Same(f.Holder.Transform, marker.Parent);
        Assert.Equal(point.Transform.Position, marker.Position, new Picking.Vec3Tolerance(1e-4f));
        // A quaternion and its negative are the same turn, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, marker.Rotation)) > 1 - 1e-5f, $"marker turned {MathX.ToEuler(marker.Rotation)}");
    }

    [Fact]
    public void A_start_value_between_0_and_1_draws_only_from_there_and_the_chain_stops_short_of_the_next_point()
    {
        var f = new MapFixture();
        var a = f.Point("A", Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, -1), 3, progression: 0.5f);
        var b = f.Point("B", new Vector3(0, 0, 4), new Vector3(0, 0, 1), new Vector3(0, 0, -1), 0);
        f.Road(a, b);
        f.Frame();

        // Starting at 0.5 with steps of 0.25, sub points are made at 0.5 and 0.75, and the next
        // advance reaches 1 and ends the drawing.
        Assert.Equal(2, f.SubHolder.Transform.ChildCount);
        AssertAt(CurveZ(0.5f), a.subPointsGO[0]);
        AssertAt(CurveZ(0.75f), a.subPointsGO[1]);
        // The array is sized by Steps and filled from index 0, not by place on the curve, so the
        // unused slot is the last one.
        Assert.Null(a.subPointsGO[2]);
        Assert.Same(a.subPointsGO[1], a.subPointsGOScripts[0]!.targetPointFront);
        Assert.Null(a.subPointsGOScripts[1]!.targetPointFront);
        Assert.Null(b.targetPointBack);
    }

    [Fact]
    public void Three_sub_points_chain_the_point_to_the_next_one_both_ways()
    {
        var f = new MapFixture();
        var road = f.StraightRoad(3, 0);
        f.Frame();
        var p = road[0];
        var s = p.subPointsGOScripts;

        // Read along the road, the front links give P0, s0, s1, s2, P1. The back links give the
        // same chain one place behind, so each neighbouring pair is joined from both sides.
        var forward = new[] { p.targetPointFront, s[0]!.targetPointFront, s[1]!.targetPointFront, s[2]!.targetPointFront };
        var backward = new[] { s[0]!.targetPointBack, s[1]!.targetPointBack, s[2]!.targetPointBack, road[1].targetPointBack };
        Assert.Equal(new[] { s[0]!.SceneObject, s[1]!.SceneObject, s[2]!.SceneObject, road[1].SceneObject }, forward);
        Assert.Equal(new[] { p.SceneObject, s[0]!.SceneObject, s[1]!.SceneObject, s[2]!.SceneObject }, backward);
    }

    [Fact]
    public void One_sub_point_links_only_to_its_own_point()
    {
        var f = new MapFixture();
        var road = f.StraightRoad(1, 0);
        f.Frame();
        var s = road[0].subPointsGOScripts[0]!;

        Assert.Same(s.SceneObject, road[0].targetPointFront);
        Assert.Same(road[0].SceneObject, s.targetPointBack);
        // A first sub point links back to its own point. Being also the last does not join it to
        // the next point, so both links across that gap stay empty.
        Assert.Null(s.targetPointFront);
        Assert.Null(road[1].targetPointBack);
    }

    [Fact]
    public void A_roads_last_point_moves_only_its_front_and_back_indicators_and_makes_no_sub_points()
    {
        var f = new MapFixture();
        var first = f.Point("First", new Vector3(0, 0, -4), new Vector3(0, 0, 1), new Vector3(0, 0, -1), 0);
        var last = f.Point("Last", Vector3.Zero, new Vector3(2, 0, 0), new Vector3(0, 0, -3), 2);
        // Moved far away first, so that any write to the final indicator would show.
        last.indiFinal!.Transform.Position = new Vector3(9, 9, 9);
        f.Road(first, last);
        f.Frame();

        Assert.Equal(0, f.SubHolder.Transform.ChildCount);
        // The array is still made with room for Steps entries, so code that reads it has to allow
        // for null slots here.
        Assert.Equal(2, last.subPointsGO.Length);
        Assert.All(last.subPointsGO, Assert.Null);
        Assert.Equal(Vector3.Zero, last.indiFr!.Transform.Position);
        // Two steps give thirds, and the last one drawn is t = 2/3. The back indicator travels
        // from the back handle at -3 towards the point at 0, so it stops at -1.
        AssertAt(-3f + 3f * (2f / 3f), last.indiBack);
        Assert.Equal(new Vector3(9, 9, 9), last.indiFinal.Transform.Position);
    }

    [Fact]
    public void A_start_value_of_1_or_more_draws_nothing()
    {
        var f = new MapFixture();
        var a = f.Point("A", Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, -1), 3, progression: 1f);
        var b = f.Point("B", new Vector3(0, 0, 4), new Vector3(0, 0, 1), new Vector3(0, 0, -1), 0);
        f.Road(a, b);
        f.Frame();

        Assert.Equal(0, f.SubHolder.Transform.ChildCount);
        // Where the fixture put it: with no drawing step the indicators are not moved.
        Assert.Equal(Vector3.Zero, a.indiFr!.Transform.Position);
    }

    [Fact]
    public void Holding_D_redraws_at_the_clamped_end_of_the_curve_each_frame_without_new_sub_points()
    {
        var f = new MapFixture();
        var road = f.StraightRoad(3, 0);
        var p = road[0];
        f.Frame();
        var moved = new Vector3(1, 0, 1);
        // Moved after the reveal, so an indicator that follows the handle can do so only through a
        // new drawing.
        p.frontHandle!.Transform.Position = moved;

        f.Frame();
        Assert.Equal(new Vector3(0, 0, 0.75f), p.indiFr!.Transform.Position); // where the last drawing step of the reveal left it

        f.Runtime.Input.SetKey(Key.D, true);
        f.Frame();
        // At t = 1 the front indicator lies on the front handle, and the final one on the next
        // point's back indicator, where the curve ends.
        Assert.Equal(moved, p.indiFr.Transform.Position);
        Assert.Equal(road[1].indiBack!.Transform.Position, p.indiFinal!.Transform.Position);

        var again = new Vector3(-1, 0, 1);
        p.frontHandle.Transform.Position = again;
        f.Frame(); // still held, not pressed again
        Assert.Equal(again, p.indiFr.Transform.Position);
        // The redraws move indicators but leave the count from the reveal, or holding the key
        // would add objects frame after frame.
        Assert.Equal(3, f.SubHolder.Transform.ChildCount);
    }

    [Fact]
    public void Marker_reveal_goes_through_the_appearance_counter_and_happens_once_per_object()
    {
        var f = new MapFixture(appearanceMax: 2);
        var road = f.StraightRoad(3, 0);
        f.Frame();
        var subs = road[0].subPointsGOScripts;

        var shown = new List<bool>();
        var counter = new List<int>();
        // Records the counter and the marker's state after each call, so the two lists below line
        // up call by call.
        void Reveal(Action reveal, SceneObject marker)
        {
            reveal();
            counter.Add(f.Map.mapPointAppIndex);
            shown.Add(marker.ActiveSelf);
        }
        Reveal(road[0].VisibleMapPoint, road[0].myMapPoint!);
        Reveal(subs[0]!.VisibleMapPoint, subs[0]!.myMapPoint!);
        Reveal(subs[1]!.VisibleMapPoint, subs[1]!.myMapPoint!);
        Reveal(subs[0]!.VisibleMapPoint, subs[0]!.myMapPoint!); // second call on the same object: nothing
        Reveal(subs[2]!.VisibleMapPoint, subs[2]!.myMapPoint!);
        Reveal(road[1].VisibleMapPoint, road[1].myMapPoint!);
        Reveal(road[0].VisibleMapPoint, road[0].myMapPoint!);

        // The counter runs 1, 2, 0 and a marker shows when a first call lands on 0, which here is
        // the third one, for subs[1]. A repeated call leaves the counter alone, as the second 0
        // and the final 2 show. An object whose call landed elsewhere has used its turn and stays
        // hidden.
        Assert.Equal(new[] { 1, 2, 0, 0, 1, 2, 2 }, counter);
        Assert.Equal(new[] { false, false, true, false, false, false, false }, shown);
    }

    [Fact]
    public void A_tap_calls_the_bound_reveal_of_the_nearest_point_within_reach()
    {
        var f = new MapFixture();
        var road = f.StraightRoad(0, 0);
        var camObject = f.Runtime.CreateObject("Camera");
        // Looks straight down from above z 2, midway between the points at z 0 and 4, so both are
        // equally far from the middle of the view.
        camObject.Transform.SetPositionAndRotation(new Vector3(0, 10, 2), MathX.Euler(90, 0, 0));
        var cam = camObject.AddComponent<Camera>();
        foreach (var p in road)
        {
            var tap = (MapTapTarget)p.SceneObject.AddComponent(new MapTapTarget { radius = 500 });
            // Binds by component type and method name on the point's own object, so the tap
            // reaches the reveal without a direct delegate.
            tap.onTap.listeners = [new OperationBinding(p.SceneObject, nameof(pathPointFuntion), nameof(pathPointFuntion.VisibleMapPoint))];
        }
        // Set before anything is projected, as the pixel positions below depend on the screen
        // size.
        f.Runtime.Input.SetScreenSize(1080, 1920);
        f.Frame();
        var near1 = cam.WorldToScreenPoint(road[1].Transform.Position);
        // z 2.5 is 1.5 units from the second point and 2.5 from the first, so the nearer target is
        // clear although the radius covers both.
        var between = cam.WorldToScreenPoint(new Vector3(0, 0, 2.5f));

        void Press(Vector2 at)
        {
            // Press and release get a frame each, so the runtime sees the pointer go down and come
            // up as separate states.
            f.Runtime.Input.SetPointer(true, at);
            f.Frame();
            f.Runtime.Input.SetPointer(false, at);
            f.Frame();
        }
        Press(new Vector2(near1.X + 600, near1.Y)); // out of reach of both
        Assert.False(road[0].myMapPoint!.ActiveSelf || road[1].myMapPoint!.ActiveSelf);

        Press(new Vector2(between.X, between.Y)); // within reach of both, nearer the second
        Assert.True(road[1].myMapPoint!.ActiveSelf);
        Assert.False(road[0].myMapPoint!.ActiveSelf);
    }
}
