using StbImageWriteSharp;

namespace Grove.Render;

/// <summary>
/// The program's icon, painted by the sprite code like everything else on screen: a round fruit
/// tree on a sky tile. The window, the desktop entry and the Windows executable all show it.
/// </summary>
public static class AppIcon
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector4 Ink = new(0.13f, 0.1f, 0.12f, 1f);

    /// <summary>Straight (not premultiplied) RGBA bytes, top row first, as window systems take icons.</summary>
    public static byte[] Rgba(int size)
    {
        var bytes = Paint(size).ToBytes();
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = bytes[i + 3];
            // Alpha 0 would divide by zero and alpha 255 needs no change. In between, adding a / 2
            // rounds to nearest: colour 64 at alpha 128 gives (16320 + 64) / 128 = 128.
            if (a is 0 or 255) continue;
            for (var c = 0; c < 3; c++) bytes[i + c] = (byte)Math.Min(255, (bytes[i + c] * 255 + a / 2) / a);
        }
        return bytes;
    }

    public static byte[] Png(int size)
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(Rgba(size), size, size, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>A Windows .ico holding one PNG image per size (256 at most).</summary>
    public static byte[] Ico(params int[] sizes)
    {
        // Encoded before anything is written, because the directory ahead of the images needs
        // their lengths.
        var images = new byte[sizes.Length][];
        for (var i = 0; i < sizes.Length; i++) images[i] = Png(sizes[i]);
        using var output = new MemoryStream();
        using var w = new BinaryWriter(output);
        // The casts set the field widths, since BinaryWriter writes as many bytes as the
        // argument's type has, low byte first.
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)sizes.Length);
        // Image data starts after the 6-byte header and one 16-byte entry per size, so at 38 for
        // two sizes.
        var offset = 6 + 16 * sizes.Length;
        for (var i = 0; i < sizes.Length; i++)
        {
            // A size byte of 0 means 256.
            w.Write((byte)(sizes[i] & 0xFF));
            w.Write((byte)(sizes[i] & 0xFF));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return output.ToArray();
    }

    /// <summary>
    /// A macOS .icns holding every size the system asks for, 16 to 1024 pixels, as PNG: each plain
    /// size and each double-density one (the same picture at twice the pixels) under its own type.
    /// </summary>
    public static byte[] Icns()
    {
        ReadOnlySpan<(string Type, int Size)> entries =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
            ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
        ];
        var pngs = new Dictionary<int, byte[]>();
        using var body = new MemoryStream();
        foreach (var (type, size) in entries)
        {
            if (!pngs.TryGetValue(size, out var png)) pngs[size] = png = Png(size);
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            WriteBigEndian(body, 8 + png.Length);
            body.Write(png);
        }
        using var output = new MemoryStream();
        output.Write("icns"u8);
        WriteBigEndian(output, 8 + (int)body.Length);
        body.WriteTo(output);
        return output.ToArray();
    }

    private static void WriteBigEndian(Stream stream, int value)
    {
        Span<byte> word = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(word, value);
        stream.Write(word);
    }

    private static SpriteCanvas Paint(int size)
    {
        if (size is < 8 or > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "icons are 8 to 1024 pixels");
        var c = new SpriteCanvas(size, size);
        var half = new Vector2(0.47f, 0.47f);
        c.Fill(p => Sdf.RoundedBox(p, Centre, half, 0.2f), p =>
            Vector4.Lerp(new Vector4(0.55f, 0.82f, 0.98f, 1f), new Vector4(0.3f, 0.66f, 0.93f, 1f), p.Y));
        c.Fill(p => Sdf.Intersect(Sdf.Ellipse(p, new Vector2(0.5f, 0.93f), new Vector2(0.5f, 0.16f)), Sdf.RoundedBox(p, Centre, half, 0.2f)),
            new Vector4(0.45f, 0.78f, 0.3f, 1f));

        var outline = MathF.Max(0.025f, 1.2f * c.Pixel);
        Func<Vector2, float> trunk = p => Sdf.Capsule(p, new Vector2(0.5f, 0.8f), new Vector2(0.5f, 0.5f), 0.065f);
        c.Fill(p => trunk(p) - outline, Ink);
        c.Fill(trunk, new Vector4(0.55f, 0.34f, 0.18f, 1f));

        Func<Vector2, float> crown = p => Sdf.SmoothUnion(
            Sdf.SmoothUnion(Sdf.Circle(p, new Vector2(0.5f, 0.34f), 0.22f), Sdf.Circle(p, new Vector2(0.32f, 0.48f), 0.16f), 0.06f),
            Sdf.Circle(p, new Vector2(0.68f, 0.48f), 0.16f), 0.06f);
        c.Fill(p => crown(p) - outline, Ink);
        c.Fill(crown, p => Vector4.Lerp(new Vector4(0.5f, 0.85f, 0.32f, 1f), new Vector4(0.22f, 0.6f, 0.2f, 1f), Math.Clamp((p.Y - 0.15f) / 0.5f, 0f, 1f)));

        foreach (var fruit in (ReadOnlySpan<Vector2>)[new(0.4f, 0.32f), new(0.62f, 0.4f), new(0.36f, 0.52f), new(0.58f, 0.56f)])
        {
            c.Fill(p => Sdf.Circle(p, fruit, 0.048f), new Vector4(0.9f, 0.2f, 0.18f, 1f));
            c.Fill(p => Sdf.Circle(p, fruit - new Vector2(0.015f, 0.015f), 0.016f), new Vector4(1f, 0.85f, 0.8f, 0.9f));
        }
        return c;
    }
}
