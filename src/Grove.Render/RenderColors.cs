namespace Grove.Render;

/// <summary>Conversions from engine colours to raylib's byte colours.</summary>
internal static class RenderColors
{
    public static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);

    public static RlColor ToRl(in Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>The interface blends premultiplied colours, so a tint carries its alpha in its channels.</summary>
    public static RlColor Premultiplied(in Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new RlColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    public static Vector3 Rgb(in Color c) => new(c.R, c.G, c.B);
}
