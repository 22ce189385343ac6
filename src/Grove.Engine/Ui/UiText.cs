namespace Grove.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A line (or lines) of text in its rectangle; font size in reference pixels. The text is written in
/// English and shown in the player's language (see <see cref="Strings"/>); a text made of symbols
/// alone ("II", "X") says <see cref="translate"/> false. The player's text size enlarges it (see
/// <see cref="UiSystem.TextScale"/>), and a text too long for its box wraps or shrinks to fit it.
/// </summary>
public sealed class UiText : UiElement
{
    [PlayerText] public string text = "";
    public float fontSize = 64f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Center;
    public bool outline = true;
    public bool translate = true;

    /// <summary>Grows with the player's text size; the logo and the developer's readout keep theirs.</summary>
    public bool followsTextSize = true;

    private object[]? parts;
    private string? template;
    private string? partsText;
    private string? built;
    private int builtVersion;

    private string? fittedFor;
    private float fittedWidth, fittedHeight, fittedPx;
    private FittedText fitted;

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

    /// <summary>The font size asked for in screen pixels: the layout's scale, the object's and the player's text size.</summary>
    public float FontPx => followsTextSize ? DesignedPx * Runtime.Ui.TextScale : DesignedPx;

    /// <summary>The font size in screen pixels before the player's text size: the layout's scale and the object's.</summary>
    private float DesignedPx
    {
        get
        {
            var input = Runtime.Input;
            return fontSize * UiLayout.Scale(input.ScreenWidth, input.ScreenHeight) * MathF.Abs(Transform.LocalScale.Y);
        }
    }

    /// <summary>What is drawn: the shown text broken into lines and sized to fit the box (kept until the text, box or size changes).</summary>
    public FittedText Fitted
    {
        get
        {
            var shown = Shown(Runtime.Strings);
            var rect = ScreenRect;
            // Fitted at the object's own scale of 1: a pulsing label scales box and text alike, so it fits once, not every frame.
            var s = MathF.Abs(Transform.LocalScale.Y);
            if (s == 0f) return new FittedText(shown, 0f, 0, 0f, 0f);
            var (width, height, px) = (rect.Width / s, rect.Height / s, FontPx / s);
            if (!ReferenceEquals(shown, fittedFor) || width != fittedWidth || height != fittedHeight || px != fittedPx)
            {
                fitted = TextFit.Fit(InterfaceFont.Shipped, shown, width, height, px, DesignedPx / s);
                (fittedFor, fittedWidth, fittedHeight, fittedPx) = (shown, width, height, px);
            }
            return s == 1f ? fitted : fitted with { Px = fitted.Px * s, Width = fitted.Width * s, Height = fitted.Height * s };
        }
    }

    /// <summary>The part of the box the drawn lines cover (they stand centred in it, aligned across it); origin bottom-left.</summary>
    public UiRect InkRect
    {
        get
        {
            var r = ScreenRect;
            var f = Fitted;
            var x = alignment switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - f.Width,
                _ => r.X + (r.Width - f.Width) * 0.5f,
            };
            return new UiRect(x, r.Y + (r.Height - f.Height) * 0.5f, f.Width, f.Height);
        }
    }
}
