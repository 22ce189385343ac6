namespace Grove.Render;

/// <summary>
/// Which tiles of the view the edge filter may change. It leaves a pixel as it is unless the
/// pixels around it differ enough, which only happens near what was drawn: within a renderer's
/// screen box, along the rim of a smooth flat surface (the sea: no texture, no highlight), or in
/// the sun's box on one. Elsewhere the sky and the sea are smooth, and a copy gives the same pixels.
/// </summary>
internal sealed partial class ScenePass
{
    /// <summary>A tile's side in pixels: large enough that the filter is a few quads, small enough to leave out the open sky and sea.</summary>
    public const int EdgeTile = 32;

    // The filter changes a pixel only within a pixel or two of a difference it finds.
    private const float EdgeMargin = 3f;

    private bool[] edgeTiles = [];
    private int tilesX, tilesY;

    /// <summary>False when the whole view may need the filter (the development view draws lines anywhere).</summary>
    public bool EdgeTilesKnown { get; private set; }

    /// <summary>The tiles, rows from the bottom as GL counts them, <see cref="EdgeTilesX"/> to a row.</summary>
    public ReadOnlySpan<bool> EdgeTiles => edgeTiles.AsSpan(0, tilesX * tilesY);

    public int EdgeTilesX => tilesX;

    private void BeginEdgeTiles()
    {
        tilesX = (viewWidth + EdgeTile - 1) / EdgeTile;
        tilesY = (viewHeight + EdgeTile - 1) / EdgeTile;
        if (edgeTiles.Length < tilesX * tilesY) edgeTiles = new bool[tilesX * tilesY];
        Array.Clear(edgeTiles);
        EdgeTilesKnown = !Checks.Reference;
    }

    private static bool SmoothFlat(Material m, in Bounds local)
    {
        if (m.Texture != null || m.VertexColors || m.Specular > 0f || m.Rim > 0f || m.Transparent) return false;
        var e = local.Extents;
        return MathF.Min(e.X, MathF.Min(e.Y, e.Z)) <= 1e-4f * MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    /// <summary>Marks where a drawn renderer may make an edge.</summary>
    private void MarkEdges(MeshRenderer r, in Bounds local, in Bounds world, bool shadowed)
    {
        if (!EdgeTilesKnown) return;
        var (min, max) = (world.Min, world.Max);
        if (!SmoothFlat(r.material!, local))
        {
            MarkBox(min, max);
            return;
        }
        // A smooth flat surface: only its rim, and any shadow that may fall on it.
        for (var i = 0; i < 8; i++)
            for (var axis = 1; axis < 8; axis <<= 1)
                if ((i & axis) == 0) MarkSegment(Corner(min, max, i), Corner(min, max, i | axis));
        if (!shadowed) return;
        if (!sunBoxKnown)
        {
            MarkBox(min, max);
            return;
        }
        FillBox(min, max);
        MarkExtent(SunOverlap());
    }

    private void MarkBox(Vector3 min, Vector3 max)
    {
        var e = new Extent();
        AddBox(ref e, min, max);
        MarkExtent(e);
    }

    private void MarkExtent(in Extent e)
    {
        if (!e.Any) return;
        MarkPixels(e.X0 - EdgeMargin, e.Y0 - EdgeMargin, e.X1 + EdgeMargin, e.Y1 + EdgeMargin);
    }

    private void MarkPixels(float x0, float y0, float x1, float y1)
    {
        if (x1 < 0 || y1 < 0 || x0 >= viewWidth || y0 >= viewHeight) return;
        var tx0 = Math.Clamp((int)(x0 / EdgeTile), 0, tilesX - 1);
        var tx1 = Math.Clamp((int)(x1 / EdgeTile), 0, tilesX - 1);
        var ty0 = Math.Clamp((int)(y0 / EdgeTile), 0, tilesY - 1);
        var ty1 = Math.Clamp((int)(y1 / EdgeTile), 0, tilesY - 1);
        for (var ty = ty0; ty <= ty1; ty++)
            for (var tx = tx0; tx <= tx1; tx++)
                edgeTiles[ty * tilesX + tx] = true;
    }

    // A rim segment: cut to the space in front of the eye, then walked across the screen in short steps.
    private void MarkSegment(Vector3 a, Vector3 b)
    {
        var ca = Vector4.Transform(new Vector4(a, 1f), viewProjection);
        var cb = Vector4.Transform(new Vector4(b, 1f), viewProjection);
        const float Near = 1e-3f;
        if (ca.W <= Near && cb.W <= Near) return;
        if (ca.W <= Near) ca = Vector4.Lerp(ca, cb, (Near - ca.W) / (cb.W - ca.W));
        else if (cb.W <= Near) cb = Vector4.Lerp(cb, ca, (Near - cb.W) / (ca.W - cb.W));
        var pa = new Vector2((ca.X / ca.W * 0.5f + 0.5f) * viewWidth, (ca.Y / ca.W * 0.5f + 0.5f) * viewHeight);
        var pb = new Vector2((cb.X / cb.W * 0.5f + 0.5f) * viewWidth, (cb.Y / cb.W * 0.5f + 0.5f) * viewHeight);
        // Only the part on screen counts: cut the line to the view, widened by a tile.
        if (!ClipToView(ref pa, ref pb)) return;
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(pa, pb) / (EdgeTile * 0.5f)));
        for (var s = 0; s <= steps; s++)
        {
            var p = Vector2.Lerp(pa, pb, s / (float)steps);
            MarkPixels(p.X - EdgeMargin, p.Y - EdgeMargin, p.X + EdgeMargin, p.Y + EdgeMargin);
        }
    }

    // Liang–Barsky against the view widened by a tile each way.
    private bool ClipToView(ref Vector2 a, ref Vector2 b)
    {
        float lo = -EdgeTile, hiX = viewWidth + EdgeTile, hiY = viewHeight + EdgeTile;
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        return Edge(-d.X, a.X - lo) && Edge(d.X, hiX - a.X) && Edge(-d.Y, a.Y - lo) && Edge(d.Y, hiY - a.Y) && Apply(ref a, ref b);

        bool Edge(float p, float q)
        {
            if (p == 0) return q >= 0;
            var t = q / p;
            if (p < 0)
            {
                if (t > t1) return false;
                if (t > t0) t0 = t;
            }
            else
            {
                if (t < t0) return false;
                if (t < t1) t1 = t;
            }
            return true;
        }

        bool Apply(ref Vector2 from, ref Vector2 to)
        {
            var start = from;
            from = start + d * t0;
            to = start + d * t1;
            return true;
        }
    }
}
