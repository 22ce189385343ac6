namespace Grove.Render;

/// <summary>
/// Mip chains for premultiplied RGBA (painted sprites, the glyph atlas): each level is the plain
/// average of four texels of the one above. raylib's own chain weights colour by alpha, which suits
/// straight alpha but divides a premultiplied edge's faint colour by its faint alpha, and a sprite
/// drawn small then wears a light fringe (the counter's coin did).
/// </summary>
public static unsafe class PremultipliedMips
{
    /// <summary>Levels down to 1×1, each half the one above (rounded down, at least 1), as GL and raylib count them.</summary>
    public static int Levels(int width, int height) => Chain(width, height).Levels;

    /// <summary>Bytes of the whole chain, level 0 first.</summary>
    public static int ChainBytes(int width, int height) => Chain(width, height).Bytes;

    static (int Levels, int Bytes) Chain(int width, int height)
    {
        var (levels, bytes) = (1, width * height * 4);
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += w * h * 4;
        }
        return (levels, bytes);
    }

    /// <summary>Writes <paramref name="level0"/> and every smaller level after it into <paramref name="chain"/>.</summary>
    public static void Build(ReadOnlySpan<byte> level0, int width, int height, Span<byte> chain)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chain.Length, ChainBytes(width, height), nameof(chain));
        level0[..(width * height * 4)].CopyTo(chain);
        var from = 0;
        int pw = width, ph = height;
        while (pw > 1 || ph > 1)
        {
            var w = Math.Max(1, pw / 2);
            var h = Math.Max(1, ph / 2);
            var to = from + pw * ph * 4;
            for (var y = 0; y < h; y++)
            {
                var y0 = Math.Min(2 * y, ph - 1) * pw;
                var y1 = Math.Min(2 * y + 1, ph - 1) * pw;
                for (var x = 0; x < w; x++)
                {
                    var x0 = Math.Min(2 * x, pw - 1);
                    var x1 = Math.Min(2 * x + 1, pw - 1);
                    int a = from + (y0 + x0) * 4, b = from + (y0 + x1) * 4, c = from + (y1 + x0) * 4, d = from + (y1 + x1) * 4;
                    var o = to + (y * w + x) * 4;
                    for (var k = 0; k < 4; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            from = to;
            pw = w;
            ph = h;
        }
    }

    /// <summary>A raylib image of premultiplied RGBA pixels with its whole chain; unload it as any other.</summary>
    public static Image Of(ReadOnlySpan<byte> pixels, int width, int height)
    {
        var bytes = ChainBytes(width, height);
        var data = (byte*)RL.MemAlloc((uint)bytes);
        Build(pixels, width, height, new Span<byte>(data, bytes));
        return new Image { Data = data, Width = width, Height = height, Mipmaps = Levels(width, height), Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Replaces a premultiplied RGBA image (no chain yet) by one with its chain; other formats get raylib's.</summary>
    public static void Add(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Mipmaps != 1)
        {
            RL.ImageMipmaps(ref image);
            return;
        }
        var with = Of(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        RL.UnloadImage(image);
        image = with;
    }
}
