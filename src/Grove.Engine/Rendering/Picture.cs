namespace Grove.Engine;

/// <summary>An RGB picture, 3 bytes a pixel, rows stored top row first; y counts rows from the top.</summary>
public sealed class Picture
{
    public Picture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 3)];
    }

    /// <summary>Wraps existing RGB24 pixels without copying them.</summary>
    public Picture(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != (long)width * height * 3)
        {
            throw new ArgumentException($"{width} × {height} RGB pixels need {(long)width * height * 3} bytes, got {pixels.Length}.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public static Picture Solid(int width, int height, Color color)
    {
        var picture = new Picture(width, height);
        byte r = Color.ToByte(color.R), g = Color.ToByte(color.G), b = Color.ToByte(color.B);
        byte[] pixels = picture.Pixels;
        for (int i = 0; i < pixels.Length; i += 3)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
        }

        return picture;
    }

    /// <summary>The pixel's colour, always opaque.</summary>
    public Color GetPixel(int x, int y)
    {
        int offset = Offset(x, y);
        return new Color(Pixels[offset] / 255f, Pixels[offset + 1] / 255f, Pixels[offset + 2] / 255f);
    }

    /// <summary>Stores the colour rounded to bytes; alpha is dropped.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        int offset = Offset(x, y);
        Pixels[offset] = Color.ToByte(color.R);
        Pixels[offset + 1] = Color.ToByte(color.G);
        Pixels[offset + 2] = Color.ToByte(color.B);
    }

    public byte[] EncodePng() => Png.Encode(this);

    /// <summary>Reads an 8-bit grey, RGB or RGBA PNG; throws InvalidDataException for anything else.</summary>
    public static Picture DecodePng(ReadOnlySpan<byte> data) => Png.Decode(data);

    private int Offset(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        return (y * Width + x) * 3;
    }
}
