/*
 * Checks the skeleton a branch builds from its designer stations: sub-stations sampled along
 * Bezier curves, and a chain of bones with one bone per segment. The tests read it straight after
 * BranchScene.Create without stepping a frame, so it has to be complete once the template is
 * instantiated. Expected points come from a separate Bezier function here and the handles in
 * BranchLayout. Counts follow from segments, one fewer than stations, times the points per
 * segment.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.Branches;

public class BranchStationsTests
{
    /// <summary>
    /// Stations one unit apart on the y axis, for tests where the count matters and the shape does
    /// not.
    /// </summary>
    private static Vector3[] StraightUp(int n)
    {
        var stations = new Vector3[n];
        for (var i = 0; i < n; i++) stations[i] = new Vector3(0, i, 0);
        return stations;
    }

    /// <summary>
    /// Cubic curve through p0 at f = 0 and p3 at f = 1, with p1 and p2 as handles that pull on it.
    /// </summary>
    private static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float f)
    {
        var g = 1 - f;
        return g * g * g * p0 + 3 * g * g * f * p1 + 3 * g * f * f * p2 + f * f * f * p3;
    }

    /// <summary>
    /// The comparison is strict, so a position containing NaN fails as well.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathX.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(8, 5, 5)]
    [InlineData(3, 5, 3)]
    public void Only_the_first_BranchStationsSize_stations_are_used_and_the_field_is_lowered_to_what_exists(int size, int sources, int used)
    {
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout { Stations = StraightUp(sources), StationsSize = size, SubSteps = 4 }));
        var m = BranchScene.Stations(branch);

        // A size of 8 with 5 sources is lowered to 5 in the field itself; a size of 3 stays and
        // the last two sources are ignored.
        Assert.Equal(used, m.BranchStationsSize);
        Assert.Equal(m.BranchStationsSource[..used], m.BranchStations);
        // Five used stations make 4 segments and 16 sub-stations; three make 2 segments and 8.
        Assert.Equal((used - 1) * 4, m.subStationsList.Count);
        // The bones array has a slot for each station, although the last one stays null because no
        // segment starts there.
        Assert.Equal(used, m.bones.Length);
    }

    [Fact]
    public void Four_stations_of_ten_sub_steps_give_thirty_sub_stations_and_a_chain_of_three_named_bones()
    {
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout { SubSteps = 10 }));
        var m = BranchScene.Stations(branch);
        var wave = branch.GetComponent<BranchWaveAnimCreation>()!;

        Assert.Equal(30, m.subStationsList.Count);
        Assert.All(m.subStationsList, sub => Assert.Same(m.branchStationsHolder, sub.Parent));
        Assert.Equal(["bone0", "bone1", "bone2"], m.bones[..3].Select(b => b!.Name));
        Assert.Null(m.bones[3]);
        Assert.Same(m.bonesHolder, m.bones[0]!.Parent);
        // The bones are nested, so turning a lower one carries those above it along.
        Assert.Same(m.bones[0], m.bones[1]!.Parent);
        Assert.Same(m.bones[1], m.bones[2]!.Parent);
        // The wave component gets the three real bones without the empty last slot, and one sine
        // value for each.
        Assert.Equal(m.bones[..3], wave.bones);
        Assert.Equal([0f, 0f, 0f], wave.sineValues);
        // Growth uses the same transforms in the same order, so an index in one list is valid in
        // the other.
        Assert.Equal(m.subStationsList.Select(o => o.Transform), m.branchCreationSystem!.BranchStations);
        for (var k = 0; k < 3; k++) Near(m.BranchStations[k].Transform.Position, m.bones[k]!.Transform.Position);
    }

    /// <summary>
    /// Fractions start at 0.01 and rise by 1 / subSteps, which leaves 0.99 of the segment to cover.
    /// With 101 sub-steps that is 99.99 steps, so 100 points; with 200 it is 198 steps, so 199
    /// points. At 100 and 200 the last point falls on fraction 1, where float rounding can decide
    /// whether it counts.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    [InlineData(100, 100)]
    [InlineData(101, 100)]
    [InlineData(200, 199)]
    public void The_fraction_loop_makes_subSteps_points_a_segment_up_to_100_and_rounding_drops_one_above(int subSteps, int perSegment)
    {
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout { Stations = StraightUp(3), SubSteps = subSteps }));

        // Three stations give two segments, hence the factor of 2.
        Assert.Equal(2 * perSegment, BranchScene.Stations(branch).subStationsList.Count);
    }

    [Fact]
    public void Sub_stations_lie_on_each_segment_s_curve_from_fraction_0_01_and_none_on_the_last_station()
    {
        var layout = new BranchLayout
        {
            Stations = [new(0, 0, 0), new(1, 2, 0), new(0, 4, 1)],
            UpHandles = [new(0, 1, 0), new(2, 3, 0), new(0, 4, 1)],
            DownHandles = [new(0, 0, 0), new(1, 1, 0), new(-1, 3, 1)],
            SubSteps = 10,
        };
        var s = new BranchScene();
        var origin = new Vector3(2, 0, 5);
        var branch = s.Create(BranchTemplates.Branch(layout), origin);
        var subs = BranchScene.Stations(branch).subStationsList;

        for (var k = 0; k < 2; k++)
        {
            for (var j = 0; j < 10; j++)
            {
                var f = 0.01f + j * 0.1f;
                // Segment k leaves its station by the up handle and reaches the next by that
                // station's down handle. The branch is unrotated here, so adding the origin is
                // enough to get world positions.
                var expected = origin + Bezier(layout.Stations[k], layout.Up(k), layout.Down(k + 1), layout.Stations[k + 1], f);
                Near(expected, subs[k * 10 + j].Transform.Position);
            }
        }
        Assert.NotEqual(origin, subs[0].Transform.Position);
        // With 10 sub-steps the last fraction is 0.91, so the chain of sub-stations ends short of
        // the final station.
        Assert.True(Vector3.Distance(origin + layout.Stations[2], subs[^1].Transform.Position) > 0.1f);
    }

    [Fact]
    public void Each_sub_station_points_up_along_the_curve_from_its_predecessor_and_the_first_carries_the_branch_s_turn()
    {
        var layout = new BranchLayout
        {
            Stations = [new(0, 0, 0), new(1, 2, 0), new(0, 4, 1)],
            UpHandles = [new(0, 1, 0), new(2, 3, 0), new(0, 4, 1)],
            DownHandles = [new(0, 0, 0), new(1, 1, 0), new(-1, 3, 1)],
        };
        var turn = MathX.Euler(10, 40, 25);
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(layout), Vector3.Zero, turn);
        var m = BranchScene.Stations(branch);
        var subs = m.subStationsList;

        Near(turn, subs[0].Transform.Rotation);
        // The loop also crosses the joint between segments, where the predecessor is the previous
        // segment's last point.
        for (var i = 1; i < subs.Count; i++)
        {
            var along = Vector3.Normalize(subs[i].Transform.Position - subs[i - 1].Transform.Position);
            Near(along, subs[i].Transform.Up);
        }
        // Bones take the branch's turn, not the curve's direction at their station.
        Assert.All(m.bones[..2], b => Near(turn, b!.Transform.Rotation));
    }

    [Fact]
    public void A_straight_upright_chain_leaves_every_sub_station_after_the_first_unturned()
    {
        // A turn about y leaves the upright chain's positions unchanged. The direction from point
        // to point is therefore straight up and needs no rotation, so the 40 degrees show on the
        // first sub-station and not on the later ones.
        var turn = MathX.Euler(0, 40, 0);
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout()), Vector3.Zero, turn);
        var subs = BranchScene.Stations(branch).subStationsList;

        Near(turn, subs[0].Transform.Rotation);
        Assert.All(subs.Skip(1), sub => Near(Quaternion.Identity, sub.Transform.Rotation));
    }
}
