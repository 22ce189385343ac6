using Grove.Engine;
using static Grove.Game.ProceduralTexture;

namespace Grove.Game;

/// <summary>
/// Light, nearly white ground textures that island materials tint: speckled grass, rippled sand,
/// faintly sparkling snow, and soil in layers (its v runs up the island's side). Made by code,
/// deterministic, registered under "ground_grass", "ground_sand", "ground_snow" and "ground_soil".
/// </summary>
public static class GroundTexture
{
    private const int Size = 128;

    public static readonly string[] Names = ["ground_grass", "ground_sand", "ground_snow", "ground_soil"];

    public static void Register()
    {
        foreach (var name in Names)
        {
            var kind = name;
            if (!TextureLibrary.Has(kind)) TextureLibrary.Register(kind, () => Make(kind));
        }
    }

    private static Picture Make(string kind)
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

    private static (float, float, float) Grey(float s) => (s, s, s);

    private static (float, float, float) Tint(float s, float g, float b) => (s, s * g, s * b);
}
