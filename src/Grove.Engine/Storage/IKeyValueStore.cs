using System.Diagnostics.CodeAnalysis;

namespace Grove.Engine;

/// <summary>
/// Small typed key-value store for save data. Each key holds either an int or a string; writing one kind
/// replaces the other. Reading the kind a key does not hold gives the absent default (0 or ""), so a
/// stale key of the wrong kind behaves like a missing one instead of throwing.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The int stored under <paramref name="key"/>, or 0 when absent or holding a string.</summary>
    public int GetInt(string key);

    public void SetInt(string key, int value);

    /// <summary>Stores several ints in one transaction: after a crash or kill either all of them are stored or none.</summary>
    public void SetInts(params (string Key, int Value)[] values);

    /// <summary>The string stored under <paramref name="key"/>, or "" when absent or holding an int.</summary>
    public string GetString(string key);

    public void SetString(string key, string value);

    /// <summary>True when <paramref name="key"/> holds an int, which is then in <paramref name="value"/>.</summary>
    public bool TryGetInt(string key, out int value);

    /// <summary>True when <paramref name="key"/> holds a string, which is then in <paramref name="value"/>.</summary>
    public bool TryGetString(string key, [NotNullWhen(true)] out string? value);

    /// <summary>True when the key holds a value of either kind.</summary>
    public bool HasKey(string key);

    public void DeleteKey(string key);

    /// <summary>
    /// Runs <paramref name="writes"/> (Set and Delete calls on this store) as one unit: on disk all of
    /// them land or, if the game is killed or <paramref name="writes"/> throws, none do. A throw also puts
    /// the values back as they were before and is passed on. A call inside an open one joins it.
    /// </summary>
    /// <example>Paying for an item: <c>store.RunInTransaction(() => { store.SetInt("coins", left); store.SetInt("owned.hat", 1); });</c></example>
    public void RunInTransaction(Action writes);
}
