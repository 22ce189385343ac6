namespace Grove.Render;

/// <summary>
/// The six planes of a camera's view volume, to leave out what it cannot see. A box is kept
/// when it touches the volume or lies across a corner of it, so nothing seen is ever dropped.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    /// <summary>From a row-vector view·projection (clip = position · matrix), either depth range.</summary>
    public Frustum(in Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = w + x;
        right = w - x;
        bottom = w + y;
        top = w - y;
        // −w ≤ z holds for both the [0, 1] and the [−1, 1] depth range.
        near = w + z;
        far = w - z;
    }

    /// <summary>Whether any part of the local box, placed by the model matrix, may be in view.</summary>
    public bool MayShow(in Bounds local, in Matrix4x4 model) => MayShowWorld(local.Transformed(model));

    /// <summary>Whether any part of a world box may be in view.</summary>
    public bool MayShowWorld(in Bounds world)
    {
        var center = world.Center;
        var extents = world.Extents;
        return Inside(left, center, extents) && Inside(right, center, extents) && Inside(bottom, center, extents)
            && Inside(top, center, extents) && Inside(near, center, extents) && Inside(far, center, extents);
    }

    // True when the box reaches the inner side of the plane.
    private static bool Inside(in Vector4 plane, Vector3 center, Vector3 extents)
    {
        var distance = plane.X * center.X + plane.Y * center.Y + plane.Z * center.Z + plane.W;
        var reach = MathF.Abs(plane.X) * extents.X + MathF.Abs(plane.Y) * extents.Y + MathF.Abs(plane.Z) * extents.Z;
        return distance + reach >= 0;
    }
}
