namespace Grove.Render;

/// <summary>Uploads of engine pictures: material textures per (Texture, Version), interface pictures per Picture.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public int LastUsed;
    }

    private const int SweepEveryFrames = 300;

    private readonly Dictionary<Texture, Entry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Picture, Entry> pictures = new(ReferenceEqualityComparer.Instance);
    private int frame;

    public Texture2D Get(Texture texture)
    {
        if (textures.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                RL.UnloadTexture(e.Texture);
                e.Texture = Upload(texture.Picture, texture.Repeat);
                e.Version = texture.Version;
            }
        }
        else
        {
            e = new Entry { Texture = Upload(texture.Picture, texture.Repeat), Version = texture.Version };
            textures.Add(texture, e);
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    public Texture2D Get(Picture picture)
    {
        if (!pictures.TryGetValue(picture, out var e))
        {
            e = new Entry { Texture = Upload(picture, repeat: false) };
            pictures.Add(picture, e);
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    private static Texture2D Upload(Picture picture, bool repeat) =>
        Upload(picture.Pixels, picture.Width, picture.Height, PixelFormat.UncompressedR8G8B8, repeat);

    /// <summary>Tightly packed pixels, top row first, as a mipmapped texture with trilinear filtering.</summary>
    public static Texture2D Upload(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format, bool repeat)
    {
        Image image;
        fixed (byte* data = pixels)
            image = RL.ImageCopy(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format });
        // The mip chain is made on the CPU: under a software GL the first generated chain costs tens
        // of milliseconds of shader compiling, a hitch on whichever frame shows a new picture.
        RL.ImageMipmaps(ref image);
        return Load(image, repeat);
    }

    /// <summary>Premultiplied RGBA pixels (a painted sprite), with a chain that keeps its edges clean.</summary>
    public static Texture2D UploadPremultiplied(ReadOnlySpan<byte> pixels, int width, int height, bool repeat) =>
        Load(PremultipliedMips.Of(pixels, width, height), repeat);

    private static Texture2D Load(Image image, bool repeat)
    {
        var tex = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        RL.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Frees uploads nothing has drawn for a while (replaced pictures, finished snapshots).</summary>
    public void EndFrame()
    {
        if (++frame % SweepEveryFrames != 0) return;
        Sweep(textures);
        Sweep(pictures);
    }

    private void Sweep<TKey>(Dictionary<TKey, Entry> entries) where TKey : notnull
    {
        foreach (var (key, e) in entries)
        {
            if (frame - e.LastUsed < SweepEveryFrames) continue;
            RL.UnloadTexture(e.Texture);
            entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in textures.Values) RL.UnloadTexture(e.Texture);
        foreach (var e in pictures.Values) RL.UnloadTexture(e.Texture);
        textures.Clear();
        pictures.Clear();
    }
}
