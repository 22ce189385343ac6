namespace Grove.Engine;

/// <summary>
/// A setting stored as a number: its key, what it reads as when no number is stored, and the range
/// it is kept in. Read and written through <see cref="SettingsReader"/>.
/// </summary>
public sealed class NumberSetting
{
    public NumberSetting(string key, int fallback, int min, int max)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (min > max || fallback < min || fallback > max)
            throw new ArgumentOutOfRangeException(nameof(fallback), $"{key}: the default {fallback} is outside {min} to {max}.");
        Key = key;
        Default = fallback;
        Min = min;
        Max = max;
    }

    /// <summary>An on/off setting, stored as 0 or 1.</summary>
    public static NumberSetting Switch(string key, bool on = false) => new(key, on ? 1 : 0, 0, 1);

    public string Key { get; }
    public int Default { get; }
    public int Min { get; }
    public int Max { get; }

    public bool InRange(int value) => value >= Min && value <= Max;

    public int Clamp(int value) => Math.Clamp(value, Min, Max);

    public override string ToString() => Key;
}
