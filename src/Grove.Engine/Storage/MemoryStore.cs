/*
 * Keeps ints and strings in two dictionaries, with a key in at most one of them because each
 * setter removes it from the other. Setters and DeleteKey call Remember before they change
 * anything, and it notes the key's old state only while RunInTransaction has a journal open. If
 * the writes throw, Put restores each noted key and the exception goes on to the caller.
 */
using System.Diagnostics.CodeAnalysis;

namespace Grove.Engine;

/// <summary>
/// In-memory store. Used directly by tests and as the working copy behind <see cref="SqliteStore"/>,
/// so both share one set of key rules.
/// </summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    // While a transaction runs: each touched key as it was before, to put back if the writes throw.
    private Dictionary<string, Entry>? journal;

    public int GetInt(string key) => ints.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        Remember(key);
        strings.Remove(key);
        ints[key] = value;
    }

    public void SetInts(params (string Key, int Value)[] values)
    {
        foreach (var (key, value) in values) SetInt(key, value);
    }

    public string GetString(string key) => strings.GetValueOrDefault(key) ?? "";

    public void SetString(string key, string value)
    {
        // Checked before anything changes, so a null leaves the store as it was. Entry also relies
        // on this: a null Text there can only mean an absent key.
        ArgumentNullException.ThrowIfNull(value);
        Remember(key);
        ints.Remove(key);
        strings[key] = value;
    }

    public bool TryGetInt(string key, out int value) => ints.TryGetValue(key, out value);

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value) => strings.TryGetValue(key, out value);

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        Remember(key);
        ints.Remove(key);
        strings.Remove(key);
    }

    public void RunInTransaction(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        // A nested call shares the outer journal, so a rollback returns to the state before the
        // outermost call.
        if (journal is not null)
        {
            writes();
            return;
        }

        journal = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            writes();
        }
        catch
        {
            // Put bypasses Remember, so the journal does not change while it is being enumerated.
            foreach (var (key, entry) in journal)
            {
                Put(key, entry);
            }

            throw;
        }
        finally
        {
            journal = null;
        }
    }

    internal void Clear()
    {
        ints.Clear();
        strings.Clear();
    }

    /// <summary>
    /// The sum counts no key twice, since a key is never in both dictionaries.
    /// </summary>
    internal int Count => ints.Count + strings.Count;

    /// <summary>Every key, for writing a whole store out.</summary>
    internal IEnumerable<string> Keys => ints.Keys.Concat(strings.Keys);


    private void Remember(string key)
    {
        // Only the first touch counts: if 5 becomes 3, then 1, a throw restores 5.
        if (journal is null || journal.ContainsKey(key))
        {
            return;
        }

        if (ints.TryGetValue(key, out int number))
        {
            journal[key] = new Entry(number, null, true);
        }
        else
        {
            // An absent key is noted with null Text, which Put turns into a plain removal.
            journal[key] = new Entry(0, strings.GetValueOrDefault(key), false);
        }
    }

    private void Put(string key, Entry entry)
    {
        // Cleared from both, as the writes may have changed the key's kind.
        ints.Remove(key);
        strings.Remove(key);
        if (entry.IsInt)
        {
            ints[key] = entry.Number;
        }
        else if (entry.Text is not null)
        {
            strings[key] = entry.Text;
        }
    }

    private readonly record struct Entry(int Number, string? Text, bool IsInt);
}
