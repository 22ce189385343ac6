/*
 * Checks the slow background motion of scenery, wind and water by stepping a runtime and comparing
 * world rotations. Scenery swings about the angles it was placed with. The water publishes its
 * flow direction as two shader globals, and the wind zone reads these to set its heading, so the
 * globals are the only link between the two.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Ambience;

public class AmbientMotionTests
{
    private static Runtime NewRuntime() => new(new RuntimeOptions { CatchComponentErrors = false, Log = Log.Null });

    /// <summary>
    /// Compares the angle between two rotations and not their Euler angles, since different triples
    /// can describe the same rotation.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathX.Angle(expected, actual) < 0.01f, $"off by {MathX.Angle(expected, actual)} degrees");

    /// <summary>
    /// The x offset falls from 10 to -10 in 40 s and climbs back in the next 40; z does the same
    /// between 16 and -16 in 80 s each way; y turns steadily at 2.5 degrees a second. At 20 s that
    /// gives 0, 50 and 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 16f)] // the first frame already swings away from the placed angles
    [InlineData(20f, 0f, 50f, 8f)]
    [InlineData(40f, -10f, 100f, 0f)]
    [InlineData(80f, 10f, 200f, -16f)]
    [InlineData(120f, -10f, 300f, 0f)]
    [InlineData(160f, 10f, 400f, 16f)]
    public void Scenery_swings_in_triangle_waves_about_x_and_z_and_spins_about_y(float time, float dx, float dy, float dz)
    {
        using var rt = NewRuntime();
        var parent = rt.CreateObject("Parent");
        // The parent's 45 degrees appear nowhere in the expected angles: the swing is worked out
        // in world space, not on top of the parent's turn.
        parent.Transform.Rotation = MathX.Euler(0, 45, 0);
        var obj = rt.CreateObject("Buoy", parent.Transform);
        var start = new Vector3(5, 30, 12);
        obj.Transform.EulerAngles = start;
        obj.AddComponent<Rotation>();

        rt.Step(time);

        AssertRotation(MathX.Euler(start.X + dx, start.Y + dy, start.Z + dz), obj.Transform.Rotation);
    }

    [Fact]
    public void Every_frame_swings_about_the_angles_placed_at_creation_not_the_last_frame_s()
    {
        using var rt = NewRuntime();
        var obj = rt.CreateObject("Buoy");
        var start = new Vector3(5, 30, 12);
        obj.Transform.EulerAngles = start;
        obj.AddComponent<Rotation>();
        // Offsets from the placed angles by frame of 0.25 s (frame 40 is 10 s), over both slopes of the x wave (length 40 s).
        var expected = new Dictionary<int, Vector3>
        {
            [40] = new(5, 25, 12),
            [120] = new(-5, 75, 4),
            [180] = new(-7.5f, 112.5f, -2),
            [200] = new(-5, 125, -4),
        };

        for (var frame = 1; frame <= 200; frame++)
        {
            rt.Step(0.25f);
            if (expected.TryGetValue(frame, out var offset))
                AssertRotation(MathX.Euler(start.X + offset.X, start.Y + offset.Y, start.Z + offset.Z), obj.Transform.Rotation);
        }
    }

    [Fact]
    public void Scenery_with_no_speeds_holds_its_placed_angles()
    {
        using var rt = NewRuntime();
        var obj = rt.CreateObject("Rock");
        var placed = MathX.Euler(-20, 130, 40);
        obj.Transform.Rotation = placed;
        // A speed of 0 has to switch the swing off altogether: a wave merely frozen at its start
        // would still hold the offsets of 10 and 16 seen at time 0.
        obj.AddComponent(new Rotation { rotSpeedX = 0, rotSpeedY = 0, rotSpeedZ = 0 });

        rt.Step(1f / 60f);
        rt.Step(33f);

        AssertRotation(placed, obj.Transform.Rotation);
    }

    /// <summary>
    /// The yaw is the flow's heading, atan2(nx, nz), less 40: (1, 0) heads 90 and gives 50, and
    /// (0.5, 0.5) heads 45 and gives 5. The length plays no part, as (0, -2) shows with 180 - 40 =
    /// 140.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 50f)]
    [InlineData(0f, 1f, -40f)]
    [InlineData(0f, 0f, -40f)] // nothing published: the look rotation is the identity
    [InlineData(0f, -2f, 140f)]
    [InlineData(-1f, 0f, -130f)]
    [InlineData(0.5f, 0.5f, 5f)]
    public void The_wind_zone_faces_the_water_flow_turned_by_minus_40_degrees(float nx, float nz, float yaw)
    {
        using var rt = NewRuntime();
        var wind = rt.CreateObject("WindZone");
        wind.AddComponent<WindZoneRot>();
        // For the zero row the globals are left unset, so it covers a scene in which no water has
        // published a flow.
        if (nx != 0 || nz != 0)
        {
            rt.ShaderGlobals.SetFloat("_WaterLocalUvNX", nx);
            rt.ShaderGlobals.SetFloat("_WaterLocalUvNZ", nz);
        }

        rt.Step(1f / 60f);

        AssertRotation(MathX.Euler(0, yaw, 0), wind.Transform.Rotation);
    }

    [Fact]
    public void The_water_publishes_a_slowly_turning_unit_flow_that_the_wind_zone_follows_in_the_same_frame()
    {
        using var rt = NewRuntime();
        var water = rt.CreateObject("Water");
        water.AddComponent(new WaterSurfaceFlow { baseHeading = 30, wander = 60, wanderPeriod = 90 });
        var wind = rt.CreateObject("WindZone");
        wind.AddComponent<WindZoneRot>();

        var headings = new List<float>();
        for (var second = 0; second < 90; second++)
        {
            rt.Step(1f);
            var nx = rt.ShaderGlobals.GetFloat("_WaterLocalUvNX");
            var nz = rt.ShaderGlobals.GetFloat("_WaterLocalUvNZ");
            Assert.Equal(1f, nx * nx + nz * nz, 4);
            var heading = MathF.Atan2(nx, nz) * MathX.Rad2Deg;
            // The heading is read back after the same step, so a wind zone lagging one frame
            // behind would be off by the water's turn in that second.
            AssertRotation(MathX.Euler(0, heading - 40f, 0), wind.Transform.Rotation);
            headings.Add(heading);
        }

        // Plain differences suffice only because the heading stays clear of the jump between 180
        // and -180 degrees in Atan2; other headings for the water could need wrapping here.
        for (var i = 1; i < headings.Count; i++) Assert.True(MathF.Abs(headings[i] - headings[i - 1]) < 5f);
        Assert.True(headings.Max() - headings.Min() > 90f, "the flow should wander over the period");
    }
}
