/*
 * Maps names to picture generators and caches the texture built from each, with one lock guarding
 * both tables so they change together.
 */
namespace Grove.Engine;

/// <summary>
/// Procedural textures by name. Game code registers generators; content names them. Each is made
/// once, on first use, and shared.
/// </summary>
public static class TextureLibrary
{
    private static readonly Dictionary<string, Func<Picture>> Generators = new();
    private static readonly Dictionary<string, Texture> Made = new();
    private static readonly object Gate = new();

    public static void Register(string name, Func<Picture> generator)
    {
        lock (Gate)
        {
            Generators[name] = generator;
            // Dropping the cached texture makes the next Get run the new generator; holders of the
            // old Texture keep it unchanged.
            Made.Remove(name);
        }
    }

    public static bool Has(string name)
    {
        lock (Gate) return Generators.ContainsKey(name);
    }

    public static IReadOnlyCollection<string> Names
    {
        // Copied under the lock, so callers can enumerate while others register.
        get { lock (Gate) return Generators.Keys.ToArray(); }
    }

    public static Texture Get(string name)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(name, out var t)) return t;
            if (!Generators.TryGetValue(name, out var gen)) throw new KeyNotFoundException($"No texture named '{name}'.");
            // Runs inside the lock, so concurrent callers share one result; if the generator
            // throws, nothing is cached and the next Get tries again.
            t = new Texture(name, gen());
            Made[name] = t;
            return t;
        }
    }
}
