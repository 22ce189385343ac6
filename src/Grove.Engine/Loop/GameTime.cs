namespace Grove.Engine;

/// <summary>
/// Frame time and the clock. The clock is kept in double so long sessions don't drift. Game time
/// runs at <see cref="Scale"/> and stops while <see cref="Paused"/>: growth, physics, scheduled
/// operations and routines all follow it. Menus that must move while the game stands still read
/// the real time.
/// </summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;

    private float scale = 1f;

    /// <summary>Seconds of game time in the current frame: 0 while paused.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of game time since start.</summary>
    public double Now { get; internal set; }

    public float SinceStart => (float)Now;

    /// <summary>Seconds the current frame really took, paused or not.</summary>
    public float RealDeltaTime { get; internal set; }

    /// <summary>Real seconds since start, paused or not.</summary>
    public double RealNow { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>While true, game time stands still.</summary>
    public bool Paused { get; set; }

    /// <summary>How fast game time runs against real time (1 normal); never negative.</summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    internal void Advance(float realDt)
    {
        RealDeltaTime = realDt;
        RealNow += realDt;
        DeltaTime = Paused ? 0f : realDt * scale;
        Now += DeltaTime;
    }
}
