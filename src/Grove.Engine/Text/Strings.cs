using System.Globalization;

namespace Grove.Engine;

/// <summary>
/// The words the player reads, in the chosen language. Code and content write their texts in
/// English; that English is the key each language's table maps to its own text, so a text no table
/// has yet still shows (in English) rather than as a blank. Texts built from parts are templates
/// such as "Level {0}", so a translation can put the number where its sentence needs it.
/// </summary>
public sealed class Strings
{
    public const string English = "en";

    /// <summary>The languages the game speaks, in the order the settings row steps through them.</summary>
    public static readonly string[] Languages = [English, "de", "es"];

    /// <summary>The player's language; first chosen from the system's.</summary>
    public static readonly WordSetting Setting = new(SettingKey, English, Languages);

    public const string SettingKey = "settings.language";

    private StringTables tables = StringTables.Empty;
    private IReadOnlyDictionary<string, string>? current;
    private string language = English;

    /// <summary>Changes whenever what a text shows may have changed (a new language or new tables), so cached texts know to rebuild.</summary>
    public int Version { get; private set; }

    public string Language
    {
        get => language;
        set
        {
            if (!Setting.Allows(value)) throw new ArgumentException($"\"{value}\" is not a language of the game.", nameof(value));
            if (value == language) return;
            language = value;
            Reselect();
        }
    }

    public StringTables Tables
    {
        get => tables;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            tables = value;
            Reselect();
        }
    }

    /// <summary>The current language's text for an English source text; the source itself where the table has none.</summary>
    public string this[string source] =>
        current != null && source.Length > 0 && current.TryGetValue(source, out var shown) ? shown : source;

    /// <summary>
    /// The template in the current language with its parts put in: numbers as plain digits, words
    /// (an item's name, "On") in the current language too.
    /// </summary>
    public string Format(string template, params object[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var shown = new object[parts.Length];
        for (var i = 0; i < parts.Length; i++) shown[i] = parts[i] is string word ? this[word] : parts[i];
        try
        {
            return string.Format(CultureInfo.InvariantCulture, this[template], shown);
        }
        catch (FormatException)
        {
            // A translation with a broken placeholder still says something: the English does.
            return string.Format(CultureInfo.InvariantCulture, template, shown);
        }
    }

    private void Reselect()
    {
        current = tables.For(language);
        Version++;
    }
}
