using System.Text;

namespace Grove.Engine;

/// <summary>A text as it is drawn in its box: its lines, the font size they take and the room they cover.</summary>
public readonly record struct FittedText(string Text, float Px, int Lines, float Width, float Height);

/// <summary>
/// Makes a text fit its box rather than spill out of it: at the size asked for when it fits on its
/// lines, else broken between words onto more lines where the box is tall enough, else a little
/// smaller, step by step, until it fits. A label on a button keeps one line; a question wraps.
/// </summary>
public static class TextFit
{
    // Each step down is this much smaller; the last is the size a word as wide as the box needs.
    private const float Step = 0.94f;

    // Below this share of the asked size, a text is drawn as it is rather than shrunk further.
    private const float Smallest = 0.25f;

    /// <param name="designed">
    /// The size the text was designed at, under the player's larger text: a text that fits at it is
    /// never drawn smaller, as the steps down might otherwise land just under it.
    /// </param>
    public static FittedText Fit(InterfaceFont font, string text, float boxWidth, float boxHeight, float px, float designed = 0f)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || px <= 0f) return new FittedText(text, px, 0, 0f, 0f);
        // Most texts are one line that fits: answered without making a string.
        if (!text.Contains('\n', StringComparison.Ordinal))
        {
            var one = font.Width(text, px);
            if (one <= boxWidth + 0.5f && px <= boxHeight + 0.5f) return new FittedText(text, px, 1, one, px);
        }
        var lines = new List<string>();
        for (var size = px; ; size = Smaller(size, designed))
        {
            var width = Wrap(font, text, boxWidth, size, lines);
            var height = InterfaceFont.LinesHeight(lines.Count, size);
            var last = size * Step < px * Smallest;
            // Half a pixel of slack: a text measured to its box's width fits it.
            if ((width <= boxWidth + 0.5f && height <= boxHeight + 0.5f) || last)
                return new FittedText(lines.Count == 1 ? lines[0] : string.Join('\n', lines), size, lines.Count, width, height);
        }
    }

    private static float Smaller(float size, float designed)
    {
        var next = size * Step;
        return size > designed && next < designed ? designed : next;
    }

    /// <summary>Breaks each of the text's own lines between words where it runs wider than the box; returns the widest line's width.</summary>
    private static float Wrap(InterfaceFont font, string text, float boxWidth, float px, List<string> lines)
    {
        lines.Clear();
        var widest = 0f;
        var line = new StringBuilder();
        foreach (var given in text.Split('\n'))
        {
            line.Clear();
            foreach (var word in given.Split(' '))
            {
                if (line.Length > 0 && font.Width($"{line} {word}", px) > boxWidth)
                {
                    widest = MathF.Max(widest, font.Width(line.ToString(), px));
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0) line.Append(' ');
                line.Append(word);
            }
            widest = MathF.Max(widest, font.Width(line.ToString(), px));
            lines.Add(line.ToString());
        }
        return widest;
    }
}
