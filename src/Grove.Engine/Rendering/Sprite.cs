namespace Grove.Engine;

/// <summary>An image for the interface: a named procedural sprite the renderer draws by code, or a picture.</summary>
public sealed class Sprite
{
    public Sprite(string name)
    {
        Name = name;
        Painter = name;
    }

    public Sprite(string name, Picture picture)
    {
        Name = name;
        Painter = name;
        Picture = picture;
    }

    public string Name { get; }
    public Picture? Picture { get; }

    /// <summary>Which of the renderer's painters draws a named sprite (content/sprites.json says; code-made ones use their name).</summary>
    public string Painter { get; private set; }

    private static readonly Dictionary<string, Sprite> Shared = new();
    private static readonly HashSet<string> Painters = new(StringComparer.Ordinal);

    /// <summary>The renderer names the painters it has, so content checks find a misspelt one even headless.</summary>
    public static void RegisterPainters(IEnumerable<string> names)
    {
        lock (Painters) Painters.UnionWith(names);
    }

    /// <summary>True for a registered painter, and for any name while no renderer has registered (engine-only tools).</summary>
    public static bool IsKnownPainter(string name)
    {
        lock (Painters) return Painters.Count == 0 || Painters.Contains(name);
    }

    public static IReadOnlyCollection<string> KnownPainters
    {
        get { lock (Painters) return Painters.ToArray(); }
    }

    /// <summary>The shared sprite of a name, drawn by the given painter (a content reload may change it).</summary>
    public static Sprite Named(string name, string painter)
    {
        var s = Named(name);
        s.Painter = painter;
        return s;
    }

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
