namespace Grove.Engine;

/// <summary>An image for the interface: a named procedural sprite the renderer draws by code, or a picture.</summary>
public sealed class Sprite
{
    public Sprite(string name) => Name = name;

    public Sprite(string name, Picture picture)
    {
        Name = name;
        Picture = picture;
    }

    public string Name { get; }
    public Picture? Picture { get; }

    static readonly Dictionary<string, Sprite> Shared = new();

    /// <summary>The shared sprite of a procedural name ("coin", "hand_open", …); the renderer knows how to draw it.</summary>
    public static Sprite Named(string name)
    {
        lock (Shared)
        {
            if (!Shared.TryGetValue(name, out var s)) Shared[name] = s = new Sprite(name);
            return s;
        }
    }

    public static Sprite FromPicture(Picture picture, string name = "picture") => new(name, picture);

    public override string ToString() => Name;
}
