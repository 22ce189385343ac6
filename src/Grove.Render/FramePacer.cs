namespace Grove.Render;

/// <summary>
/// Decides which frames are drawn and when each frame ends. Frames end on a steady beat of the
/// target rate (0: no cap); on a still screen a frame is drawn only when something changed, or
/// at least a few times a second so that what the game forgot to report still shows.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The longest a still screen goes without a redraw.</summary>
    public const double StillRedrawSeconds = 0.25;

    readonly double period;
    double deadline = double.NaN;
    double lastDrawn = double.NegativeInfinity;

    public FramePacer(int framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(framesPerSecond);
        period = framesPerSecond == 0 ? 0 : 1.0 / framesPerSecond;
    }

    /// <summary>Seconds between frames; 0 when uncapped.</summary>
    public double Period => period;

    /// <summary>Whether the frame starting at now is drawn; a drawn frame restarts the still screen's clock.</summary>
    public bool ShouldDraw(double now, bool still, bool changed)
    {
        if (still && !changed && now - lastDrawn < StillRedrawSeconds) return false;
        lastDrawn = now;
        return true;
    }

    /// <summary>
    /// When the frame that starts at now should end. The beat is kept from frame to frame, so
    /// that short and long frames even out; a frame late by more than a whole beat starts a new one.
    /// </summary>
    public double EndOfFrame(double now)
    {
        if (period == 0) return now;
        if (double.IsNaN(deadline) || now > deadline + period) deadline = now;
        deadline += period;
        return deadline;
    }
}
