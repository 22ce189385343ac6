namespace Grove.Render;

/// <summary>
/// Decides which frames are drawn and when each frame ends. Frames end on a steady beat of the
/// target rate (0: no cap); a frame is drawn only when its picture changed, and otherwise now and
/// then for anything a change missed. A still screen (one the game says nothing moves on) answers
/// input and reported changes at once, but shows what moves by itself at a low rate only.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The longest a still screen goes without a redraw.</summary>
    public const double StillRedrawSeconds = 1.0;

    /// <summary>The longest any other screen goes without one, should its picture not seem to change.</summary>
    public const double RedrawSeconds = 0.25;

    /// <summary>How often a still screen shows what moves on it by itself (a hint's hand, say): twice a second.</summary>
    public const double StillMotionSeconds = 0.5;

    private readonly double period;
    private double deadline = double.NaN;
    private double lastDrawn = double.NegativeInfinity;

    public FramePacer(int framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(framesPerSecond);
        period = framesPerSecond == 0 ? 0 : 1.0 / framesPerSecond;
    }

    /// <summary>Seconds between frames; 0 when uncapped.</summary>
    public double Period => period;

    /// <summary>
    /// Whether the frame starting at now is drawn: at once when <paramref name="changed"/> (input,
    /// a reported change), when <paramref name="moved"/> (its picture differs from the last drawn)
    /// unless a still screen drew a moment ago, else only after a while. A drawn frame restarts the clock.
    /// </summary>
    public bool ShouldDraw(double now, bool still, bool changed, bool moved = false)
    {
        var since = now - lastDrawn;
        var draw = changed
            || (moved && (!still || since >= StillMotionSeconds))
            || since >= (still ? StillRedrawSeconds : RedrawSeconds);
        if (draw) lastDrawn = now;
        return draw;
    }

    /// <summary>
    /// When the frame that starts at now should end. The beat is kept from frame to frame, so
    /// that short and long frames even out; a frame late by more than a whole beat starts a new one.
    /// </summary>
    /// <remarks>A calm frame lasts at least a beat of <see cref="CalmPacing.FramesPerSecond"/>, uncapped or not.</remarks>
    public double EndOfFrame(double now, bool calm = false)
    {
        var beat = calm ? Math.Max(period, 1.0 / CalmPacing.FramesPerSecond) : period;
        if (beat == 0) return now;
        if (double.IsNaN(deadline) || now > deadline + beat) deadline = now;
        deadline += beat;
        return deadline;
    }
}
