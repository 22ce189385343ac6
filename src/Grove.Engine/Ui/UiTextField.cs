using System.Globalization;

namespace Grove.Engine;

/// <summary>
/// A line the player types into: a press on its button starts the typing, Enter keeps the text,
/// Escape puts back what was there. While typing, the label shows the text with a caret and the
/// input's text entry is on, so letter shortcuts stay letters. An empty field shows its placeholder.
/// </summary>
public sealed class UiTextField : Component
{
    [Required] public UiText label = null!;
    [ValueRange(1, 200)] public int maxLength = 24;
    [PlayerText] public string placeholder = "";

    /// <summary>Raised when Enter keeps a changed text.</summary>
    public event Action<string>? Submitted;

    public string Text { get; private set; } = "";

    public bool Editing { get; private set; }

    private string before = "";
    private long startedOnFrame = -1;
    private bool releaseEntry;

    /// <summary>Sets the text from outside (a stored name), cut to the field's length.</summary>
    public void SetText(string text)
    {
        Text = Cut(Allowed(text ?? ""), maxLength);
        ShowLabel();
    }

    public void BeginEditing()
    {
        if (Editing) return;
        Editing = true;
        before = Text;
        startedOnFrame = Runtime.Time.FrameCount;
        Input.TextEntry = true;
        ShowLabel();
    }

    /// <summary>Ends the typing; keep false puts back the text from before.</summary>
    public void EndEditing(bool keep)
    {
        if (!Editing) return;
        Editing = false;
        if (!keep) Text = before;
        // Entry stays on through this frame, so the Enter or Escape that ended it does nothing else.
        releaseEntry = true;
        ShowLabel();
        if (keep && Text != before) Submitted?.Invoke(Text);
    }

    protected override void OnStart() => ShowLabel();

    protected override void OnUpdate()
    {
        if (releaseEntry && !Editing)
        {
            releaseEntry = false;
            Input.TextEntry = false;
        }
        if (!Editing) return;
        Input.TextEntry = true;
        var input = Input;
        // What was typed before Enter in the same frame belongs to the text it keeps.
        var changed = false;
        if (input.IsKeyPressed(Key.Backspace) && Text.Length > 0)
        {
            var elements = StringInfo.ParseCombiningCharacters(Text);
            Text = Text[..elements[^1]];
            changed = true;
        }
        var typed = Allowed(input.TypedText);
        if (typed.Length > 0)
        {
            Text = Cut(Text + typed, maxLength);
            changed = true;
        }
        // The press that began the typing (Enter on the focused field) is not also its end.
        if (Runtime.Time.FrameCount != startedOnFrame)
        {
            if (input.IsKeyPressed(Key.Escape) || input.IsPadPressed(PadButton.B))
            {
                EndEditing(keep: false);
                return;
            }
            if (input.IsKeyPressed(Key.Enter) || input.IsPadPressed(PadButton.A))
            {
                EndEditing(keep: true);
                return;
            }
        }
        if (changed || Runtime.Time.FrameCount % 30 == 0) ShowLabel();
    }

    protected override void OnDisable()
    {
        if (Editing) EndEditing(keep: true);
        if (releaseEntry) Input.TextEntry = false;
        releaseEntry = false;
    }

    private void ShowLabel()
    {
        if (!Alive(label)) return;
        if (Editing)
        {
            // A steady caret while typing, blinking at rest.
            var caret = Runtime.Time.FrameCount / 30 % 2 == 0 ? "|" : " ";
            label.translate = false;
            label.text = Text + caret;
            return;
        }
        label.translate = Text.Length == 0;
        label.text = Text.Length == 0 ? placeholder : Text;
    }

    // The interface's font draws Latin-1; other letters would show as gaps, so they are not taken.
    private static string Allowed(string text)
    {
        if (text.Length == 0) return text;
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
            if (c is >= ' ' and <= '~' or >= '\u00A0' and <= '\u00FF') kept.Append(c);
        return kept.ToString();
    }

    private static string Cut(string text, int length) => text.Length <= length ? text : text[..length];
}
