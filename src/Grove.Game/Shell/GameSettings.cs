using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The player's settings, kept in the save under "settings.*" and applied the moment they change.
/// Volumes run 0–100 in steps of 10; switches are 0 or 1. The sound settings are the audio's own
/// (its keys, defaults and mute), so the panel and M always agree.
/// </summary>
[Unique]
public sealed class GameSettings : Component
{
    public const string MasterVolume = AudioSettings.MasterKey;
    public const string MusicVolume = AudioSettings.MusicKey;
    public const string EffectsVolume = AudioSettings.EffectsKey;
    public const string Mute = AudioSettings.MuteKey;
    public const string Fullscreen = "settings.fullscreen";
    public const string ShowFrameRate = "settings.showFrameRate";
    public const string ReducedMotion = "settings.reducedMotion";
    public const string EasyPicking = "settings.easyPicking";
    public const string ProgressAnimation = "settings.progressAnimation";

    /// <summary>Edge smoothing, stored as the word --aa takes ("fxaa", "msaa", "off"); the filter applies at once, multisampling with a new window.</summary>
    public const string Antialiasing = "settings.antialiasing";

    /// <summary>The choices of <see cref="Antialiasing"/> in the order Left/Right and presses step through them, with what the row shows.</summary>
    public static readonly (string Word, string Shown)[] AntialiasingChoices =
        [(DisplayState.Fxaa, "FXAA"), (DisplayState.Msaa, "MSAA 4x"), (DisplayState.NoAntialiasing, "Off")];

    public const int VolumeStep = 10;

    static readonly (string Key, int Default)[] Defaults =
    [
        (Fullscreen, 0), (ShowFrameRate, 0), (ReducedMotion, 0), (EasyPicking, 0), (ProgressAnimation, 1),
    ];

    /// <summary>Raised after any setting changed, with its key.</summary>
    public event Action<string>? Changed;

    protected override void OnCreate()
    {
        Runtime.Display.Fullscreen = Get(Fullscreen) != 0;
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
        }
        if (Store.HasKey(key)) return Store.GetInt(key);
        foreach (var (k, d) in Defaults)
            if (k == key) return d;
        return 0;
    }

    public bool IsOn(string key) => Get(key) != 0;

    public void Set(string key, int value)
    {
        if (key == Antialiasing)
        {
            SetAntialiasing(value);
            return;
        }
        value = IsVolume(key) ? Math.Clamp(value, 0, 100) : (value != 0 ? 1 : 0);
        if (SetAudio(key, value) || (Store.HasKey(key) && Store.GetInt(key) == value)) return;
        Store.SetInt(key, value);
        Apply(key);
        Changed?.Invoke(key);
    }

    // The audio stores and applies its own settings.
    bool SetAudio(string key, int value)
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
    public static bool IsChoice(string key) => key == Antialiasing;

    /// <summary>What a row shows for the setting's value.</summary>
    public string ValueText(string key)
    {
        var value = Get(key);
        if (IsVolume(key)) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (key != Antialiasing) return value != 0 ? "On" : "Off";
        var shown = AntialiasingChoices[value].Shown;
        return PendsRestart ? shown + ", on restart" : shown;
    }

    /// <summary>Multisampling is chosen on a window without it, or left on one with it: only a new window changes that.</summary>
    public bool PendsRestart => (Runtime.Display.Antialiasing == DisplayState.Msaa) != Runtime.Display.Multisampled;

    /// <summary>The player's stored edge smoothing, or null when none (or a word this game does not know) is stored.</summary>
    public static string? StoredAntialiasing(IKeyValueStore store)
    {
        if (!store.HasKey(Antialiasing)) return null;
        var word = store.GetString(Antialiasing);
        return ChoiceIndex(word) >= 0 ? word : null;
    }

    static int ChoiceIndex(string word)
    {
        for (var i = 0; i < AntialiasingChoices.Length; i++)
            if (AntialiasingChoices[i].Word == word) return i;
        return -1;
    }

    // Steps wrap round: the choices are a ring, as on a switch with more than two places.
    void SetAntialiasing(int value)
    {
        var n = AntialiasingChoices.Length;
        var word = AntialiasingChoices[((value % n) + n) % n].Word;
        var stored = StoredAntialiasing(Store);
        if (word == Runtime.Display.Antialiasing && stored == word) return;
        Store.SetString(Antialiasing, word);
        Runtime.Display.Antialiasing = word;
        Changed?.Invoke(Antialiasing);
    }

    void Apply(string key)
    {
        if (key == Fullscreen) Runtime.Display.Fullscreen = IsOn(Fullscreen);
        else if (IsVolume(key) || key == Mute) Runtime.Audio.ReloadSettings();
        else if (key == ShowFrameRate) ApplyFrameRate();
    }

    void ApplyFrameRate()
    {
        var readout = Runtime.FindFirst<FPSReporter>();
        if (readout != null) readout.SceneObject.SetActive(IsOn(ShowFrameRate));
    }

    /// <summary>Reduced motion: no camera glide or shake and shorter effects. False where there are no settings.</summary>
    public static bool Reduced(Runtime runtime) => runtime.Unique<GameSettings>() is { } settings && settings.IsOn(ReducedMotion);
}
