namespace Grove.Render;

/// <summary>
/// Decides when the window steps and draws at the calm rate: once nobody has given input for a
/// while and nothing on screen has moved but what moves by itself (the sway, water, a hint's
/// hand). Input or any other motion ends it on the frame it comes in.
/// </summary>
public sealed class CalmPacing
{
    /// <summary>How long the screen waits without input or motion before it calms.</summary>
    public const double DelaySeconds = 5;

    /// <summary>The calm rate: idle motion still looks smooth, at half the cost of 60.</summary>
    public const int FramesPerSecond = 30;

    private double quietSince = double.NaN;

    /// <summary>
    /// Whether the frame starting at <paramref name="now"/> runs calm. <paramref name="allowed"/>:
    /// the run and the player permit it; <paramref name="input"/>: the player did something this
    /// frame; <paramref name="onlyIdleMotion"/>: the game said nothing but idle motion moved.
    /// </summary>
    public bool IsCalm(double now, bool allowed, bool input, bool onlyIdleMotion)
    {
        if (!allowed || input || !onlyIdleMotion || double.IsNaN(quietSince)) quietSince = now;
        return now - quietSince >= DelaySeconds;
    }
}
