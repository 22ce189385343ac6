using System.Buffers.Binary;

namespace Grove.Engine;

/// <summary>
/// The interface's face and how wide its text runs: the advance of every loaded letter, as the
/// renderer rasterises them (at <see cref="AtlasSize"/> pixels, whole pixels, scaled from there),
/// so a headless run lays text out to the pixel the window draws it at. A letter the font was not
/// loaded with is drawn, and measured, as '?'.
/// </summary>
public sealed class InterfaceFont
{
    /// <summary>The bundled face (Quicksand Bold, OFL-1.1; the licence ships beside the program in Fonts/).</summary>
    public const string Resource = "Grove.Fonts.Quicksand-Bold.ttf";

    /// <summary>The pixel height the glyphs are rasterised at; every other size scales from it.</summary>
    public const int AtlasSize = 80;

    /// <summary>Lines stand this share of the font size apart, beyond the size itself.</summary>
    public const float LineGap = 0.12f;

    /// <summary>ASCII, Latin-1 and the few symbols a game's labels tend to use.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private static readonly Lazy<InterfaceFont> ShippedFont = new(() => FromBytes(Bytes()));

    private readonly Dictionary<int, int> advances;
    private readonly int fallback;

    private InterfaceFont(Dictionary<int, int> advances, int fallback)
    {
        this.advances = advances;
        this.fallback = fallback;
    }

    /// <summary>The bundled face's widths, read once.</summary>
    public static InterfaceFont Shipped => ShippedFont.Value;

    /// <summary>The embedded font file; null only in a build that lost its resource.</summary>
    public static byte[]? Bytes()
    {
        using var stream = typeof(InterfaceFont).Assembly.GetManifestResourceStream(Resource);
        if (stream == null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The height lines of text take at a size: each line the size, a gap between them.</summary>
    public static float LinesHeight(int lines, float px) => lines <= 0 ? 0f : px + (lines - 1) * px * (1f + LineGap);

    /// <summary>Width in pixels of one line (no line breaks) at a font size.</summary>
    public float Width(ReadOnlySpan<char> line, float px)
    {
        var units = 0;
        foreach (var rune in line.EnumerateRunes())
            units += advances.TryGetValue(rune.Value, out var a) ? a : fallback;
        return units * px / AtlasSize;
    }

    /// <summary>The widths a font file gives; a file that cannot be read gives half an em a letter.</summary>
    public static InterfaceFont FromBytes(byte[]? font)
    {
        var advances = new Dictionary<int, int>();
        if (font == null || !TryReadAdvances(font, advances))
        {
            advances.Clear();
            foreach (var c in Codepoints) advances[c] = AtlasSize / 2;
        }
        return new InterfaceFont(advances, advances.GetValueOrDefault('?', AtlasSize / 2));
    }

    // The character map (format 4), the horizontal metrics and the line height the rasteriser scales by.
    private static bool TryReadAdvances(byte[] font, Dictionary<int, int> advances)
    {
        try
        {
            int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
            int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(at));
            int U32(int at) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
            int cmap = -1, hhea = -1, hmtx = -1;
            for (var i = 0; i < U16(4); i++)
            {
                var record = 12 + i * 16;
                var tag = System.Text.Encoding.ASCII.GetString(font, record, 4);
                if (tag == "cmap") cmap = U32(record + 8);
                else if (tag == "hhea") hhea = U32(record + 8);
                else if (tag == "hmtx") hmtx = U32(record + 8);
            }
            if (cmap < 0 || hhea < 0 || hmtx < 0) return false;
            var scale = (float)AtlasSize / (S16(hhea + 4) - S16(hhea + 6));
            var metrics = U16(hhea + 34);
            var sub = -1;
            for (var i = 0; i < U16(cmap + 2) && sub < 0; i++)
            {
                var record = cmap + 4 + i * 8;
                var at = cmap + U32(record + 4);
                if (U16(record) is 0 or 3 && U16(at) == 4) sub = at;
            }
            if (sub < 0) return false;
            var segments = U16(sub + 6) / 2;
            var ends = sub + 14;
            var starts = ends + segments * 2 + 2;
            var deltas = starts + segments * 2;
            var offsets = deltas + segments * 2;
            int GlyphOf(int c)
            {
                for (var s = 0; s < segments; s++)
                {
                    if (c > U16(ends + s * 2)) continue;
                    var start = U16(starts + s * 2);
                    if (c < start) return 0;
                    var offset = U16(offsets + s * 2);
                    if (offset == 0) return (c + U16(deltas + s * 2)) & 0xFFFF;
                    // As the rasteriser reads it: the glyph array's entry as it stands.
                    return U16(offsets + s * 2 + offset + (c - start) * 2);
                }
                return 0;
            }
            foreach (var c in Codepoints)
            {
                var glyph = GlyphOf(c);
                var advance = U16(hmtx + Math.Min(glyph, metrics - 1) * 4);
                // The rasteriser keeps whole pixels of advance at its size.
                advances[c] = (int)(advance * scale);
            }
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        foreach (var c in "–—‘’“”•…€×÷←→↑↓★☆♥✓✔") list.Add(c);
        return [.. list];
    }
}
