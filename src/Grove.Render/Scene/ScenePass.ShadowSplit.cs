namespace Grove.Render;

internal sealed partial class ScenePass
{
    // Below this share of its screen rectangle in the sun's box, a receiver is split.
    private const float SplitBelowShare = 0.6f;

    // The six faces of a box by corner index (bit 0: x, bit 1: y, bit 2: z), each wound one way round.
    private static readonly int[] BoxFaces = [0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3];

    private Matrix4x4 viewProjection;
    private int viewWidth, viewHeight;
    private bool sunBoxKnown;
    private readonly Vector3[] sunCorners = new Vector3[8];
    private readonly Vector4[] sunPlanes = new Vector4[6];
    private Vector3 sunMin, sunMax;
    private readonly Vector3[] boxCorners = new Vector3[8];
    private readonly Vector4[] boxPlanes = new Vector4[6];
    // A face cut by seven planes has at most eleven corners: two buffers to cut from one into the other.
    private readonly Vector4[] polygon = new Vector4[16];
    private readonly Vector4[] cut = new Vector4[16];

    /// <summary>The pass's camera and the sun's box, for splitting wide receivers.</summary>
    private void BeginSplits(in Matrix4x4 cameraViewProjection, int width, int height, bool withShadow)
    {
        viewProjection = cameraViewProjection;
        viewWidth = width;
        viewHeight = height;
        sunBoxKnown = withShadow && Matrix4x4.Invert(shadow.ViewProjection, out var toWorld) && SunCorners(toWorld);
        if (!sunBoxKnown) return;
        var m = shadow.ViewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        sunPlanes[0] = w + x;
        sunPlanes[1] = w - x;
        sunPlanes[2] = w + y;
        sunPlanes[3] = w - y;
        sunPlanes[4] = w + z;
        sunPlanes[5] = w - z;
    }

    private bool SunCorners(in Matrix4x4 toWorld)
    {
        sunMin = new Vector3(float.MaxValue);
        sunMax = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector4((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f, 1f);
            var world = Vector4.Transform(corner, toWorld);
            if (MathF.Abs(world.W) < 1e-6f) return false;
            sunCorners[i] = new Vector3(world.X, world.Y, world.Z) / world.W;
            sunMin = Vector3.Min(sunMin, sunCorners[i]);
            sunMax = Vector3.Max(sunMax, sunCorners[i]);
        }
        return true;
    }

    /// <summary>
    /// A wide receiver (the sea) lies mostly where no shadow can fall: it is drawn with the shadow's
    /// program only inside the screen rectangle of its part of the sun's box, and with the cheaper
    /// program in the bands around it. The parts tile the view exactly, so the picture is that of
    /// one draw. False when splitting would not pay (the caller draws it whole).
    /// </summary>
    private bool DrawSplit(MeshBatch batch)
    {
        if (Checks.Reference || !sunBoxKnown) return false;
        // A batch of one: its world box is the renderer's own.
        var (min, max) = (batch.WorldMin, batch.WorldMax);
        // Most receivers lie wholly within the sun's box: nothing to split.
        if (min.X >= sunMin.X && min.Y >= sunMin.Y && min.Z >= sunMin.Z && max.X <= sunMax.X && max.Y <= sunMax.Y && max.Z <= sunMax.Z) return false;
        if (Rlgl.GetFramebufferWidth() != viewWidth || Rlgl.GetFramebufferHeight() != viewHeight) return false;
        FillBox(min, max);
        var whole = new Extent();
        AddFaces(ref whole, boxCorners, []);
        if (!whole.Any) whole = new Extent { X0 = 0, Y0 = 0, X1 = viewWidth, Y1 = viewHeight, Any = true };
        var overlap = SunOverlap();
        if (!overlap.Any) return false;
        var inner = Pixels(overlap);
        if (Area(inner) >= SplitBelowShare * Area(Pixels(whole))) return false;

        var m = batch.Material;
        Rlgl.EnableScissorTest();
        DrawPart(batch, LitShader.For(m, shadowed: true, Checks.Reference), inner.X0, inner.Y0, inner.X1 - inner.X0, inner.Y1 - inner.Y0);
        var plain = LitShader.For(m, shadowed: false, Checks.Reference);
        DrawPart(batch, plain, 0, inner.Y1, viewWidth, viewHeight - inner.Y1);
        DrawPart(batch, plain, 0, 0, viewWidth, inner.Y0);
        DrawPart(batch, plain, 0, inner.Y0, inner.X0, inner.Y1 - inner.Y0);
        DrawPart(batch, plain, inner.X1, inner.Y0, viewWidth - inner.X1, inner.Y1 - inner.Y0);
        // Back to the part of the kept picture drawn this frame, or to no scissor at all.
        Rlgl.DrawRenderBatchActive();
        if (Partial) ClipToRedraw();
        else Rlgl.DisableScissorTest();
        return true;
    }

