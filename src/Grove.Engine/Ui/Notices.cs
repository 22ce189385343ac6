namespace Grove.Engine;

/// <summary>
/// The short lines of text the game shows the player for a few seconds: a save that cannot be
/// written, sound that is off, a purchase. Every such message goes through here. A few show at
/// once, stacked; later ones wait their turn. The renderer draws <see cref="Shown"/> where
/// <see cref="NoticeLayout"/> finds room.
/// </summary>
/// <remarks>Time runs with the frames (the runtime advances it), so a notice posted before the first
/// frame is still seen for its full time. Showing and advancing allocate nothing beyond the lists.</remarks>
public sealed class Notices
{
    public const float DefaultSeconds = 4f;

    /// <summary>How many stand on screen together; more would hide what they are about.</summary>
    public const int MaxShown = 3;

    // A burst of messages should not keep the stack busy for minutes.
    private const int MaxWaiting = 4;

    private readonly List<Notice> shown = new(MaxShown);
    private readonly Queue<(string Text, float Seconds)> waiting = new();

    /// <summary>The notices on screen, oldest first.</summary>
    public IReadOnlyList<Notice> Shown => shown;

    /// <summary>The oldest line shown now, or "" when none is.</summary>
    public string Current => shown.Count > 0 ? shown[0].Text : "";

    /// <summary>How long the oldest line is shown in all, in seconds.</summary>
    public float Duration => shown.Count > 0 ? shown[0].Duration : 0f;

    /// <summary>Seconds the oldest line has been shown.</summary>
    public float Elapsed => shown.Count > 0 ? shown[0].Elapsed : 0f;

    public bool IsShowing => shown.Count > 0;

    /// <summary>
    /// Shows <paramref name="text"/> for <paramref name="seconds"/> once there is room. The same text
    /// already shown or waiting is not repeated, and line breaks become spaces: it is one line.
    /// </summary>
    public void Show(string text, float seconds = DefaultSeconds)
    {
        ArgumentNullException.ThrowIfNull(text);
        text = OneLine(text);
        if (text.Length == 0) return;
        if (!float.IsFinite(seconds) || seconds <= 0f) seconds = DefaultSeconds;
        foreach (var s in shown)
            if (s.Text == text) return;
        foreach (var w in waiting)
            if (w.Text == text) return;
        if (shown.Count < MaxShown) shown.Add(new Notice(text, seconds));
        else if (waiting.Count < MaxWaiting) waiting.Enqueue((text, seconds));
    }

    /// <summary>Moves the clock on by a frame; the runtime calls this once per frame.</summary>
    public void Advance(float dt)
    {
        if (shown.Count == 0 || !(dt > 0f)) return;
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            var n = shown[i];
            n.Elapsed += dt;
            // A hair of slack, so fifty frames of 0.02 s make one second despite float sums.
            if (n.Elapsed >= n.Duration - 1e-4f) shown.RemoveAt(i);
        }
        while (shown.Count < MaxShown && waiting.TryDequeue(out var next)) shown.Add(new Notice(next.Text, next.Seconds));
    }

    private static string OneLine(string text)
    {
        if (text.AsSpan().IndexOfAnyInRange('\0', '\u001f') < 0) return text.Trim();
        return string.Create(text.Length, text, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++) span[i] = char.IsControl(source[i]) ? ' ' : source[i];
        }).Trim();
    }
}
