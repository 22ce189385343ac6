namespace Grove.Engine;

/// <summary>
/// The player's sound settings, kept in the save: "settings.masterVolume", "settings.musicVolume",
/// "settings.effectsVolume" (0–100) and "settings.mute" (0/1). A change is stored and heard at once.
/// </summary>
public sealed class AudioSettings
{
    public const string MasterKey = "settings.masterVolume";
    public const string MusicKey = "settings.musicVolume";
    public const string EffectsKey = "settings.effectsVolume";
    public const string MuteKey = "settings.mute";

    public const int DefaultMaster = 100;
    public const int DefaultMusic = 70;
    public const int DefaultEffects = 80;

    readonly IKeyValueStore store;
    readonly Action changed;

    internal AudioSettings(IKeyValueStore store, Action changed)
    {
        this.store = store;
        this.changed = changed;
    }

    public int MasterVolume
    {
        get => Read(MasterKey, DefaultMaster);
        set => Write(MasterKey, Math.Clamp(value, 0, 100));
    }

    public int MusicVolume
    {
        get => Read(MusicKey, DefaultMusic);
        set => Write(MusicKey, Math.Clamp(value, 0, 100));
    }

    public int EffectsVolume
    {
        get => Read(EffectsKey, DefaultEffects);
        set => Write(EffectsKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>The stored mute; a run started with --mute is silent without changing it.</summary>
    public bool Muted
    {
        get => store.GetInt(MuteKey) != 0;
        set => Write(MuteKey, value ? 1 : 0);
    }

    int Read(string key, int fallback) => store.HasKey(key) ? Math.Clamp(store.GetInt(key), 0, 100) : fallback;

    void Write(string key, int value)
    {
        if (store.HasKey(key) && store.GetInt(key) == value) return;
        store.SetInt(key, value);
        changed();
    }
}
