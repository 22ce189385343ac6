namespace Grove.Render;

sealed partial class ScenePass
{
    // Below this share of its screen rectangle in the sun's box, a receiver is split.
    const float SplitBelowShare = 0.6f;

    Matrix4x4 viewProjection;
    int viewWidth, viewHeight;
    // The sun's box as its eight corners in the world (bit 0: x, bit 1: y, bit 2: depth).
    readonly Vector3[] sunBox = new Vector3[8];
    bool sunBoxKnown;
    Vector4[] sunPlanes = [];

    // The planes x·n + d ≥ 0 that bound a row-vector view·projection's volume.
    static Vector4[] ClipPlanes(in Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return [w + x, w - x, w + y, w - y, w + z, w - z];
    }

    static Vector4[] BoxPlanes(Vector3 min, Vector3 max) =>
    [
        new(1f, 0f, 0f, -min.X), new(-1f, 0f, 0f, max.X),
        new(0f, 1f, 0f, -min.Y), new(0f, -1f, 0f, max.Y),
        new(0f, 0f, 1f, -min.Z), new(0f, 0f, -1f, max.Z),
    ];

    static PixelRect? Union(PixelRect? a, PixelRect? b) =>
        a is not { } p ? b : b is not { } q ? p : new PixelRect(Math.Min(p.X0, q.X0), Math.Min(p.Y0, q.Y0), Math.Max(p.X1, q.X1), Math.Max(p.Y1, q.Y1));

    // The six faces of a box by corner index, each wound one way round.
    static readonly int[][] BoxFaces = [[0, 1, 3, 2], [4, 6, 7, 5], [0, 4, 5, 1], [2, 3, 7, 6], [0, 2, 6, 4], [1, 5, 7, 3]];

    /// <summary>The pass's camera and the sun's box, for splitting wide receivers.</summary>
    void BeginSplits(in Matrix4x4 cameraViewProjection, int width, int height, bool withShadow)
    {
        viewProjection = cameraViewProjection;
        viewWidth = width;
        viewHeight = height;
        sunBoxKnown = withShadow && Matrix4x4.Invert(shadow.ViewProjection, out var toWorld) && Corners(toWorld);
        if (sunBoxKnown) sunPlanes = ClipPlanes(shadow.ViewProjection);

        bool Corners(in Matrix4x4 toWorld)
        {
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector4((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f, 1f);
                var world = Vector4.Transform(corner, toWorld);
                if (MathF.Abs(world.W) < 1e-6f) return false;
                sunBox[i] = new Vector3(world.X, world.Y, world.Z) / world.W;
            }
            return true;
        }
    }

    /// <summary>
    /// A wide receiver (the sea) lies mostly where no shadow can fall: it is drawn with the shadow's
    /// program only inside the screen rectangle of its part of the sun's box, and with the cheaper
    /// program in the bands around it. The parts tile the view exactly, so the picture is that of
    /// one draw. False when splitting would not pay (the caller draws it whole).
    /// </summary>
    bool DrawSplit(MeshBatch batch)
    {
        if (LitShader.Reference || !sunBoxKnown || Rlgl.GetFramebufferWidth() != viewWidth || Rlgl.GetFramebufferHeight() != viewHeight) return false;
        var (min, max) = WorldBox(batch.FirstBounds, batch.Models[0]);
        var boxPlanes = BoxPlanes(min, max);
        var whole = ScreenRect(BoxPolygons(min, max), []) ?? new PixelRect(0, 0, viewWidth, viewHeight);
        // Where the sun's box and the receiver's box overlap, seen from the eye: the faces of each cut to the other.
        if (Union(ScreenRect(SunBoxPolygons(), boxPlanes), ScreenRect(BoxPolygons(min, max), sunPlanes)) is not { } inner) return false;
        if (Area(inner) >= SplitBelowShare * Area(whole)) return false;

        var m = batch.Material;
        Rlgl.EnableScissorTest();
        DrawPart(batch, LitShader.For(m, shadowed: true), inner.X0, inner.Y0, inner.X1 - inner.X0, inner.Y1 - inner.Y0);
        var plain = LitShader.For(m, shadowed: false);
        DrawPart(batch, plain, 0, inner.Y1, viewWidth, viewHeight - inner.Y1);
        DrawPart(batch, plain, 0, 0, viewWidth, inner.Y0);
        DrawPart(batch, plain, 0, inner.Y0, inner.X0, inner.Y1 - inner.Y0);
        DrawPart(batch, plain, inner.X1, inner.Y0, viewWidth - inner.X1, inner.Y1 - inner.Y0);
        Rlgl.DisableScissorTest();
        return true;
    }

