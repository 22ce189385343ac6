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
    public const string TextSizeKey = "settings.textSize";

    public static readonly NumberSetting Fullscreen = NumberSetting.Switch(FullscreenKey);

    /// <summary>Edge smoothing, stored as the word --aa takes.</summary>
    public static readonly WordSetting Antialiasing =
        new(AntialiasingKey, AntialiasingWords.Fxaa, AntialiasingWords.Fxaa, AntialiasingWords.Msaa, AntialiasingWords.Off);

    /// <summary>The frame rate while nobody plays: calm (a lower rate once the screen only moves by itself) or full.</summary>
    public static readonly WordSetting IdleFrameRate = new(IdleFrameRateKey, CalmWord, CalmWord, FullWord);

    /// <summary>The interface's text size in per cent of its designed size, one of <see cref="TextSizes"/>.</summary>
    public static readonly NumberSetting TextSize = new(TextSizeKey, 100, 100, 150);

    /// <summary>The text sizes the player chooses between, smallest first.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    /// <summary>The stored text size, a number between the choices taken to the nearest (the lower on a tie).</summary>
    public static int ReadTextSize(IKeyValueStore store)
    {
        var stored = store.Read(TextSize);
        var best = TextSizes[0];
        foreach (var size in TextSizes)
            if (Math.Abs(size - stored) < Math.Abs(best - stored)) best = size;
        return best;
    }
}
