namespace Grove.Render;

/// <summary>
/// The post-process edge filter: the 3D view is drawn into an off-screen texture, then copied to
/// the window through a shader that finds edges by luminance and blends along them: five unfiltered
/// fetches find the edges, four filtered ones blend along them. The interface is drawn after, unfiltered.
/// </summary>
internal sealed class EdgeFilter : IDisposable
{
    // The five detection taps sit on texel centres: integer fetches, which software GL serves
    // without filtering, clamped at the border; four filtered taps then blend along an edge.
    private const string FragmentSource = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        // Green stands in for luminance: it carries most of it, and only it is read of the neighbours.
        float luma(vec3 c) { return c.g; }

        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lm = luma(m);
            float nw = texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).g;
            float ne = texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).g;
            float sw = texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).g;
            float se = texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).g;
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.04, hi * 0.12))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 uv = gl_FragCoord.xy * texel;
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;

    // Rows the filter would leave as they are: copied, for a fraction of the filter's cost.
    private const string CopySource = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb, 1.0); }
        """;

    private readonly Shader shader;
    private readonly Shader copy = RL.LoadShaderFromMemory(null, CopySource);
    private readonly int texelLoc;
    private RenderTexture2D target, shown;
    private bool shownValid, presented;
    private int width, height;

    // A changed pixel of the view moves the filter's result up to a few pixels away: a detection
    // tap beside it, and the blend taps up to four pixels along an edge.
    private const int Reach = 8;

    public EdgeFilter()
    {
        shader = RL.LoadShaderFromMemory(null, FragmentSource);
        texelLoc = RL.GetShaderLocation(shader, "texel");
    }

    public bool Ready => shader.Id != 0;

    /// <summary>Whether the texture holds a view of this size, drawn before.</summary>
    public bool Holds(int w, int h) => target.Id != 0 && w == width && h == height;

    /// <summary>The off-screen view, re-made when the window's size changes; bind it before the 3D view.</summary>
    public RenderTexture2D Target(int w, int h)
    {
        if (target.Id != 0 && w == width && h == height) return target;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        // The filtered view is kept too, made again on first need: only where the view changed is it filtered again.
        if (shown.Id != 0) RL.UnloadRenderTexture(shown);
        shown = default;
        shownValid = false;
        width = w;
        height = h;
        target = Texture(w, h);
        return target;
    }

    private static RenderTexture2D Texture(int w, int h)
    {
        var texture = RL.LoadRenderTexture(Math.Max(1, w), Math.Max(1, h));
        RL.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture.Texture, TextureWrap.Clamp);
        return texture;
    }

    // The tiles of the view last presented that the filter may change; empty: all of them.
    private bool[] filtered = [];
    private int filteredCount, tilesX, tileSize;

    /// <summary>
    /// Shows the filtered view in the current target. Only the given tiles (rows from the bottom,
    /// <paramref name="tilesAcross"/> to a row) go through the filter; the rest, where it would
    /// leave every pixel as it is, are copied. No tiles: the whole view is filtered. Only the part
    /// of the view drawn again this frame (<paramref name="changed"/>, pixels from the bottom left)
    /// is filtered again; the rest is shown as it was filtered before.
    /// </summary>
    public void Present(ReadOnlySpan<bool> tiles, int tilesAcross, int tile, in ViewChange changed)
    {
        filteredCount = tiles.Length;
        if (filtered.Length < tiles.Length) filtered = new bool[tiles.Length];
        tiles.CopyTo(filtered);
        tilesX = tilesAcross;
        tileSize = tile;
        // Every pixel is written whole: blending would only make software GL read the target first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (!presented)
        {
            // The first picture goes out as soon as it can: filtered straight to the window, nothing kept.
            presented = true;
            Filter(new ViewChange(0, 0, width, height), into: null);
        }
        else
        {
            var all = changed.All || !shownValid;
            if (all || !changed.Empty) Filter(all ? new ViewChange(0, 0, width, height) : changed.Widened(Reach, width, height), Shown());
            Show();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Shows the view last filtered again.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (!shownValid) Filter(new ViewChange(0, 0, width, height), Shown());
        Show();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private RenderTexture2D Shown()
    {
        if (shown.Id == 0) shown = Texture(width, height);
        return shown;
    }

    // The region of the view through the filter (or copied where it would change nothing), into the kept texture or the current target.
    private void Filter(in ViewChange region, RenderTexture2D? into)
    {
        var texel = new Vector2(1f / width, 1f / height);
        RL.SetShaderValue(shader, texelLoc, texel, ShaderUniformDataType.Vec2);
        if (into is { } kept) RL.BeginTextureMode(kept);
        if (filteredCount == 0 || tilesX == 0 || copy.Id == 0) Part(shader, target, region);
        else
        {
            DrawRuns(shader, wanted: true, region);
            DrawRuns(copy, wanted: false, region);
        }
        if (into == null) return;
        RL.EndTextureMode();
        shownValid = true;
    }

    private void Show()
    {
        if (copy.Id != 0) Part(copy, shown, new ViewChange(0, 0, width, height));
        else Quad(shown, 0, 0, width, height);
    }

    // Runs of tiles along each row within the region, one quad each: those filtered, or those copied.
    private void DrawRuns(Shader program, bool wanted, in ViewChange region)
    {
        var rows = (filteredCount + tilesX - 1) / tilesX;
        var row0 = Math.Max(0, region.Y0 / tileSize);
        var row1 = Math.Min(rows, (region.Y1 + tileSize - 1) / tileSize);
        var col0 = Math.Max(0, region.X0 / tileSize);
        var col1 = Math.Min(tilesX, (region.X1 + tileSize - 1) / tileSize);
        RL.BeginShaderMode(program);
        for (var row = row0; row < row1; row++)
        {
            var x = col0;
            while (x < col1)
            {
                if (filtered[row * tilesX + x] != wanted)
                {
                    x++;
                    continue;
                }
                var start = x;
                while (x < col1 && filtered[row * tilesX + x] == wanted) x++;
                Quad(target, start * tileSize, row * tileSize, (x - start) * tileSize, tileSize);
            }
        }
        RL.EndShaderMode();
    }

    private void Part(Shader program, RenderTexture2D from, in ViewChange region)
    {
        RL.BeginShaderMode(program);
        Quad(from, region.X0, region.Y0, region.X1 - region.X0, region.Y1 - region.Y0);
        RL.EndShaderMode();
    }

    // A quad over pixels counted from the bottom left; the programs read the view by pixel, not by the quad's coordinates.
    private void Quad(RenderTexture2D from, int x, int y, int w, int h)
    {
        w = Math.Min(w, width - x);
        h = Math.Min(h, height - y);
        if (w <= 0 || h <= 0) return;
        var dest = new Rectangle(x, height - y - h, w, h);
        RL.DrawTexturePro(from.Texture, new Rectangle(x, y, w, h), dest, Vector2.Zero, 0f, RlColor.White);
    }

    public void Dispose()
    {
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        if (shown.Id != 0) RL.UnloadRenderTexture(shown);
        if (copy.Id != 0) RL.UnloadShader(copy);
        RL.UnloadShader(shader);
    }
}

/// <summary>Where a kept view was drawn again in a frame, pixels from the bottom left: all of it, a rectangle, or nothing.</summary>
internal readonly record struct ViewChange(int X0, int Y0, int X1, int Y1, bool All = false)
{
    public static readonly ViewChange Whole = new(0, 0, 0, 0, All: true);

    public bool Empty => !All && (X1 <= X0 || Y1 <= Y0);

    public ViewChange Widened(int by, int width, int height) =>
        new(Math.Max(0, X0 - by), Math.Max(0, Y0 - by), Math.Min(width, X1 + by), Math.Min(height, Y1 + by));
}