    IEnumerable<Vector3[]> SunBoxPolygons()
    {
        foreach (var face in BoxFaces) yield return [sunBox[face[0]], sunBox[face[1]], sunBox[face[2]], sunBox[face[3]]];
    }

    static IEnumerable<Vector3[]> BoxPolygons(Vector3 min, Vector3 max)
    {
        foreach (var face in BoxFaces)
        {
            var q = new Vector3[4];
            for (var k = 0; k < 4; k++)
            {
                var i = face[k];
                q[k] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            }
            yield return q;
        }
    }

    /// <summary>
    /// The pixels (from the bottom left, as GL counts them) that the faces may cover once cut by the
    /// world planes and to the space in front of the eye, widened a pixel; null when nothing is left.
    /// </summary>
    PixelRect? ScreenRect(IEnumerable<Vector3[]> faces, Vector4[] planes)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var any = false;
        foreach (var face in faces)
        {
            List<Vector4> poly = new(8);
            foreach (var p in face) poly.Add(new Vector4(p, 1f));
            foreach (var plane in planes)
                if (poly.Count > 0) poly = Clip(poly, plane, world: true);
            if (poly.Count == 0) continue;
            for (var i = 0; i < poly.Count; i++) poly[i] = Vector4.Transform(poly[i], viewProjection);
            // In front of the eye: w above a small margin.
            poly = Clip(poly, Vector4.UnitW, world: false);
            foreach (var c in poly)
            {
                var x = (c.X / c.W * 0.5f + 0.5f) * viewWidth;
                var y = (c.Y / c.W * 0.5f + 0.5f) * viewHeight;
                x0 = MathF.Min(x0, x);
                y0 = MathF.Min(y0, y);
                x1 = MathF.Max(x1, x);
                y1 = MathF.Max(y1, y);
                any = true;
            }
        }
        if (!any) return null;
        return new PixelRect(
            (int)Math.Clamp(MathF.Floor(x0) - 1, 0, viewWidth), (int)Math.Clamp(MathF.Floor(y0) - 1, 0, viewHeight),
            (int)Math.Clamp(MathF.Ceiling(x1) + 1, 0, viewWidth), (int)Math.Clamp(MathF.Ceiling(y1) + 1, 0, viewHeight));
    }

    // One plane's cut of a convex polygon: world planes test x, y, z; the eye's tests w > 1e-3.
    static List<Vector4> Clip(List<Vector4> poly, Vector4 plane, bool world)
    {
        var kept = new List<Vector4>(poly.Count + 2);
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            var da = Side(a);
            var db = Side(b);
            if (da >= 0) kept.Add(a);
            if ((da >= 0) != (db >= 0)) kept.Add(Vector4.Lerp(a, b, da / (da - db)));
        }
        return kept;

        float Side(Vector4 p) => world ? plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W : p.W - 1e-3f;
    }

    void DrawPart(MeshBatch batch, LitShader.Features features, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        Rlgl.Scissor(x, y, w, h);
        var m = batch.Material;
        single.Select(features);
        single.SetSurface(!m.Unlit, m.VertexColors, transparent: false, m.Specular);
        single.SetMaterial(m.Color, m.Texture != null ? textures.Get(m.Texture).Id : white);
        single.Draw(batch.Mesh, batch.Models[0]);
        Submitted(batch.Mesh, 1);
    }

    readonly record struct PixelRect(int X0, int Y0, int X1, int Y1);

    static long Area(PixelRect r) => (long)(r.X1 - r.X0) * (r.Y1 - r.Y0);

    static (Vector3 Min, Vector3 Max) WorldBox(in Bounds local, in Matrix4x4 model)
    {
        var center = Vector3.Transform(local.Center, model);
        var e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(model.M11) * e.X + MathF.Abs(model.M21) * e.Y + MathF.Abs(model.M31) * e.Z,
            MathF.Abs(model.M12) * e.X + MathF.Abs(model.M22) * e.Y + MathF.Abs(model.M32) * e.Z,
            MathF.Abs(model.M13) * e.X + MathF.Abs(model.M23) * e.Y + MathF.Abs(model.M33) * e.Z);
        return (center - extents, center + extents);
    }
}
