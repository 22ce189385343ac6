using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>Draws a stand-in profile picture by code: a head-and-shoulders figure on a colour chosen by the user ID.</summary>
public static class ProfilePictureMaker
{
    public const int Size = 128;

    public static Picture Make(string userId)
    {
        var picture = new Picture(Size, Size);
        var background = BackgroundFor(userId);
        var figure = Color.Lerp(background, Color.White, 0.75f);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                picture.SetPixel(x, y, InFigure(x + 0.5f, y + 0.5f) ? figure : background);
        return picture;
    }

    // y counts rows from the top: the head sits above the middle, the shoulders rise from the bottom edge.
    private static bool InFigure(float x, float y)
    {
        var head = Square((x - 64f) / 26f) + Square((y - 50f) / 26f) <= 1f;
        var shoulders = Square((x - 64f) / 48f) + Square((y - 132f) / 48f) <= 1f;
        return head || shoulders;
    }

    private static float Square(float v) => v * v;

    private static Color BackgroundFor(string userId)
    {
        var hue = Fnv1a(userId) % 360 / 360f;
        return FromHue(hue, 0.55f, 0.75f);
    }

    // A stable hash: string.GetHashCode changes from run to run.
    private static uint Fnv1a(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text) hash = (hash ^ c) * 16777619u;
        return hash;
    }

    private static Color FromHue(float hue, float saturation, float value)
    {
        var h = hue * 6f;
        var sector = (int)h % 6;
        var f = h - MathF.Floor(h);
        var p = value * (1 - saturation);
        var q = value * (1 - saturation * f);
        var t = value * (1 - saturation * (1 - f));
        return sector switch
        {
            0 => new Color(value, t, p),
            1 => new Color(q, value, p),
            2 => new Color(p, value, t),
            3 => new Color(p, q, value),
            4 => new Color(t, p, value),
            _ => new Color(value, p, q),
        };
    }
}
