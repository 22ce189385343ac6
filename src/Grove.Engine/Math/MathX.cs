using System.Numerics;

namespace Grove.Engine;

/// <summary>
/// Math helpers for a left-handed world: +x right, +y up, +z forward.
/// Positive angles follow the usual axis-angle formula, so +90° about +y turns +z onto +x,
/// +90° about +x turns +z onto −y, +90° about +z turns +x onto +y, and Vector3.Cross(+x, +y) = +z.
/// Quaternions compose with <see cref="Mul"/>; System.Numerics' operator* and Concatenate use
/// opposite orders, so the engine names the order it means.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    // Below this, two unit vectors count as parallel when building rotations.
    private const float ParallelEpsilon = 1e-6f;

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Where value lies between a and b, clamped to 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float difference = target - current;
        if (MathF.Abs(difference) <= maxDelta)
        {
            return target;
        }

        return current + MathF.Sign(difference) * maxDelta;
    }

    /// <summary>Returns target when it is within one step, else moves exactly maxDistance towards it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 difference = target - current;
        float distance = difference.Length();
        if (distance <= maxDistance || distance == 0f)
        {
            return target;
        }

        return current + difference * (maxDistance / distance);
    }

    /// <summary>The Hamilton product a ⊗ b: the rotation that applies b first, then a.</summary>
    public static Quaternion Mul(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    public static Vector3 Rotate(Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float lengthSquared = axis.LengthSquared();
        if (lengthSquared == 0f)
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(lengthSquared), degrees * Deg2Rad);
    }

    /// <summary>Turns about z, then x, then y, each about the fixed axes (degrees).</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Mul(qy, Mul(qx, qz));
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles (degrees, z then x then y) of a rotation, each in [0, 360).
    /// x is read in −90..90 before wrapping; at x = ±90 only y ± z is defined, so z is reported as 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        double qx = rotation.X, qy = rotation.Y, qz = rotation.Z, qw = rotation.W;
        double norm = qx * qx + qy * qy + qz * qz + qw * qw;
        if (norm == 0d)
        {
            return Vector3.Zero;
        }

        double s = 2d / norm;
        // Entries of the rotation matrix Ry·Rx·Rz (column vectors) that the angles are read from.
        double m00 = 1d - s * (qy * qy + qz * qz);
        double m02 = s * (qx * qz + qw * qy);
        double m10 = s * (qx * qy + qw * qz);
        double m11 = 1d - s * (qx * qx + qz * qz);
        double m12 = s * (qy * qz - qw * qx);
        double m20 = s * (qx * qz - qw * qy);
        double m22 = 1d - s * (qx * qx + qy * qy);

        double cosX = Math.Sqrt(m10 * m10 + m11 * m11);
        double x = Math.Atan2(-m12, cosX);
        double y, z;
        if (cosX > 1e-6)
        {
            y = Math.Atan2(m02, m22);
            z = Math.Atan2(m10, m11);
        }
        else
        {
            y = Math.Atan2(-m20, m00);
            z = 0d;
        }

        return new Vector3(WrapDegrees(x), WrapDegrees(y), WrapDegrees(z));
    }

    private static float WrapDegrees(double radians)
    {
        float degrees = (float)(radians * (180d / Math.PI));
        float wrapped = Repeat(degrees, 360f);
        // Rounding can land a tiny negative angle on 360 itself.
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>The shortest-arc rotation that turns from onto to; 180° about a perpendicular axis when opposite.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() == 0f || to.LengthSquared() == 0f)
        {
            return Quaternion.Identity;
        }

        Vector3 a = Vector3.Normalize(from);
        Vector3 b = Vector3.Normalize(to);
        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - ParallelEpsilon)
        {
            return Quaternion.Identity;
        }

        if (dot <= -1f + ParallelEpsilon)
        {
            return Quaternion.CreateFromAxisAngle(AnyPerpendicular(a), MathF.PI);
        }

        // Half-angle form: (a × b, 1 + a·b) normalised is the rotation by the angle between them.
        Vector3 axis = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    private static Vector3 AnyPerpendicular(Vector3 unit)
    {
        Vector3 candidate = Vector3.Cross(unit, Vector3.UnitX);
        if (candidate.LengthSquared() < 1e-6f)
        {
            candidate = Vector3.Cross(unit, Vector3.UnitY);
        }

        return Vector3.Normalize(candidate);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// Turns +z onto forward with +y as close to up as possible. When forward is parallel to up
    /// there is no such roll, so the shortest arc from +z is used; a zero forward gives identity.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() == 0f)
        {
            return Quaternion.Identity;
        }

        Vector3 f = Vector3.Normalize(forward);
        Vector3 right = Vector3.Cross(up, f);
        if (right.LengthSquared() < ParallelEpsilon)
        {
            return FromToRotation(Vector3.UnitZ, f);
        }

        right = Vector3.Normalize(right);
        Vector3 u = Vector3.Cross(f, right);
        // Row-vector basis matrix: rows are the images of +x, +y and +z.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>
    /// Normalised component blend, t clamped. b is negated when the two point into opposite
    /// hemispheres (negative dot), so the blend always takes the shorter way round.
    /// </summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = Quaternion.Negate(b);
        }

        var blend = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        return Quaternion.Normalize(blend);
    }

    /// <summary>Spherical blend along the shorter arc, t clamped.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>Turns from towards to by at most maxDegrees; returns to once within reach, from for a negative step.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle == 0f)
        {
            return to;
        }

        return Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>The angle in degrees of the rotation that takes a to b (0..180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // atan2 of the relative rotation stays accurate for tiny angles, where acos does not.
        Quaternion relative = Mul(Quaternion.Conjugate(a), b);
        float sine = new Vector3(relative.X, relative.Y, relative.Z).Length();
        return 2f * MathF.Atan2(sine, MathF.Abs(relative.W)) * Rad2Deg;
    }

    /// <summary>The unsigned angle between two vectors in degrees (0..180); 0 if either is zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() == 0f || b.LengthSquared() == 0f)
        {
            return 0f;
        }

        return MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b)) * Rad2Deg;
    }

    /// <summary>The unsigned angle, positive when axis·(from × to) ≥ 0 and negative otherwise.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) >= 0f ? angle : -angle;
    }

    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-5f);

    /// <summary>Row-vector world matrix (v' = v · M): scale, then rotate, then translate.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>The vector less its component along the plane normal; unchanged for a zero normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        float lengthSquared = planeNormal.LengthSquared();
        if (lengthSquared == 0f)
        {
            return vector;
        }

        return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / lengthSquared);
    }

    /// <summary>Wraps t into 0..length, also for negative t.</summary>
    public static float Repeat(float t, float length) =>
        Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Goes from 0 up to length and back as t grows.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Hermite ease between from and to, t clamped.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }
}
