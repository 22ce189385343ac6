using Grove.Engine;
using static Grove.Game.ProceduralTexture;

namespace Grove.Game;

/// <summary>
/// The procedural bark that branch materials name as "bark". It is light and nearly grey so the
/// material colour gives each level its own wood. The bark's u runs once round a branch and v
/// from base to tip, so the fissures run along v and wander only a little across u.
/// </summary>
public static class BarkTexture
{
    public const string Name = "bark";

    private const int Width = 128;
    private const int Height = 256;
    private const int Fissures = 10;

    public static void Register()
    {
        if (!TextureLibrary.Has(Name)) TextureLibrary.Register(Name, Make);
    }

    public static Picture Make()
    {
        var picture = new Picture(Width, Height);
        var pixels = picture.Pixels;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var shade = Shade(x / (float)Width, y / (float)Height);
                var o = (y * Width + x) * 3;
                pixels[o] = ToByte(shade * 1.00f);
                pixels[o + 1] = ToByte(shade * 0.93f);
                pixels[o + 2] = ToByte(shade * 0.86f);
            }
        }
        return picture;
    }

    // Brightness 0..1: a light base, dark wandering fissures along the branch, fine grain, and a
    // few knots.
    private static float Shade(float u, float v)
    {
        var wander = 0.35f * (Noise(u * 3f, v * 6f, 11) - 0.5f);
        var across = (u + wander / Fissures) * Fissures;
        var distance = MathF.Abs(across - MathF.Round(across));
        var fissure = MathX.SmoothStep(0f, 1f, distance / 0.22f);
        var grain = Noise(u * 48f, v * 10f, 3);
        var patches = Noise(u * 4f, v * 8f, 7);
        var shade = 0.55f + 0.3f * fissure + 0.1f * grain + 0.08f * patches;
        return MathX.Clamp01(shade * Knot(u, v));
    }

    private static float Knot(float u, float v)
    {
        var d = Math.Min(Distance(u, v, 0.3f, 0.35f), Distance(u, v, 0.75f, 0.7f));
        return 0.75f + 0.25f * MathX.SmoothStep(0f, 1f, d / 0.05f);
    }

    private static float Distance(float u, float v, float cu, float cv)
    {
        var du = u - cu;
        var dv = (v - cv) * 0.5f;
        return MathF.Sqrt(du * du + dv * dv);
    }
}
