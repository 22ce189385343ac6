namespace Grove.Engine;

/// <summary>Each language's table of texts, by English source text, as content/strings/ holds them.</summary>
public sealed class StringTables
{
    public static readonly StringTables Empty = new(new Dictionary<string, IReadOnlyDictionary<string, string>>());

    private readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> byLanguage;

    public StringTables(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> byLanguage)
    {
        ArgumentNullException.ThrowIfNull(byLanguage);
        this.byLanguage = byLanguage;
    }

    public IEnumerable<string> Languages => byLanguage.Keys;

    /// <summary>The language's table, or null when the content has none for it.</summary>
    public IReadOnlyDictionary<string, string>? For(string language) =>
        byLanguage.TryGetValue(language, out var table) ? table : null;
}
