namespace Grove;

public sealed class LaunchOptions
{
    public string Scene { get; init; } = "game";
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string Size { get; init; } = "540x960";

    /// <summary>True when --scene was given: the run goes straight to that scene, past the title.</summary>
    public bool SceneGiven { get; init; }

    /// <summary>True when --size was given: it wins over the size the window remembers.</summary>
    public bool SizeGiven { get; init; }
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? ContentDir { get; init; }
    public bool Mute { get; init; }
    public string? ExportSounds { get; init; }
    public int? Fps { get; init; }
    public string? Moment { get; init; }
    public string? Antialiasing { get; init; }

    /// <summary>The interface's text size in per cent, stored as the player's setting before the run starts.</summary>
    public int? TextSize { get; init; }

    /// <summary>The log on the terminal too, with the per-frame diagnostics; a normal run keeps the terminal quiet.</summary>
    public bool Verbose { get; init; }
}
