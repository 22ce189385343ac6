namespace Grove.Render;

/// <summary>
/// Textures of the interface's sprites: named ones painted by code on worker threads from the
/// start and uploaded one a frame after the first frame (or at once when asked for sooner), so
/// neither start-up nor a first board waits for the painting; picture ones uploaded once per
/// picture. A name this renderer does not know draws as a plain rectangle.
/// </summary>
internal sealed class SpriteLibrary : IDisposable
{
    private readonly Dictionary<string, SpriteTexture> named = new();
    private readonly GpuTextures textures;
    private readonly Log log;
    private readonly Dictionary<string, Task<PaintedSprite?>> painting = new();
    private readonly Queue<string> toUpload = new();

    public SpriteLibrary(GpuTextures textures, Log log)
    {
        this.textures = textures;
        this.log = log;
        foreach (var name in ProceduralSprites.Names)
        {
            painting[name] = Task.Run(() => ProceduralSprites.Paint(name));
            toUpload.Enqueue(name);
        }
    }

    /// <summary>Uploads the next sprite painted ahead that nothing has asked for yet; call once a frame. False once none is left.</summary>
    public bool PrepareOne()
    {
        while (toUpload.Count > 0)
        {
            var name = toUpload.Peek();
            if (named.ContainsKey(name))
            {
                toUpload.Dequeue();
                continue;
            }
            // Still painting: try again next frame rather than wait here.
            if (!painting[name].IsCompleted) return true;
            toUpload.Dequeue();
            named.Add(name, Paint(name));
            return true;
        }
        return false;
    }

    public SpriteTexture Get(Sprite sprite)
    {
        if (sprite.Picture != null) return new SpriteTexture(textures.Get(sprite.Picture), 0f, 0f);
        // Keyed by painter: sprites.json may give two names one painter, and F5 may change a name's.
        if (named.TryGetValue(sprite.Painter, out var t)) return t;
        t = Paint(sprite.Painter);
        named.Add(sprite.Painter, t);
        return t;
    }

    private SpriteTexture Paint(string name)
    {
        var painted = painting.Remove(name, out var ahead) ? ahead.Result : ProceduralSprites.Paint(name);
        if (painted == null)
        {
            log.Warn($"renderer: no sprite painter named '{name}'; drawing a plain rectangle.");
            return Get(Sprite.Named("white"));
        }
        var canvas = painted.Canvas;
        var texture = GpuTextures.UploadPremultiplied(canvas.ToBytes(), canvas.Width, canvas.Height, repeat: false);
        return new SpriteTexture(texture, painted.Border, painted.CornerReference);
    }

    public void Dispose()
    {
        foreach (var task in painting.Values) task.Wait();
        // Unknown names share the plain texture: unload each texture once.
        var unloaded = new HashSet<uint>();
        foreach (var t in named.Values)
            if (unloaded.Add(t.Texture.Id)) RL.UnloadTexture(t.Texture);
        named.Clear();
    }
}
