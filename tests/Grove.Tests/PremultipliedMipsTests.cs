using Grove.Render;

namespace Grove.Tests;

public class PremultipliedMipsTests
{
    // A premultiplied white disc with a soft rim on a clear ground, as the sprite painter makes one.
    private static byte[] SoftDisc(int size)
    {
        var pixels = new byte[size * size * 4];
        var centre = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                var cover = Math.Clamp(size * 0.4f - d, 0f, 1f);
                var v = (byte)MathF.Round(cover * 255f);
                pixels.AsSpan((y * size + x) * 4, 4).Fill(v);
            }
        return pixels;
    }

    [Theory]
    [InlineData(16, 16, 4)]
    [InlineData(8, 2, 4)]
    [InlineData(5, 3, 4)]
    [InlineData(8, 4, 2)] // the glyph atlases: grey and alpha
    public void Every_level_halves_down_to_one_texel_and_averages_the_one_above(int width, int height, int channels)
    {
        var level0 = new byte[width * height * channels];
        new Random(width * 31 + height).NextBytes(level0);
        var chain = new byte[PremultipliedMips.ChainBytes(width, height, channels)];
        PremultipliedMips.Build(level0, width, height, chain, channels);

        Assert.Equal(level0, chain[..level0.Length]);
        // The first level's first texel is the rounded mean of the 2×2 block it stands for.
        var next = level0.Length;
        var row = width * channels;
        for (var k = 0; k < channels; k++)
        {
            var sum = level0[k] + level0[channels + k] + level0[row + k] + level0[row + channels + k];
            Assert.Equal((sum + 2) / 4, chain[next + k]);
        }
        var (w, h, levels, bytes) = (width, height, 1, width * height * channels);
        while (w > 1 || h > 1)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += w * h * channels;
            levels++;
        }
        Assert.Equal(levels, PremultipliedMips.Levels(width, height));
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void A_soft_edge_keeps_no_more_colour_than_cover_at_any_level()
    {
        const int Size = 64;
        var chain = new byte[PremultipliedMips.ChainBytes(Size, Size)];
        PremultipliedMips.Build(SoftDisc(Size), Size, Size, chain);

        // Premultiplied colour above its alpha is light added where the picture is clear: a fringe.
        for (var i = 0; i < chain.Length; i += 4)
            Assert.True(chain[i] <= chain[i + 3] && chain[i + 1] <= chain[i + 3] && chain[i + 2] <= chain[i + 3], $"byte {i}: colour above cover");
        // The smallest levels still hold the disc's share of the square: about half.
        Assert.InRange(chain[^1], 100, 160);
    }
}
