using System.Text;

namespace Grove.Render;

/// <summary>
/// Draws interface text with a TrueType font loaded large and mipmapped, so it stays smooth
/// from small labels to big counters. Lines are aligned one by one; an optional dark outline
/// keeps light text readable over the scene. Text is encoded into one reused buffer.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    internal const int AtlasSize = InterfaceFont.AtlasSize;
    private const float LineGap = InterfaceFont.LineGap;

    // Outline taps around the glyph, in units of the outline width.
    private static readonly Vector2[] OutlineTaps =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f),
    ];

    internal static int[] Codepoints => InterfaceFont.Codepoints;

    private readonly Font font;
    // The same glyphs on an atlas whose coverage is grown by the outline's width: an outline is
    // one extra draw of the text, not eight offset copies.
    private readonly Font outlineFont;
    private readonly bool ownsFont;
    private readonly float spacingPerPixel;
    private byte[] utf8 = new byte[256];

    public TextRenderer(Log log)
    {
        var builtIn = RL.GetFontDefault();
        var atlas = FontAtlas.Take();
        ownsFont = atlas != null;
        if (atlas == null)
        {
            log.Warn("renderer: no TrueType font loaded; using the built-in bitmap font.");
            spacingPerPixel = 0.1f;
            font = builtIn;
            var plain = RL.LoadImageFromTexture(builtIn.Texture);
            RL.ImageAlphaPremultiply(ref plain);
            PremultipliedMips.Add(ref plain);
            font.Texture = Upload(plain);
            outlineFont = font;
            outlineFont.Texture = default;
            return;
        }
        font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = atlas.Count,
            GlyphPadding = FontAtlas.Padding,
            Glyphs = atlas.Glyphs,
            Recs = atlas.Recs,
            Texture = Upload(atlas.Plain),
        };
        outlineFont = font;
        outlineFont.Texture = Upload(atlas.Outlined);
    }

    /// <summary>Starts rasterising the interface font off the main thread; the renderer picks it up when the window is open.</summary>
    public static void PrepareAhead() => FontAtlas.StartPreparing();

    // The mip chain was built with the image; uploading it is the only work left for the GL thread.
    private static Texture2D Upload(Image image)
    {
        var tex = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>Outline width in atlas pixels; with the blur's one more it stays inside the padding the atlas keeps round every glyph.</summary>
    internal const int OutlineAtlasPx = 3;

    /// <summary>The embedded font file; null only in a build that lost its resource.</summary>
    public static byte[]? FontBytes() => InterfaceFont.Bytes();

    /// <summary>
    /// Widens the glyphs' coverage by about r pixels with a soft edge: a running maximum across,
    /// then down (two passes of 2r + 1 taps), then a 3 × 3 blur.
    /// </summary>
    internal static void Grow(ref Image image, int r)
    {
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        var px = new Span<byte>(image.Data, w * h * 4);
        var a = new float[w * h];
        var b = new float[w * h];
        for (var i = 0; i < a.Length; i++) a[i] = px[i * 4 + 3] / 255f;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var m = 0f;
                for (var k = Math.Max(0, x - r); k <= Math.Min(w - 1, x + r); k++) m = MathF.Max(m, a[y * w + k]);
                b[y * w + x] = m;
            }
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var m = 0f;
                for (var k = Math.Max(0, y - r); k <= Math.Min(h - 1, y + r); k++) m = MathF.Max(m, b[k * w + x]);
                a[y * w + x] = m;
            }
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var sum = 0f;
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                        sum += a[Math.Clamp(y + dy, 0, h - 1) * w + Math.Clamp(x + dx, 0, w - 1)];
                var o = (y * w + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)MathF.Round(sum / 9f * 255f);
            }
    }

    /// <summary>Draws text in a box (top-left origin, pixels), centred vertically, aligned per line.</summary>
    public void Draw(string text, Rectangle box, float fontPx, TextAlign align, Color color, bool outline)
    {
        if (text.Length == 0 || fontPx < 1f || color.A <= 0f) return;
        var length = Encode(text);
        var lines = 1;
        for (var i = 0; i < length; i++)
            if (utf8[i] == (byte)'\n') lines++;
        var lineHeight = fontPx * (1f + LineGap);
        var y = box.Y + (box.Height - (lines * lineHeight - fontPx * LineGap)) * 0.5f;
        var tint = RenderColors.Premultiplied(color);
        var ink = RenderColors.Premultiplied(new Color(0.06f, 0.05f, 0.08f, 0.85f * color.A));
        var outlinePx = outline ? MathF.Max(1f, fontPx * 0.06f) : 0f;
        var spacing = fontPx * spacingPerPixel;
        fixed (byte* start = utf8)
        {
            var lineStart = 0;
            for (var i = 0; i <= length; i++)
            {
                if (i < length && utf8[i] != (byte)'\n') continue;
                start[i] = 0;
                DrawLine((sbyte*)start + lineStart, box, y, fontPx, spacing, align, tint, ink, outlinePx);
                lineStart = i + 1;
                y += lineHeight;
            }
        }
    }

    private void DrawLine(sbyte* line, Rectangle box, float y, float fontPx, float spacing, TextAlign align, RlColor tint, RlColor ink, float outlinePx)
    {
        if (*line == 0) return;
        var width = RL.MeasureTextEx(font, line, fontPx, spacing).X;
        var x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - width,
            _ => box.X + (box.Width - width) * 0.5f,
        };
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        if (outlinePx > 0f && outlineFont.Texture.Id != 0)
            RL.DrawTextEx(outlineFont, line, at, fontPx, spacing, ink);
        else if (outlinePx > 0f)
            foreach (var tap in OutlineTaps)
                RL.DrawTextEx(font, line, at + tap * outlinePx, fontPx, spacing, ink);
        RL.DrawTextEx(font, line, at, fontPx, spacing, tint);
    }

    /// <summary>UTF-8 into the reused buffer, with room for the terminator; grows only for longer text.</summary>
    private int Encode(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > utf8.Length) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        var length = Encoding.UTF8.GetBytes(text, utf8);
        utf8[length] = 0;
        return length;
    }

    public void Dispose()
    {
        if (outlineFont.Texture.Id != 0 && outlineFont.Texture.Id != font.Texture.Id) RL.UnloadTexture(outlineFont.Texture);
        if (ownsFont) RL.UnloadFont(font);
        else RL.UnloadTexture(font.Texture);
    }
}
