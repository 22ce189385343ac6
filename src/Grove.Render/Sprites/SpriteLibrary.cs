namespace Grove.Render;

/// <summary>
/// Textures of the interface's sprites: named ones painted by code on first use, picture ones
/// uploaded once per picture. A name this renderer does not know draws as a plain rectangle.
/// </summary>
sealed unsafe class SpriteLibrary : IDisposable
{
    readonly Dictionary<string, SpriteTexture> named = new();
    readonly GpuTextures textures;
    readonly Log log;

    public SpriteLibrary(GpuTextures textures, Log log)
    {
        this.textures = textures;
        this.log = log;
    }

    public SpriteTexture Get(Sprite sprite)
    {
        if (sprite.Picture != null) return new SpriteTexture(textures.Get(sprite.Picture), 0f, 0f);
        if (named.TryGetValue(sprite.Name, out var t)) return t;
        t = Paint(sprite.Name);
        named.Add(sprite.Name, t);
        return t;
    }

    SpriteTexture Paint(string name)
    {
        var painted = ProceduralSprites.Paint(name);
        if (painted == null)
        {
            log.Warn($"renderer: no sprite named '{name}'; drawing a plain rectangle.");
            return Get(Sprite.Named("white"));
        }
        return new SpriteTexture(Upload(painted.Canvas), painted.Border, painted.CornerReference);
    }

    static Texture2D Upload(SpriteCanvas canvas)
    {
        var bytes = canvas.ToBytes();
        Texture2D tex;
        fixed (byte* pixels = bytes)
        {
            var image = new Image
            {
                Data = pixels,
                Width = canvas.Width,
                Height = canvas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = RL.LoadTextureFromImage(image);
        }
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        // Unknown names share the plain texture: unload each texture once.
        var unloaded = new HashSet<uint>();
        foreach (var t in named.Values)
            if (unloaded.Add(t.Texture.Id)) RL.UnloadTexture(t.Texture);
        named.Clear();
    }
}
