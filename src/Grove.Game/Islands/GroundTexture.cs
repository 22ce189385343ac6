using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Light, nearly white ground textures that island materials tint: speckled grass, rippled sand,
/// faintly sparkling snow, and soil in layers (its v runs up the island's side). Made by code,
/// deterministic, registered under "ground_grass", "ground_sand", "ground_snow" and "ground_soil".
/// </summary>
public static class GroundTexture
{
    const int Size = 128;

    public static readonly string[] Names = ["ground_grass", "ground_sand", "ground_snow", "ground_soil"];

    public static void Register()
    {
        foreach (var name in Names)
        {
            var kind = name;
            if (!TextureLibrary.Has(kind)) TextureLibrary.Register(kind, () => Make(kind));
        }
    }

    static Picture Make(string kind)
    {
        var picture = new Picture(Size, Size);
        var pixels = picture.Pixels;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var u = x / (float)Size;
                var v = y / (float)Size;
                var (r, g, b) = kind switch
                {
                    "ground_sand" => Grey(0.86f + 0.08f * Noise(u * 64f, v * 64f, 5) + 0.06f * MathF.Sin((u * 9f + 0.6f * Noise(u * 4f, v * 4f, 9)) * MathF.Tau)),
                    "ground_snow" => Tint(0.93f + 0.05f * Noise(u * 24f, v * 24f, 2) + (Noise(u * 96f, v * 96f, 4) > 0.93f ? 0.07f : 0f), 0.97f, 1f),
                    "ground_soil" => Grey(0.78f + 0.12f * Noise(u * 8f, v * 40f, 6) + 0.1f * Noise(u * 60f, v * 60f, 8)),
                    _ => Tint(0.8f + 0.16f * Noise(u * 48f, v * 48f, 1) + 0.06f * Noise(u * 6f, v * 6f, 3), 1f, 0.9f),
                };
                var o = (y * Size + x) * 3;
                pixels[o] = ToByte(r);
                pixels[o + 1] = ToByte(g);
                pixels[o + 2] = ToByte(b);
            }
        }
        return picture;
    }

    static (float, float, float) Grey(float s) => (s, s, s);

    static (float, float, float) Tint(float s, float g, float b) => (s, s * g, s * b);

    // Smooth value noise on an integer lattice.
    static float Noise(float x, float y, int seed)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var a = Hash(ix, iy, seed);
        var b = Hash(ix + 1, iy, seed);
        var c = Hash(ix, iy + 1, seed);
        var d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    static byte ToByte(float value) => (byte)MathF.Round(MathX.Clamp01(value) * 255f);
}
