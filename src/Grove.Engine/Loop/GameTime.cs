namespace Grove.Engine;

/// <summary>Frame time and the clock. The clock is kept in double so long sessions don't drift.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;

    /// <summary>Seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of game time since start.</summary>
    public double Now { get; internal set; }

    public float SinceStart => (float)Now;

    public long FrameCount { get; internal set; }
}
