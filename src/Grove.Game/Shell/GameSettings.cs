using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The player's settings, kept in the save under "settings.*" and applied the moment they change.
/// Volumes run 0–100 in steps of 10; switches are 0 or 1. The sound settings are the audio's own
/// (its keys, defaults and mute), so the panel and M always agree, and fullscreen and edge smoothing
/// are the display's, which the window reads too. All are read through <see cref="SettingsReader"/>:
/// a value stored as the wrong kind reads as the default.
/// </summary>
[Unique]
public sealed class GameSettings : Component
{
    public const string MasterVolume = AudioSettings.MasterKey;
    public const string MusicVolume = AudioSettings.MusicKey;
    public const string EffectsVolume = AudioSettings.EffectsKey;
    public const string Mute = AudioSettings.MuteKey;
    public const string Fullscreen = DisplaySettings.FullscreenKey;
    public const string ShowFrameRate = "settings.showFrameRate";
    public const string ReducedMotion = "settings.reducedMotion";
    public const string EasyPicking = "settings.easyPicking";
    public const string ProgressAnimation = "settings.progressAnimation";

    /// <summary>Edge smoothing, stored as the word --aa takes ("fxaa", "msaa", "off"); the filter applies at once, multisampling with a new window.</summary>
    public const string Antialiasing = DisplaySettings.AntialiasingKey;

    /// <summary>The choices of <see cref="Antialiasing"/> in the order Left/Right and presses step through them, with what the row shows.</summary>
    public static readonly (AntialiasingMode Mode, string Shown)[] AntialiasingChoices =
        [(AntialiasingMode.Fxaa, "FXAA"), (AntialiasingMode.Msaa, "MSAA 4x"), (AntialiasingMode.Off, "Off")];

    /// <summary>The frame rate while nobody plays, stored as "calm" (the default) or "full"; the window reads it each frame.</summary>
    public const string IdleFrameRate = DisplaySettings.IdleFrameRateKey;

    /// <summary>The choices of <see cref="IdleFrameRate"/>, with what the row shows.</summary>
    public static readonly (string Word, string Shown)[] IdleFrameRateChoices =
        [(DisplaySettings.CalmWord, "Calm"), (DisplaySettings.FullWord, "Full")];

    /// <summary>The interface's language, stored as "en", "de" or "es"; the row names each in its own tongue.</summary>
    public const string Language = Strings.SettingKey;

    /// <summary>The languages in the order the row steps through them, with the name it shows for each.</summary>
    public static readonly (string Code, string Shown)[] LanguageChoices = [("en", "English"), ("de", "Deutsch"), ("es", "Español")];

    /// <summary>The interface's text size, stored in per cent (100, 125, 150), on top of the window shape's scale.</summary>
    public const string TextSize = DisplaySettings.TextSizeKey;

    public const int VolumeStep = 10;

    private static readonly NumberSetting[] Switches =
    [
        DisplaySettings.Fullscreen, NumberSetting.Switch(ShowFrameRate), NumberSetting.Switch(ReducedMotion),
        NumberSetting.Switch(EasyPicking), NumberSetting.Switch(ProgressAnimation, on: true),
    ];

    /// <summary>Raised after any setting changed, with its key.</summary>
    public event Action<string>? Changed;

    protected override void OnCreate()
    {
        Runtime.Display.Fullscreen = Get(Fullscreen) != 0;
        ApplyIdleFrameRate();
    }

    protected override void OnStart() => ApplyFrameRate();

    protected override void OnUpdate()
    {
        // The host's own key (F11) flips the display; keep the stored setting with it.
        var fullscreen = Runtime.Display.Fullscreen ? 1 : 0;
        if (fullscreen != Get(Fullscreen)) Set(Fullscreen, fullscreen);
    }

    public int Get(string key)
    {
        var audio = Runtime.Audio;
        switch (key)
        {
            case MasterVolume: return audio.Settings.MasterVolume;
            case MusicVolume: return audio.Settings.MusicVolume;
            case EffectsVolume: return audio.Settings.EffectsVolume;
            case Mute: return audio.Muted ? 1 : 0;
            case Antialiasing: return Math.Max(0, ChoiceIndex(Runtime.Display.Antialiasing));
            case IdleFrameRate: return Store.Read(DisplaySettings.IdleFrameRate) == DisplaySettings.CalmWord ? 0 : 1;
            case Language: return Math.Max(0, Array.FindIndex(LanguageChoices, c => c.Code == Runtime.Strings.Language));
            case TextSize: return Array.IndexOf(DisplaySettings.TextSizes, DisplaySettings.ReadTextSize(Store));
        }
        return Store.Read(SwitchFor(key));
    }

    // A key no switch declares (a row's content naming one of its own) is a switch that starts off.
    private static NumberSetting SwitchFor(string key)
    {
        foreach (var s in Switches)
            if (s.Key == key) return s;
        return NumberSetting.Switch(key);
    }

    public bool IsOn(string key) => Get(key) != 0;

    public void Set(string key, int value)
    {
        if (key == Antialiasing)
        {
            SetAntialiasing(value);
            return;
        }
        if (key == IdleFrameRate)
        {
            SetIdleFrameRate(value);
            return;
        }
        if (key == Language)
        {
            SetLanguage(value);
            return;
        }
        if (key == TextSize)
        {
            SetTextSize(value);
            return;
        }
        if (SetAudio(key, value) || !Store.Write(SwitchFor(key), value != 0 ? 1 : 0)) return;
        Apply(key);
        Changed?.Invoke(key);
    }