    private static Vector3 Corner(Vector3 min, Vector3 max, int i) =>
        new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);

    // The receiver's box, as corners and as the planes x·n + d ≥ 0 that bound it.
    private void FillBox(Vector3 min, Vector3 max)
    {
        for (var i = 0; i < 8; i++) boxCorners[i] = Corner(min, max, i);
        boxPlanes[0] = new Vector4(1f, 0f, 0f, -min.X);
        boxPlanes[1] = new Vector4(-1f, 0f, 0f, max.X);
        boxPlanes[2] = new Vector4(0f, 1f, 0f, -min.Y);
        boxPlanes[3] = new Vector4(0f, -1f, 0f, max.Y);
        boxPlanes[4] = new Vector4(0f, 0f, 1f, -min.Z);
        boxPlanes[5] = new Vector4(0f, 0f, -1f, max.Z);
    }

    /// <summary>Where the box <see cref="FillBox"/> set and the sun's box overlap, seen from the eye: the faces of each cut to the other.</summary>
    private Extent SunOverlap()
    {
        var overlap = new Extent();
        AddFaces(ref overlap, sunCorners, boxPlanes);
        AddFaces(ref overlap, boxCorners, sunPlanes);
        return overlap;
    }

    private void DrawPart(MeshBatch batch, LitShader.Features features, int x, int y, int w, int h)
    {
        if (!ScissorWithin(x, y, w, h)) return;
        var m = batch.Material;
        single.Select(features);
        single.SetSurface(!m.Unlit, m.VertexColors, transparent: false, m.Specular);
        single.SetMaterial(m.Color, m.Texture != null ? textures.Get(m.Texture).Id : white);
        single.Draw(batch.Mesh, batch.Models[0]);
        Submitted(batch.Mesh, 1);
    }

    /// <summary>Screen points seen so far, in pixels from the bottom left as GL counts them.</summary>
    private struct Extent
    {
        public float X0, Y0, X1, Y1;
        public bool Any;

        public void Add(float x, float y)
        {
            if (!Any)
            {
                (X0, Y0, X1, Y1, Any) = (x, y, x, y, true);
                return;
            }
            X0 = MathF.Min(X0, x);
            Y0 = MathF.Min(Y0, y);
            X1 = MathF.Max(X1, x);
            Y1 = MathF.Max(Y1, y);
        }
    }

    private readonly record struct PixelRect(int X0, int Y0, int X1, int Y1);

    private static long Area(PixelRect r) => (long)(r.X1 - r.X0) * (r.Y1 - r.Y0);

    // Widened a pixel and kept on the view.
    private PixelRect Pixels(in Extent e) => new(
        (int)Math.Clamp(MathF.Floor(e.X0) - 1, 0, viewWidth), (int)Math.Clamp(MathF.Floor(e.Y0) - 1, 0, viewHeight),
        (int)Math.Clamp(MathF.Ceiling(e.X1) + 1, 0, viewWidth), (int)Math.Clamp(MathF.Ceiling(e.Y1) + 1, 0, viewHeight));

    /// <summary>Adds where a box's faces land on screen once cut by the world planes and to the space in front of the eye.</summary>
    private void AddFaces(ref Extent extent, Vector3[] corners, ReadOnlySpan<Vector4> planes)
    {
        for (var f = 0; f < 6; f++)
        {
            var count = 4;
            for (var k = 0; k < 4; k++) polygon[k] = new Vector4(corners[BoxFaces[f * 4 + k]], 1f);
            var inPolygon = true;
            foreach (var plane in planes)
            {
                count = inPolygon ? Cut(polygon, count, cut, plane, world: true) : Cut(cut, count, polygon, plane, world: true);
                inPolygon = !inPolygon;
                if (count == 0) break;
            }
            if (count == 0) continue;
            var from = inPolygon ? polygon : cut;
            var to = inPolygon ? cut : polygon;
            for (var i = 0; i < count; i++) from[i] = Vector4.Transform(from[i], viewProjection);
            count = Cut(from, count, to, Vector4.UnitW, world: false);
            for (var i = 0; i < count; i++)
            {
                var c = to[i];
                extent.Add((c.X / c.W * 0.5f + 0.5f) * viewWidth, (c.Y / c.W * 0.5f + 0.5f) * viewHeight);
            }
        }
    }

    // One plane's cut of a convex polygon: world planes test x, y, z; the eye's keeps w above 1e-3.
    private static int Cut(Vector4[] from, int count, Vector4[] to, Vector4 plane, bool world)
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var a = from[i];
            var b = from[(i + 1) % count];
            var da = world ? plane.X * a.X + plane.Y * a.Y + plane.Z * a.Z + plane.W : a.W - 1e-3f;
            var db = world ? plane.X * b.X + plane.Y * b.Y + plane.Z * b.Z + plane.W : b.W - 1e-3f;
            if (da >= 0) to[kept++] = a;
            if ((da >= 0) != (db >= 0)) to[kept++] = Vector4.Lerp(a, b, da / (da - db));
        }
        return kept;
    }
}
