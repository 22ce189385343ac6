namespace Grove.Engine;

/// <summary>
/// The one line of text the game shows the player for a few seconds: a save that cannot be written,
/// sound that is off, a link that was shared. Every such message goes through here so two of them
/// never sit on top of each other; later ones wait their turn. The renderer draws <see cref="Current"/>.
/// </summary>
/// <remarks>Time runs with the frames (the runtime advances it), so a notice posted before the first
/// frame is still seen for its full time. Showing and advancing allocate nothing beyond the queue.</remarks>
public sealed class Notices
{
    public const float DefaultSeconds = 4f;

    // A burst of messages should not keep the line busy for minutes.
    const int MaxWaiting = 4;

    readonly Queue<(string Text, float Seconds)> waiting = new();

    /// <summary>The line shown now, or "" when none is.</summary>
    public string Current { get; private set; } = "";

    /// <summary>How long the current line is shown in all, in seconds.</summary>
    public float Duration { get; private set; }

    /// <summary>Seconds the current line has been shown; with <see cref="Duration"/> a renderer can fade it.</summary>
    public float Elapsed { get; private set; }

    public bool IsShowing => Current.Length > 0;

    /// <summary>
    /// Shows <paramref name="text"/> for <paramref name="seconds"/> once the line is free. The same text
    /// already shown or waiting is not repeated, and line breaks become spaces: it is one line.
    /// </summary>
    public void Show(string text, float seconds = DefaultSeconds)
    {
        ArgumentNullException.ThrowIfNull(text);
        text = OneLine(text);
        if (text.Length == 0) return;
        if (!float.IsFinite(seconds) || seconds <= 0f) seconds = DefaultSeconds;
        if (text == Current) return;
        foreach (var w in waiting)
            if (w.Text == text) return;
        if (!IsShowing) Begin(text, seconds);
        else if (waiting.Count < MaxWaiting) waiting.Enqueue((text, seconds));
    }

    /// <summary>Moves the clock on by a frame; the runtime calls this once per frame.</summary>
    public void Advance(float dt)
    {
        if (!IsShowing || !(dt > 0f)) return;
        Elapsed += dt;
        // A hair of slack, so fifty frames of 0.02 s make one second despite float sums.
        if (Elapsed < Duration - 1e-4f) return;
        if (waiting.TryDequeue(out var next)) Begin(next.Text, next.Seconds);
        else
        {
            Current = "";
            Duration = Elapsed = 0f;
        }
    }

    void Begin(string text, float seconds)
    {
        Current = text;
        Duration = seconds;
        Elapsed = 0f;
    }

    static string OneLine(string text)
    {
        if (text.AsSpan().IndexOfAnyInRange('\0', '\u001f') < 0) return text.Trim();
        return string.Create(text.Length, text, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++) span[i] = char.IsControl(source[i]) ? ' ' : source[i];
        }).Trim();
    }
}