    // The audio stores, keeps in range and applies its own settings.
    private bool SetAudio(string key, int value)
    {
        var audio = Runtime.Audio;
        switch (key)
        {
            case MasterVolume: audio.Settings.MasterVolume = value; break;
            case MusicVolume: audio.Settings.MusicVolume = value; break;
            case EffectsVolume: audio.Settings.EffectsVolume = value; break;
            case Mute:
                if (audio.Muted != (value != 0)) audio.ToggleMute();
                break;
            default: return false;
        }
        Changed?.Invoke(key);
        return true;
    }

    public void Toggle(string key) => Set(key, IsChoice(key) ? Get(key) + 1 : IsOn(key) ? 0 : 1);

    public void Step(string key, int direction) => Set(key, Get(key) + Math.Sign(direction) * (IsChoice(key) ? 1 : VolumeStep));

    public static bool IsVolume(string key) => key is MasterVolume or MusicVolume or EffectsVolume;

    /// <summary>A setting with a few named values rather than on/off or a volume.</summary>
    public static bool IsChoice(string key) => key is Antialiasing or IdleFrameRate or Language or TextSize;

    /// <summary>What a row shows for the setting's value.</summary>
    public string ValueText(string key)
    {
        var value = Get(key);
        if (IsVolume(key)) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (key == IdleFrameRate) return IdleFrameRateChoices[value].Shown;
        if (key == Language) return LanguageChoices[value].Shown;
        if (key == TextSize) return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{DisplaySettings.TextSizes[value]} %");
        if (key != Antialiasing) return value != 0 ? "On" : "Off";
        var shown = AntialiasingChoices[value].Shown;
        return PendsRestart ? shown + ", on restart" : shown;
    }

    /// <summary>Multisampling is chosen on a window without it, or left on one with it: only a new window changes that.</summary>
    public bool PendsRestart => (Runtime.Display.Antialiasing == AntialiasingMode.Msaa) != Runtime.Display.Multisampled;

    /// <summary>The player's stored edge smoothing, or null when none (or a word this game does not know) is stored.</summary>
    public static AntialiasingMode? StoredAntialiasing(IKeyValueStore store) =>
        store.TryRead(DisplaySettings.Antialiasing, out var word) && AntialiasingWords.TryParse(word, out var mode) ? mode : null;

    private static int ChoiceIndex(AntialiasingMode mode)
    {
        for (var i = 0; i < AntialiasingChoices.Length; i++)
            if (AntialiasingChoices[i].Mode == mode) return i;
        return -1;
    }

    // Steps wrap round: the choices are a ring, as on a switch with more than two places.
    private void SetAntialiasing(int value)
    {
        var n = AntialiasingChoices.Length;
        var mode = AntialiasingChoices[((value % n) + n) % n].Mode;
        if (!Store.Write(DisplaySettings.Antialiasing, AntialiasingWords.Of(mode)) && mode == Runtime.Display.Antialiasing) return;
        Runtime.Display.Antialiasing = mode;
        Changed?.Invoke(Antialiasing);
    }

    private void SetIdleFrameRate(int value)
    {
        var n = IdleFrameRateChoices.Length;
        if (!Store.Write(DisplaySettings.IdleFrameRate, IdleFrameRateChoices[((value % n) + n) % n].Word)) return;
        ApplyIdleFrameRate();
        Changed?.Invoke(IdleFrameRate);
    }

    private void ApplyIdleFrameRate() => Runtime.Display.CalmWhenIdle = Store.Read(DisplaySettings.IdleFrameRate) == DisplaySettings.CalmWord;

    // A new language shows on every text at once: labels look their words up as they draw.
    private void SetLanguage(int value)
    {
        var n = LanguageChoices.Length;
        var code = LanguageChoices[((value % n) + n) % n].Code;
        Store.Write(Strings.Setting, code);
        if (code == Runtime.Strings.Language) return;
        Runtime.Strings.Language = code;
        Changed?.Invoke(Language);
    }

    // Every text takes the new size as it next draws, each fitted to its box again.
    private void SetTextSize(int value)
    {
        var sizes = DisplaySettings.TextSizes;
        var size = sizes[((value % sizes.Length) + sizes.Length) % sizes.Length];
        if (!Store.Write(DisplaySettings.TextSize, size) && Runtime.Ui.TextScale == size / 100f) return;
        Runtime.Ui.TextScale = size / 100f;
        Changed?.Invoke(TextSize);
    }

    private void Apply(string key)
    {
        if (key == Fullscreen) Runtime.Display.Fullscreen = IsOn(Fullscreen);
        else if (IsVolume(key) || key == Mute) Runtime.Audio.ReloadSettings();
        else if (key == ShowFrameRate) ApplyFrameRate();
    }

    private void ApplyFrameRate()
    {
        var readout = Runtime.FindFirst<FPSReporter>();
        if (readout != null) readout.SceneObject.SetActive(IsOn(ShowFrameRate));
    }

    /// <summary>Reduced motion: no camera glide or shake and shorter effects. False where there are no settings.</summary>
    public static bool Reduced(Runtime runtime) => runtime.Unique<GameSettings>() is { } settings && settings.IsOn(ReducedMotion);
}
