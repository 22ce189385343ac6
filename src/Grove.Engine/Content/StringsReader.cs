/*
 * Loads the translation tables in two passes. Read first turns each listed file into a table,
 * refusing names that are not allowed languages; it then walks the known languages, which is how a
 * missing file is noticed. The second pass needs the first complete, because CheckAgainst compares
 * each table with the English one. Problems go to the error callback and stop nothing: the tables
 * that loaded are returned even when errors were reported.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Grove.Engine;

/// <summary>
/// Reads strings/LANG.json, one table per language mapping English source texts to that language's
/// text, and checks them: every language has every key of en.json and every text the content shows,
/// no key en.json lacks, and the same placeholders as its source. Each gap is one line naming its file.
/// </summary>
internal static partial class StringsReader
{
    public const string Folder = "strings";

    public static StringTables Read(ContentSource source, Func<string, JsonElement?> parse, Action<string, string> error, IReadOnlyList<(string Text, string File)> contentTexts)
    {
        var files = source.Files(Folder, ".json");
        // With no files at all there are no translations and no errors; once one file exists, each
        // language needs its own.
        if (files.Count == 0) return StringTables.Empty;
        var tables = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
        foreach (var path in files)
        {
            // Cuts off the folder, its slash and the extension: "strings/de.json" gives "de". A
            // file in a subfolder keeps that part, as in "old/de".
            var language = path[(Folder.Length + 1)..^".json".Length];
            if (!Strings.Setting.Allows(language))
            {
                error(source.Display(path), $"not a language the game speaks ({string.Join(", ", Strings.Languages)})");
                continue;
            }
            if (parse(path) is { } json) tables[language] = ReadTable(json, text => error(source.Display(path), text));
        }
        // Stays null when the English file gave no table; the checks against its keys are then
        // skipped and the others still run.
        tables.TryGetValue(Strings.English, out var english);
        foreach (var language in Strings.Languages)
        {
            var display = source.Display($"{Folder}/{language}.json");
            if (!source.FileExists($"{Folder}/{language}.json"))
            {
                error(display, "file not found: every language needs its table");
                continue;
            }
            // The file exists but gave no table. Comparing an empty one instead would report each
            // text as missing.
            if (!tables.TryGetValue(language, out var table)) continue;
            CheckAgainst(table, english, contentTexts, language, message => error(display, message));
        }
        return new StringTables(tables);
    }

    private static Dictionary<string, string> ReadTable(JsonElement json, Action<string> error)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (json.ValueKind != JsonValueKind.Object)
        {
            error($"expected an object of texts by their English source, got {JsonValues.Got(json)}");
            return table;
        }
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name == "$schema") continue;
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                // Reported once: the key is there, its text is not; it shows in English meanwhile.
                error($"\"{p.Name}\": expected a text, got {JsonValues.Got(p.Value)}");
                // The key stands in as its own text, so CheckAgainst finds it present with
                // matching placeholders.
                table.TryAdd(p.Name, p.Name);
            }
            else if (!table.TryAdd(p.Name, p.Value.GetString()!)) error($"\"{p.Name}\" is there twice");
        }
        return table;
    }

    private static void CheckAgainst(IReadOnlyDictionary<string, string> table, IReadOnlyDictionary<string, string>? english,
        IReadOnlyList<(string Text, string File)> contentTexts, string language, Action<string> error)
    {
        // Shared by both loops below, so a text shown by two files, or shown and also a key of
        // en.json, is reported once, with the first reason found.
        var reported = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (text, file) in contentTexts)
            if (!table.ContainsKey(text) && reported.Add(text)) error($"lacks \"{text}\" (shown by {file})");
        if (english != null)
            foreach (var key in english.Keys)
                if (!table.ContainsKey(key) && reported.Add(key)) error($"lacks \"{key}\" (a key of en.json)");
        foreach (var (key, shown) in table)
        {
            // A key unknown to en.json gets this error alone; its placeholders are not compared as
            // well.
            if (language != Strings.English && english != null && !english.ContainsKey(key))
                error($"\"{key}\" is no key of en.json");
            else if (!SamePlaceholders(key, shown))
                error($"\"{key}\": the text's placeholders ({Placeholders(key)}) differ from its translation's ({Placeholders(shown)})");
        }
    }

    private static bool SamePlaceholders(string a, string b) => Placeholders(a) == Placeholders(b);

    /// <summary>
    /// Reduces a text to its distinct placeholders in ordinal order, so position and repetition do
    /// not count: "{1} of {0}" and "{0}/{1} ({0})" both give "{0} {1}".
    /// </summary>
    private static string Placeholders(string text)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in Placeholder().Matches(text)) found.Add(m.Value);
        return string.Join(" ", found);
    }

    /// <summary>
    /// Matches bare numbers in braces; "{name}" and "{0:F1}" count as plain text.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();
}
