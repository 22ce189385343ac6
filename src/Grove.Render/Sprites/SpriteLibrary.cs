namespace Grove.Render;

/// <summary>
/// Textures of the interface's sprites: named ones painted by code on first use, picture ones
/// uploaded once per picture. A name this renderer does not know draws as a plain rectangle.
/// </summary>
sealed class SpriteLibrary : IDisposable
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
        var canvas = painted.Canvas;
        var texture = GpuTextures.Upload(canvas.ToBytes(), canvas.Width, canvas.Height, PixelFormat.UncompressedR8G8B8A8, repeat: false);
        return new SpriteTexture(texture, painted.Border, painted.CornerReference);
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
