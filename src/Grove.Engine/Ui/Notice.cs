namespace Grove.Engine;

/// <summary>One line on screen: its text, how long it stays and how long it has been there.</summary>
public sealed class Notice
{
    internal Notice(string text, float duration)
    {
        Text = text;
        Duration = duration;
    }

    public string Text { get; }

    public float Duration { get; }

    public float Elapsed { get; internal set; }

    /// <summary>Its opacity: faded in at the start and out at the end over <paramref name="fadeSeconds"/>.</summary>
    public float Alpha(float fadeSeconds) => Math.Clamp(MathF.Min(Elapsed, Duration - Elapsed) / fadeSeconds, 0f, 1f);
}
