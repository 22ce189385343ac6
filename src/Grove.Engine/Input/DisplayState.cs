namespace Grove.Engine;

/// <summary>
/// What the host knows of its window, and what the game asks of it. The host fills Focused and
/// Minimised each frame (a headless host leaves them as they are) and applies Fullscreen when the
/// game changes it.
/// </summary>
public sealed class DisplayState
{
    public bool Focused { get; set; } = true;
    public bool Minimised { get; set; }

    /// <summary>The fullscreen state the game wants; the host follows it and flips it on its own key.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Set by a component when nothing on screen moves this frame, so a host may skip redrawing.</summary>
    public bool StillFrame { get; set; }

    // The words of the command line's --aa, and of the stored setting.
    public const string Fxaa = "fxaa";
    public const string Msaa = "msaa";
    public const string NoAntialiasing = "off";

    /// <summary>The edge smoothing the game wants: <see cref="Fxaa"/>, <see cref="Msaa"/> or <see cref="NoAntialiasing"/>. The filter follows it at once.</summary>
    public string Antialiasing { get; set; } = Fxaa;

    /// <summary>Set by the window host: the window was opened multisampled, which only a new window changes.</summary>
    public bool Multisampled { get; set; }
}
