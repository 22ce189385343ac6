namespace Grove.Render;

/// <summary>
/// The CPU half of loading the interface font: glyphs rasterised and packed, the plain and the
/// outline atlas premultiplied and mipmapped. None of it needs the GL context, so it runs on a
/// worker while the window opens and the content loads; only the uploads wait for the renderer.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>Pixels kept round every glyph on the atlas; the outline grows into them.</summary>
    public const int Padding = 4;

    private static Task<FontAtlas?>? pending;

    public GlyphInfo* Glyphs;
    public Rectangle* Recs;
    public int Count;
    public Image Plain;
    public Image Outlined;

    public static void StartPreparing() => pending ??= Task.Run(Build);

    /// <summary>The prepared atlas (built now if nobody started it); null when the font could not be read.</summary>
    public static FontAtlas? Take()
    {
        var task = pending ?? Task.Run(Build);
        pending = null;
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Raylib's measure of one line with these glyphs, as the renderer's font gives it once uploaded.</summary>
    public float MeasureWidth(string text, float px)
    {
        var font = new Font { BaseSize = TextRenderer.AtlasSize, GlyphCount = Count, GlyphPadding = Padding, Glyphs = Glyphs, Recs = Recs };
        return RL.MeasureTextEx(font, text, px, 0f).X;
    }

    private static FontAtlas? Build()
    {
        var bytes = TextRenderer.FontBytes();
        if (bytes == null) return null;
        var codepoints = TextRenderer.Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = RL.LoadFontData(data, bytes.Length, TextRenderer.AtlasSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, TextRenderer.AtlasSize, Padding, 0);
        var outlined = RL.ImageCopy(atlas);
        TextRenderer.Grow(ref outlined, TextRenderer.OutlineAtlasPx);
        // The interface blends premultiplied colours; the atlas is white with coverage in alpha.
        RL.ImageAlphaPremultiply(ref atlas);
        RL.ImageAlphaPremultiply(ref outlined);
        PremultipliedMips.Add(ref atlas);
        PremultipliedMips.Add(ref outlined);
        return new FontAtlas { Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Plain = atlas, Outlined = outlined };
    }
}
