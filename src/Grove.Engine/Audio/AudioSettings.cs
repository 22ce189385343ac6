namespace Grove.Engine;

/// <summary>
/// The player's sound settings, kept in the save: "settings.masterVolume", "settings.musicVolume",
/// "settings.effectsVolume" (0–100) and "settings.mute" (0/1). A change is stored and heard at once;
/// a value stored as a word reads as the default.
/// </summary>
public sealed class AudioSettings
{
    public const string MasterKey = "settings.masterVolume";
    public const string MusicKey = "settings.musicVolume";
    public const string EffectsKey = "settings.effectsVolume";
    public const string MuteKey = "settings.mute";

    public static readonly NumberSetting Master = new(MasterKey, 100, 0, 100);
    public static readonly NumberSetting Music = new(MusicKey, 70, 0, 100);
    public static readonly NumberSetting Effects = new(EffectsKey, 80, 0, 100);
    public static readonly NumberSetting Mute = NumberSetting.Switch(MuteKey);

    private readonly IKeyValueStore store;
    private readonly Action changed;

    internal AudioSettings(IKeyValueStore store, Action changed)
    {
        this.store = store;
        this.changed = changed;
    }

    public int MasterVolume
    {
        get => store.Read(Master);
        set => Write(Master, value);
    }

    public int MusicVolume
    {
        get => store.Read(Music);
        set => Write(Music, value);
    }

    public int EffectsVolume
    {
        get => store.Read(Effects);
        set => Write(Effects, value);
    }

    /// <summary>The stored mute; a run started with --mute is silent without changing it.</summary>
    public bool Muted
    {
        get => store.Read(Mute) != 0;
        set => Write(Mute, value ? 1 : 0);
    }

    private void Write(NumberSetting setting, int value)
    {
        if (store.Write(setting, value)) changed();
    }
}
