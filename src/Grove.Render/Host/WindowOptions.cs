namespace Grove.Render;

/// <summary>How the window host runs: size, title, frame limits, and the executable's hooks.</summary>
public sealed class WindowOptions
{
    public int Width = 540;
    public int Height = 960;
    public string Title = "Grove";
    public bool VSync = true;

    /// <summary>Frames a second at most: null for the display's refresh rate (60 when it reports none), 0 for no cap.</summary>
    /// <remarks>May be changed while the window runs.</remarks>
    public int? Fps;

    /// <summary>Stop after this many frames.</summary>
    public int? Frames;

    /// <summary>Save the last frame shown as PNG before exit.</summary>
    public string? ScreenshotPath;

    /// <summary>
    /// Step and draw at the calm rate once nobody plays, as the player's setting permits; a run that
    /// plays itself and the benchmarks' timed parts turn it off. May be changed while the window runs.
    /// </summary>
    public bool Calm = true;

    /// <summary>
    /// While only idle motion moves, draw the 3D view at a lower rate than the frames, as the
    /// player's calm setting permits; the benchmarks' timed parts turn it off. May be changed while the window runs.
    /// </summary>
    public bool ThinIdleMotion = true;

    /// <summary>Clamp on the frame time, so that a stall does not explode motion.</summary>
    public float MaxDeltaTime = 0.1f;

    /// <summary>Every frame steps the game by exactly this, whatever the clock says: a run that must come out the same on a busy machine.</summary>
    public float? FixedDeltaTime;

    /// <summary>F5: the executable reloads content from disk and restarts the scene.</summary>
    public Action<Runtime>? Reload;

    /// <summary>Called after the host filled Input and before the frame runs (autoplay overrides the pointer here).</summary>
    public Action<Runtime>? BeforeFrame;

    /// <summary>Open at the size and position remembered in the save (false when a size was asked for).</summary>
    public bool RestoreWindow;

    /// <summary>How edges are smoothed; software GL pays for it, so benchmarks may turn it off.</summary>
    public AntialiasingMode Antialiasing = AntialiasingMode.Fxaa;

    /// <summary>The sun's shadow map (benchmarks turn it off to see what it costs).</summary>
    public bool Shadows = true;

    /// <summary>
    /// The checking switches, read from the environment once. Without whole frames the 3D view is
    /// kept from frame to frame and drawn again only where something in it changed; benchmarks
    /// switch whole frames on to measure them. May be changed while the window runs.
    /// </summary>
    public RenderChecks Checks = RenderChecks.FromEnvironment();
}
