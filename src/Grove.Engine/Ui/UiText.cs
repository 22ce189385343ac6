namespace Grove.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A line (or lines) of text in its rectangle; font size in reference pixels. The text is written in
/// English and shown in the player's language (see <see cref="Strings"/>); a text made of symbols
/// alone ("II", "X") says <see cref="translate"/> false.
/// </summary>
public sealed class UiText : UiElement
{
    [PlayerText] public string text = "";
    public float fontSize = 64f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Center;
    public bool outline = true;
    public bool translate = true;

    private object[]? parts;
    private string? template;
    private string? partsText;
    private string? built;
    private int builtVersion;

    /// <summary>
    /// A text built from parts: a template such as "Level {0}" and what goes in it. <see cref="text"/>
    /// becomes the English sentence (what the log or a test reads); the player reads it in the current language.
    /// </summary>
    public void SetText(string template, params object[] values)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(values);
        text = string.Format(System.Globalization.CultureInfo.InvariantCulture, template, values);
        this.template = template;
        parts = values;
        partsText = text;
        built = null;
    }

    /// <summary>What the player reads: the text in the language of <paramref name="strings"/>, its parts put in.</summary>
    public string Shown(Strings strings)
    {
        ArgumentNullException.ThrowIfNull(strings);
        if (!translate) return text;
        // A plain assignment to text after SetText leaves the template behind.
        if (parts == null || !ReferenceEquals(partsText, text)) return strings[text];
        if (built == null || builtVersion != strings.Version)
        {
            built = strings.Format(template!, parts);
            builtVersion = strings.Version;
        }
        return built;
    }
}
