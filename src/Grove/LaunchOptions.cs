namespace Grove;

public sealed class LaunchOptions
{
    public string Scene { get; init; } = "game";
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string Size { get; init; } = "540x960";
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? ContentDir { get; init; }
}
