/*
 * Pins down the conventions of MathX: angles in degrees, axes read as left-handed, the order in
 * which rotations combine, and the results for degenerate input such as zero vectors. Most
 * rotation tests turn a known vector and compare where it lands, through AssertClose, or compare
 * two rotations by the angle between them, through AssertSameRotation. Other tests cover
 * interpolation, wrapping, matrices and approximate equality, and the last ones check Ray and
 * Bounds. The tests share only constant basis vectors, so they can run in any order.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Engine.Tests;

public class MathXTests
{
    private static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;

    /// <summary>
    /// Compares by distance, so the tolerance is absolute and bounds the error of all three
    /// components together.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by angle and not by component, because a quaternion and its negation have opposite
    /// components yet are the same rotation.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 1e-2f) =>
        Assert.True(MathX.Angle(expected, actual) < toleranceDegrees, $"expected {expected}, got {actual}");

    // The left-handed reading of positive angles: each axis turns the next basis vector as listed.
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // about +y: forward turns right
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)] // about +y: right turns backward
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // about +x: forward tilts down
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)] // about +x: up tilts forward
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f)] // about +z: right turns up
    public void Ninety_degrees_about_an_axis_maps_basis_vectors(
        float ax, float ay, float az, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var axis = new Vector3(ax, ay, az);
        var input = new Vector3(vx, vy, vz);
        var expected = new Vector3(ex, ey, ez);

        AssertClose(expected, MathX.Rotate(MathX.AngleAxis(90f, axis), input));
        // Works because each axis is a basis vector: (0, 1, 0) * 90 sets just the y angle. A
        // slanted axis would set several angles and give another rotation.
        AssertClose(expected, MathX.Rotate(MathX.Euler(axis * 90f), input));
        // The library takes radians but agrees on the direction of the turn, so its quaternions
        // can be mixed with those of MathX.
        AssertClose(expected, MathX.Rotate(Quaternion.CreateFromAxisAngle(axis, MathF.PI / 2f), input));
    }

    [Fact]
    public void Mul_applies_its_right_operand_first()
    {
        Quaternion aboutX = MathX.AngleAxis(90f, X), aboutZ = MathX.AngleAxis(90f, Z);

        // +x → +y under z, then +y → +z under x.
        AssertClose(Z, MathX.Rotate(MathX.Mul(aboutX, aboutZ), X));
        // The opposite order ends elsewhere: the turn about x leaves +x alone, then the turn about
        // z takes it to +y. The two results differ, so a swapped operand order cannot pass.
        AssertClose(MathX.Rotate(aboutZ, MathX.Rotate(aboutX, X)), MathX.Rotate(MathX.Mul(aboutZ, aboutX), X));
    }

    [Fact]
    public void Euler_turns_about_z_then_x_then_y()
    {
        Quaternion euler = MathX.Euler(30f, 45f, 60f);
        // The innermost right operand acts first, so this reads from right to left: z by 60, x by
        // 30, y by 45.
        Quaternion composed = MathX.Mul(MathX.AngleAxis(45f, Y), MathX.Mul(MathX.AngleAxis(30f, X), MathX.AngleAxis(60f, Z)));
        foreach (Vector3 v in new[] { X, Y, Z, new Vector3(1f, -2f, 0.5f) })
        {
            // Turns the vector one axis at a time without using Mul, so an error in Mul cannot
            // hide an equal one in Euler.
            Vector3 stepwise = MathX.Rotate(MathX.AngleAxis(60f, Z), v);
            stepwise = MathX.Rotate(MathX.AngleAxis(30f, X), stepwise);
            stepwise = MathX.Rotate(MathX.AngleAxis(45f, Y), stepwise);

            AssertClose(stepwise, MathX.Rotate(euler, v));
            AssertClose(stepwise, MathX.Rotate(composed, v));
        }
    }

    /// <summary>
    /// Angles come back wrapped into one turn: -30 as 330, and -725 as -725 + 1080 = 355. Each x
    /// lies within 90 degrees of a whole turn because a rotation has two sets of angles: Euler(100,
    /// 0, 0) equals Euler(80, 180, 180), so 100 could not be expected back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, 200f, 10f, 330f, 200f, 10f)]
    [InlineData(10f, -170f, -1f, 10f, 190f, 359f)]
    [InlineData(85f, 120f, 300f, 85f, 120f, 300f)]
    [InlineData(-88f, 15f, 40f, 272f, 15f, 40f)]
    [InlineData(0f, 0f, 180f, 0f, 0f, 180f)]
    [InlineData(0f, 180f, 0f, 0f, 180f, 0f)]
    [InlineData(370f, 725f, -725f, 10f, 5f, 355f)]
    public void ToEuler_reads_back_angles_in_zero_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 angles = MathX.ToEuler(MathX.Euler(x, y, z));

        AssertClose(new Vector3(ex, ey, ez), angles, 2e-2f);
        AssertSameRotation(MathX.Euler(x, y, z), MathX.Euler(angles));
    }

    /// <summary>
    /// With x at 90 or -90 the y and z turns share one axis, and only their combination counts: 40
    /// - 25 = 15 for x = 90, and 40 + 25 = 65 for x = -90. The input angles cannot be recovered, so
    /// the test asks for z = 0 and an equal rotation.
    /// </summary>
    [Theory]
    [InlineData(90f, 40f, 25f)]
    [InlineData(-90f, 40f, 25f)]
    public void ToEuler_at_gimbal_lock_puts_the_turn_into_y(float x, float y, float z)
    {
        Quaternion rotation = MathX.Euler(x, y, z);
        Vector3 angles = MathX.ToEuler(rotation);

        Assert.Equal(0f, angles.Z);
        Assert.InRange(angles.Y, 0f, 360f);
        AssertSameRotation(rotation, MathX.Euler(angles), 0.1f);
    }

    /// <summary>
    /// The vectors need not have unit length. The opposite pairs are the hard cases: their cross
    /// product is zero, so it gives no axis to turn about and any perpendicular one will do.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, -3f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 2f, 3f, -1f, -2f, -3f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 2f, 3f, -2f, 0.5f, 1f)]
    public void FromToRotation_takes_the_shortest_arc(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);

        Quaternion rotation = MathX.FromToRotation(from, to);

        AssertClose(Vector3.Normalize(to), MathX.Rotate(rotation, Vector3.Normalize(from)));
        // Reaching the target is not enough: a half turn about (1, 1, 0) also takes +x to +y.
        // Equal angles prove that the arc is the shortest, 90 degrees in that case.
        Assert.Equal(MathX.Angle(from, to), MathX.Angle(Quaternion.Identity, rotation), 2e-2f);
    }

    [Fact]
    public void LookRotation_towards_right_is_ninety_degrees_about_y()
    {
        // With no up given, the result must match a plain turn about +y, which takes forward to
        // right.
        AssertSameRotation(MathX.AngleAxis(90f, Y), MathX.LookRotation(X));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(-3f, 0.5f, -2f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 1f, 0f)]
    [InlineData(0f, -1f, 1f, 0f, 0f, -1f)]
    public void LookRotation_points_forward_and_keeps_up_near_the_hint(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);

        Quaternion rotation = MathX.LookRotation(forward, up);
        // The local up axis after the turn. For forward (0, -1, 1) and hint (0, 0, -1), removing
        // the forward part leaves (0, -0.5, -0.5), so up points along that.
        Vector3 newUp = MathX.Rotate(rotation, Y);

        AssertClose(Vector3.Normalize(forward), MathX.Rotate(rotation, Z));
        // Up is the hint with its forward part removed.
        AssertClose(Vector3.Normalize(MathX.ProjectOnPlane(up, forward)), newUp);
    }

    /// <summary>
    /// Forward is parallel to the default up, so projecting the hint leaves nothing and the roll is
    /// undefined; only the forward direction can be checked.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -2f, 0f)]
    public void LookRotation_along_up_still_points_forward(float fx, float fy, float fz)
    {
        var forward = new Vector3(fx, fy, fz);

        AssertClose(Vector3.Normalize(forward), MathX.Rotate(MathX.LookRotation(forward), Z));
    }

    [Fact]
    public void LookRotation_of_zero_is_identity()
    {
        // A zero vector has no direction; exact equality also rules out NaN from a division by its
        // length.
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero));
    }

    [Fact]
    public void Nlerp_blends_halfway_and_takes_the_shorter_way()
    {
        Quaternion quarterTurn = MathX.AngleAxis(90f, Y);

        AssertSameRotation(MathX.AngleAxis(45f, Y), MathX.Nlerp(Quaternion.Identity, quarterTurn, 0.5f));
        // The negated quaternion is the same rotation; without the sign check this blend passes through 180°.
        AssertSameRotation(MathX.AngleAxis(45f, Y), MathX.Nlerp(Quaternion.Identity, Quaternion.Negate(quarterTurn), 0.5f));
        // The weight is limited to 1, so 3 ends at the target instead of turning past it.
        AssertSameRotation(quarterTurn, MathX.Nlerp(Quaternion.Identity, quarterTurn, 3f));
        // A plain blend lies on the chord between the two quaternions and is too short, about
        // 0.936 at 0.3, so the result has to be normalised.
        Assert.Equal(1f, MathX.Nlerp(Quaternion.Identity, quarterTurn, 0.3f).Length(), 1e-5f);
    }

    [Fact]
    public void Slerp_is_clamped()
    {
        Quaternion quarterTurn = MathX.AngleAxis(90f, Y);

        // A third is telling where a half is not: Slerp turns at an even rate and gives 30
        // degrees, while a normalised linear blend would give about 29.3 and fail.
        AssertSameRotation(MathX.AngleAxis(30f, Y), MathX.Slerp(Quaternion.Identity, quarterTurn, 1f / 3f));
        AssertSameRotation(quarterTurn, MathX.Slerp(Quaternion.Identity, quarterTurn, 2f));
        AssertSameRotation(Quaternion.Identity, MathX.Slerp(Quaternion.Identity, quarterTurn, -1f));
    }

    /// <summary>
    /// A step beyond the 90 degrees available stops at the target, and a negative one stays at the
    /// start instead of turning away.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(89f, 89f)]
    [InlineData(90f, 90f)]
    [InlineData(500f, 90f)]
    [InlineData(-10f, 0f)]
    public void RotateTowards_turns_by_at_most_the_step(float step, float expectedDegrees)
    {
        Quaternion target = MathX.AngleAxis(90f, Y);

        Quaternion result = MathX.RotateTowards(Quaternion.Identity, target, step);

        AssertSameRotation(MathX.AngleAxis(expectedDegrees, Y), result);
    }

    [Fact]
    public void RotateTowards_returns_the_target_itself_once_in_reach()
    {
        Quaternion target = MathX.Euler(10f, 20f, 30f);

        // The two rotations differ by 5 degrees about y, within the step of 10. The comparison is
        // exact, so callers can test for arrival with equality.
        Assert.Equal(target, MathX.RotateTowards(MathX.Euler(10f, 25f, 30f), target, 10f));
    }

    [Fact]
    public void Angle_between_rotations_is_accurate_for_small_angles()
    {
        // The cosine of half this angle is only about 1e-7 below 1, close to the spacing of floats
        // there, so an arccosine could not meet the tolerance.
        Assert.Equal(0.05f, MathX.Angle(Quaternion.Identity, MathX.AngleAxis(0.05f, X)), 1e-3f);
        // From -85 to 85 is 170 degrees, the shorter way, and not 190.
        Assert.Equal(170f, MathX.Angle(MathX.AngleAxis(-85f, Z), MathX.AngleAxis(85f, Z)), 1e-3f);
        // q and −q are one rotation.
        Assert.Equal(0f, MathX.Angle(MathX.AngleAxis(40f, Y), Quaternion.Negate(MathX.AngleAxis(40f, Y))), 1e-3f);
    }

    /// <summary>
    /// The sign follows the axis: a positive turn about +y takes forward to right, so that pair
    /// gives 90, and -90 once the axis is reversed. Opposite vectors count as plus 180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f, 0f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, -1f, 0f, -90f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 45f)]
    [InlineData(2f, 0f, 0f, -1f, 0f, 0f, 0f, 1f, 0f, 180f)]
    public void SignedAngle_is_positive_when_the_axis_agrees_with_the_turn(
        float fx, float fy, float fz, float tx, float ty, float tz, float ax, float ay, float az, float expected)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        var axis = new Vector3(ax, ay, az);

        float angle = MathX.SignedAngle(from, to, axis);

        Assert.Equal(expected, angle, 1e-3f);
        // Turning the first vector by the answer must reach the second. That holds because every
        // axis in the table is perpendicular to both vectors.
        AssertClose(Vector3.Normalize(to), Vector3.Normalize(MathX.Rotate(MathX.AngleAxis(angle, axis), from)));
    }

    [Fact]
    public void Angle_between_vectors_is_unsigned_and_zero_for_a_zero_vector()
    {
        Assert.Equal(90f, MathX.Angle(X, Y), 1e-4f);
        Assert.Equal(180f, MathX.Angle(Z, -3f * Z), 1e-4f);
        // An angle with a zero vector is undefined, so 0 is the agreed answer, and not NaN.
        Assert.Equal(0f, MathX.Angle(Vector3.Zero, Y));
        // At 0.01 degrees the cosine rounds to 1 in a float, so a plain arccosine would return 0
        // and miss by more than the tolerance.
        Assert.Equal(0.01f, MathX.Angle(X, MathX.Rotate(MathX.AngleAxis(0.01f, Y), X)), 2e-3f);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 12f, 10f)]
    [InlineData(0f, 10f, 10f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    [InlineData(5f, 5f, 2f, 5f)]
    public void MoveTowards_stops_at_the_target(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, MathX.MoveTowards(current, target, step));
        // Only x differs between the points, so the vector version must give the same number as
        // the scalar one. When both points coincide, the zero distance must not cause a division
        // by zero.
        Vector3 moved = MathX.MoveTowards(new Vector3(current, 1f, 0f), new Vector3(target, 1f, 0f), step);
        Assert.Equal(new Vector3(expected, 1f, 0f), moved);
    }

    [Fact]
    public void MoveTowards_moves_a_vector_exactly_by_the_step_along_the_line()
    {
        // The distance is 5, so a step of 2.5 goes half way along the line. Moving each component
        // separately would give (2.5, 2.5, 0) instead.
        Vector3 moved = MathX.MoveTowards(Vector3.Zero, new Vector3(3f, 4f, 0f), 2.5f);

        AssertClose(new Vector3(1.5f, 2f, 0f), moved, 1e-5f);
    }

    [Fact]
    public void Lerps_clamp_t_and_the_unclamped_one_does_not()
    {
        Assert.Equal(10f, MathX.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, MathX.Lerp(0f, 10f, -1f));
        Assert.Equal(20f, MathX.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(new Vector3(1f, 2f, 3f), MathX.Lerp(Vector3.Zero, new Vector3(1f, 2f, 3f), 5f));
        Assert.Equal(new Vector2(0.5f, 1f), MathX.Lerp(Vector2.Zero, new Vector2(1f, 2f), 0.5f));
        // (3 - 2) / (6 - 2) = 0.25.
        Assert.Equal(0.25f, MathX.InverseLerp(2f, 6f, 3f));
        Assert.Equal(1f, MathX.InverseLerp(2f, 6f, 9f));
        // Both ends are equal, so there is no range to divide by, and the result is 0 wherever the
        // value lies.
        Assert.Equal(0f, MathX.InverseLerp(2f, 2f, 9f));
    }

    /// <summary>
    /// Repeat stays in range below zero, where the % operator would turn -1 into -1 and not 4.
    /// PingPong runs up and back over twice the length: 7 is 2 past the top of 5, hence 3, and 12
    /// is 2 into the next round, hence 2.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f, 2f, 3f)]
    [InlineData(-1f, 5f, 4f, 1f)]
    [InlineData(-5f, 5f, 0f, 5f)]
    [InlineData(12f, 5f, 2f, 2f)]
    public void Repeat_and_PingPong_wrap_also_below_zero(float t, float length, float repeat, float pingPong)
    {
        Assert.Equal(repeat, MathX.Repeat(t, length), 1e-5f);
        Assert.Equal(pingPong, MathX.PingPong(t, length), 1e-5f);
    }

    [Fact]
    public void SmoothStep_eases_between_the_ends()
    {
        Assert.Equal(2f, MathX.SmoothStep(2f, 4f, -1f));
        Assert.Equal(3f, MathX.SmoothStep(2f, 4f, 0.5f));
        // The curve is t * t * (3 - 2t): 0.04 * 2.6 = 0.104 of the way, where a straight line
        // would be at 0.2.
        Assert.Equal(2f + 2f * 0.104f, MathX.SmoothStep(2f, 4f, 0.2f), 1e-5f);
        Assert.Equal(4f, MathX.SmoothStep(2f, 4f, 7f));
    }

    [Fact]
    public void TRS_scales_then_rotates_then_translates_row_vectors()
    {
        // The uneven scale exposes the order: rotating first would put the vector on the z axis,
        // where the scale is 1, and the result would be (10, 0, -1).
        Matrix4x4 matrix = MathX.TRS(new Vector3(10f, 0f, 0f), MathX.AngleAxis(90f, Y), new Vector3(2f, 1f, 1f));

        // +x is stretched to 2, turned onto −z, then moved.
        AssertClose(new Vector3(10f, 0f, -2f), Vector3.Transform(X, matrix));
    }

    [Fact]
    public void ProjectOnPlane_removes_the_normal_part()
    {
        // The normal has length 5, so the projection must divide by its squared length: 2 - 5 *
        // (10 / 25) = 0.
        AssertClose(new Vector3(1f, 0f, 3f), MathX.ProjectOnPlane(new Vector3(1f, 2f, 3f), new Vector3(0f, 5f, 0f)));
        // A zero normal defines no plane, and the vector comes back unchanged.
        Assert.Equal(new Vector3(1f, 2f, 3f), MathX.ProjectOnPlane(new Vector3(1f, 2f, 3f), Vector3.Zero));
    }

    /// <summary>
    /// Near zero a fixed floor decides, since 0.000009 differs from 0 by its whole size yet counts
    /// as equal. For large values the allowance grows with them: at 100000 a gap of 0.05 passes and
    /// one of 0.5 does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.000001f, true)]
    [InlineData(0f, 0.000009f, true)]
    [InlineData(0f, 0.00002f, false)]
    [InlineData(100000f, 100000.05f, true)]
    [InlineData(100000f, 100000.5f, false)]
    public void Approximately_for_floats_is_relative_with_a_floor(float a, float b, bool expected)
    {
        Assert.Equal(expected, MathX.Approximately(a, b));
    }

    [Fact]
    public void Approximately_for_vectors_uses_squared_distance()
    {
        // Offsets of 5e-6 and 2e-5 have squares of 2.5e-11 and 4e-10, so the limit on the squared
        // distance must lie between those.
        Assert.True(MathX.Approximately(X, X + new Vector3(0f, 5e-6f, 0f)));
        Assert.False(MathX.Approximately(X, X + new Vector3(0f, 2e-5f, 0f)));
    }

    [Fact]
    public void Cross_of_right_and_up_is_forward()
    {
        // The component formula is the same for either handedness; reading the axes as left-handed
        // makes +z forward.
        Assert.Equal(Z, Vector3.Cross(X, Y));
    }

    [Fact]
    public void Ray_normalises_its_direction()
    {
        var ray = new Ray(new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, 5f));

        Assert.Equal(Z, ray.Direction);
        // Distance is measured along the unit direction: 3 + 2 = 5, where the direction as passed
        // in would give 13.
        Assert.Equal(new Vector3(1f, 2f, 5f), ray.GetPoint(2f));
        // A zero direction stays zero and does not become NaN.
        Assert.Equal(Vector3.Zero, new Ray(X, Vector3.Zero).Direction);
    }

    [Fact]
    public void Bounds_grow_to_encapsulate_points()
    {
        Bounds bounds = Bounds.FromMinMax(new Vector3(-1f, 0f, 0f), new Vector3(1f, 2f, 4f));
        Assert.Equal(new Vector3(0f, 1f, 2f), bounds.Center);
        Assert.Equal(new Vector3(2f, 2f, 4f), bounds.Size);

        // Pushes the x maximum from 1 to 3 and the z minimum from 0 to -2. The next point already
        // lies inside, so it must change nothing.
        bounds.Encapsulate(new Vector3(3f, 1f, -2f));
        bounds.Encapsulate(new Vector3(0f, 0.5f, 0f));

        Assert.Equal(new Vector3(-1f, 0f, -2f), bounds.Min);
        Assert.Equal(new Vector3(3f, 2f, 4f), bounds.Max);
        // Extents are half the size: (4, 2, 6) / 2.
        Assert.Equal(new Vector3(2f, 1f, 3f), bounds.Extents);
    }
}
