namespace Grove.Render;

/// <summary>
/// Mip chains for premultiplied pictures (painted sprites in RGBA, the glyph atlases in grey and
/// alpha): each level is the plain
/// average of four texels of the one above. raylib's own chain weights colour by alpha, which suits
/// straight alpha but divides a premultiplied edge's faint colour by its faint alpha, and a sprite
/// drawn small then wears a light fringe (the counter's coin did).
/// </summary>
public static unsafe class PremultipliedMips
{
    /// <summary>Levels down to 1×1, each half the one above (rounded down, at least 1), as GL and raylib count them.</summary>
    public static int Levels(int width, int height) => Chain(width, height).Levels;

    /// <summary>Bytes of the whole chain, level 0 first.</summary>
    public static int ChainBytes(int width, int height, int channels = 4) => Chain(width, height).Texels * channels;

    private static (int Levels, int Texels) Chain(int width, int height)
    {
        var (levels, texels) = (1, width * height);
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            texels += w * h;
        }
        return (levels, texels);
    }

    /// <summary>Writes <paramref name="level0"/> and every smaller level after it into <paramref name="chain"/>.</summary>
    public static void Build(ReadOnlySpan<byte> level0, int width, int height, Span<byte> chain, int channels = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chain.Length, ChainBytes(width, height, channels), nameof(chain));
        level0[..(width * height * channels)].CopyTo(chain);
        var from = 0;
        int pw = width, ph = height;
        while (pw > 1 || ph > 1)
        {
            var w = Math.Max(1, pw / 2);
            var h = Math.Max(1, ph / 2);
            var to = from + pw * ph * channels;
            for (var y = 0; y < h; y++)
            {
                var y0 = Math.Min(2 * y, ph - 1) * pw;
                var y1 = Math.Min(2 * y + 1, ph - 1) * pw;
                for (var x = 0; x < w; x++)
                {
                    var x0 = Math.Min(2 * x, pw - 1);
                    var x1 = Math.Min(2 * x + 1, pw - 1);
                    int a = from + (y0 + x0) * channels, b = from + (y0 + x1) * channels, c = from + (y1 + x0) * channels, d = from + (y1 + x1) * channels;
                    var o = to + (y * w + x) * channels;
                    for (var k = 0; k < channels; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            from = to;
            pw = w;
            ph = h;
        }
    }

    /// <summary>A raylib image of premultiplied pixels (RGBA or grey and alpha) with its whole chain; unload it as any other.</summary>
    public static Image Of(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format = PixelFormat.UncompressedR8G8B8A8)
    {
        var channels = Channels(format);
        var bytes = ChainBytes(width, height, channels);
        var data = (byte*)RL.MemAlloc((uint)bytes);
        Build(pixels, width, height, new Span<byte>(data, bytes), channels);
        return new Image { Data = data, Width = width, Height = height, Mipmaps = Levels(width, height), Format = format };
    }

    /// <summary>Replaces a premultiplied image by one with its chain, built from its first level.</summary>
    public static void Add(ref Image image)
    {
        // raylib's premultiply keeps the picture's format: the glyph atlases stay grey and alpha.
        if (image.Format is not (PixelFormat.UncompressedR8G8B8A8 or PixelFormat.UncompressedGrayAlpha))
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var with = Of(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * Channels(image.Format)), image.Width, image.Height, image.Format);
        RL.UnloadImage(image);
        image = with;
    }

    private static int Channels(PixelFormat format) => format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
}
