namespace Grove.Engine;

/// <summary>
/// Reads and writes settings in the save by their declarations. A key holding the other kind of value
/// (a word where a number belongs, or the reverse) or a word the setting does not know counts as
/// missing and reads as the default; a number out of range is brought into it.
/// </summary>
public static class SettingsReader
{
    /// <summary>The stored number brought into range, or the default when no number is stored.</summary>
    public static int Read(this IKeyValueStore store, NumberSetting setting)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(setting);
        return store.TryGetInt(setting.Key, out var value) ? setting.Clamp(value) : setting.Default;
    }

    /// <summary>True when a number is stored; <paramref name="value"/> is it as stored, for callers that would rather ignore one out of range.</summary>
    public static bool TryReadStored(this IKeyValueStore store, NumberSetting setting, out int value)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(setting);
        return store.TryGetInt(setting.Key, out value);
    }

    /// <summary>Stores the value brought into range, unless that number is stored already; true when it changed.</summary>
    public static bool Write(this IKeyValueStore store, NumberSetting setting, int value)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(setting);
        value = setting.Clamp(value);
        if (store.TryGetInt(setting.Key, out var stored) && stored == value) return false;
        store.SetInt(setting.Key, value);
        return true;
    }

    /// <summary>The stored word when the setting knows it, else the default.</summary>
    public static string Read(this IKeyValueStore store, WordSetting setting) =>
        store.TryRead(setting, out var word) ? word : setting.Default;

    /// <summary>True when a word the setting knows is stored, which is then in <paramref name="word"/>.</summary>
    public static bool TryRead(this IKeyValueStore store, WordSetting setting, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? word)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(setting);
        if (store.TryGetString(setting.Key, out word) && setting.Allows(word)) return true;
        word = null;
        return false;
    }

    /// <summary>Stores one of the setting's words, unless it is stored already; true when it changed.</summary>
    public static bool Write(this IKeyValueStore store, WordSetting setting, string word)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(setting);
        if (!setting.Allows(word)) throw new ArgumentException($"\"{word}\" is not a word of {setting.Key}.", nameof(word));
        if (store.TryGetString(setting.Key, out var stored) && stored == word) return false;
        store.SetString(setting.Key, word);
        return true;
    }
}
