namespace Grove.Engine;

/// <summary>
/// A setting stored as one of a few words: its key, what it reads as when no known word is stored,
/// and the words it may hold. Read and written through <see cref="SettingsReader"/>.
/// </summary>
public sealed class WordSetting
{
    private readonly string[] words;

    public WordSetting(string key, string fallback, params string[] words)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(words);
        if (Array.IndexOf(words, fallback) < 0)
            throw new ArgumentOutOfRangeException(nameof(fallback), $"{key}: the default \"{fallback}\" is not one of its words.");
        Key = key;
        Default = fallback;
        this.words = [.. words];
    }

    public string Key { get; }
    public string Default { get; }
    public IReadOnlyList<string> Words => words;

    public bool Allows(string word) => Array.IndexOf(words, word) >= 0;

    public override string ToString() => Key;
}
