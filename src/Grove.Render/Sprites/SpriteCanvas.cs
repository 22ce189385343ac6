namespace Grove.Render;

/// <summary>
/// A small premultiplied RGBA canvas the procedural sprites are painted on: each layer is a
/// shape (signed distance) and a paint, composited over what is there with anti-aliased edges.
/// Points are in units of the canvas's shorter side, origin top-left, y down.
/// </summary>
internal sealed class SpriteCanvas
{
    private readonly Vector4[] pixels;
    private readonly float unit;

    public SpriteCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        unit = Math.Min(width, height);
        pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>One canvas pixel in shape units, for outline and line widths that must stay crisp.</summary>
    public float Pixel => 1f / unit;

    /// <summary>Paints a shape; paint gives the straight (not premultiplied) colour at a point.</summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Vector4> paint)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2((x + 0.5f) / unit, (y + 0.5f) / unit);
                var coverage = Math.Clamp(0.5f - shape(p) * unit, 0f, 1f);
                if (coverage <= 0f) continue;
                Over(ref pixels[y * Width + x], paint(p), coverage);
            }
    }

    public void Fill(Func<Vector2, float> shape, Vector4 colour) => Fill(shape, _ => colour);

    /// <summary>Paints every pixel with an alpha given by a function of the point, for soft gradients.</summary>
    public void Shade(Func<Vector2, Vector4> paint)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                Over(ref pixels[y * Width + x], paint(new Vector2((x + 0.5f) / unit, (y + 0.5f) / unit)), 1f);
    }

    private static void Over(ref Vector4 dst, Vector4 colour, float coverage)
    {
        var a = Math.Clamp(colour.W * coverage, 0f, 1f);
        var src = new Vector4(colour.X * a, colour.Y * a, colour.Z * a, a);
        dst = src + dst * (1f - a);
    }

    /// <summary>Premultiplied RGBA bytes, top row first.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            bytes[i * 4] = RenderColors.ToByte(p.X);
            bytes[i * 4 + 1] = RenderColors.ToByte(p.Y);
            bytes[i * 4 + 2] = RenderColors.ToByte(p.Z);
            bytes[i * 4 + 3] = RenderColors.ToByte(p.W);
        }
        return bytes;
    }
}
