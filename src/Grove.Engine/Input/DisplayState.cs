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

    /// <summary>Filled by a window host: the pointer is over the window. A headless host leaves it true.</summary>
    public bool PointerInside { get; set; } = true;

    /// <summary>Set by the game while it draws its own pointer; the host hides the system's arrow meanwhile.</summary>
    public bool GameCursor { get; set; }

    /// <summary>Set by a component when nothing on screen moves this frame, so a host may skip redrawing.</summary>
    public bool StillFrame { get; set; }

    /// <summary>
    /// Set by the game each frame: nothing on screen moves but what moves by itself while nobody
    /// plays (the sway, water, ambient scenery, a hint's hand), so a host may calm its frame rate.
    /// </summary>
    public bool OnlyIdleMotion { get; set; }

    /// <summary>The player's choice: the frame rate may calm down while nobody plays.</summary>
    public bool CalmWhenIdle { get; set; } = true;

    /// <summary>The edge smoothing the game wants. The filter follows it at once; multisampling needs a new window.</summary>
    public AntialiasingMode Antialiasing { get; set; } = AntialiasingMode.Fxaa;

    /// <summary>Text the game has asked to put on the system clipboard, until a window host takes it; a headless run leaves it here.</summary>
    public string? ClipboardRequest { get; private set; }

    public void CopyToClipboard(string text) => ClipboardRequest = text;

    /// <summary>For the window host: the text to copy, once.</summary>
    public string? TakeClipboardRequest()
    {
        var text = ClipboardRequest;
        ClipboardRequest = null;
        return text;
    }

    /// <summary>Set by the window host: the window was opened multisampled, which only a new window changes.</summary>
    public bool Multisampled { get; set; }
}
