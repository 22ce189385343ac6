namespace Grove.Engine;

/// <summary>
/// In-memory store. Used directly by tests and as the working copy behind <see cref="SqliteStore"/>,
/// so both share one set of key rules.
/// </summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public int GetInt(string key) => ints.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        ints[key] = value;
    }

    public void SetInts(params (string Key, int Value)[] values)
    {
        foreach (var (key, value) in values) SetInt(key, value);
    }

    public string GetString(string key) => strings.GetValueOrDefault(key) ?? "";

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        strings[key] = value;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        ints.Remove(key);
        strings.Remove(key);
    }

    internal bool TryGetInt(string key, out int value) => ints.TryGetValue(key, out value);

    internal bool TryGetString(string key, out string? value) => strings.TryGetValue(key, out value);
}
