namespace Grove.Engine;

/// <summary>
/// The stored display settings, read by both the game's settings panel and the window host, so
/// they agree on each key's kind and default.
/// </summary>
public static class DisplaySettings
{
    public const string FullscreenKey = "settings.fullscreen";
    public const string AntialiasingKey = "settings.antialiasing";
    public const string IdleFrameRateKey = "settings.idleFrameRate";
    public const string CalmWord = "calm";
    public const string FullWord = "full";

    public static readonly NumberSetting Fullscreen = NumberSetting.Switch(FullscreenKey);

    /// <summary>Edge smoothing, stored as the word --aa takes.</summary>
    public static readonly WordSetting Antialiasing =
        new(AntialiasingKey, AntialiasingWords.Fxaa, AntialiasingWords.Fxaa, AntialiasingWords.Msaa, AntialiasingWords.Off);

    /// <summary>The frame rate while nobody plays: calm (a lower rate once the screen only moves by itself) or full.</summary>
    public static readonly WordSetting IdleFrameRate = new(IdleFrameRateKey, CalmWord, CalmWord, FullWord);
}
