namespace Grove.Render;

/// <summary>
/// While nothing moves but idle motion (the sway, water, ambient scenery), the 3D view is drawn on
/// every other frame at most, and no oftener than 30 times a second at the full rate or 15 at the
/// calm one. The sway moves about a pixel a frame, so the thinning is not seen; the interface over
/// the kept view still follows every frame, and any other motion brings the 3D back on its frame.
/// </summary>
public sealed class IdleThinning
{
    /// <summary>How often the 3D view is drawn at most while only idle motion moves, at the full rate.</summary>
    public const int FramesPerSecond = 30;

    /// <summary>The same at the calm rate.</summary>
    public const int CalmFramesPerSecond = 15;

    // A frame a little early still draws, so that a steady 60 splits into every other frame.
    private const double Slack = 0.75;

    private double drawnAt = double.NegativeInfinity;
    private long drawnFrame = long.MinValue;

    /// <summary>
    /// Whether frame number <paramref name="frame"/>, at <paramref name="now"/> (seconds of the
    /// host's stepped time), shows the 3D view drawn before: only idle motion moved since it was
    /// drawn, on the frame before or less than a beat of the thinned rate ago (<paramref name="calm"/>:
    /// the calm one). A machine too slow for the full rate thins as well, to every other frame.
    /// </summary>
    public bool Keeps(double now, long frame, bool onlyIdleMotion, bool calm)
    {
        if (!onlyIdleMotion) return false;
        var beat = 1.0 / (calm ? CalmFramesPerSecond : FramesPerSecond);
        return frame == drawnFrame + 1 || now - drawnAt < beat * Slack;
    }

    /// <summary>The 3D view was drawn on frame number <paramref name="frame"/>, at <paramref name="now"/>.</summary>
    public void Drawn(double now, long frame) => (drawnAt, drawnFrame) = (now, frame);
}
