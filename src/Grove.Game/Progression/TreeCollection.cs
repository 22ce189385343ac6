using System.Globalization;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The trees the player has grown, one entry per species: stored as "collection.&lt;species&gt;"
/// holding the level it was first grown on. The gallery lists the species found with their picture
/// and, for the ones still missing, the next level that grows one.
/// </summary>
public static class TreeCollection
{
    const string Prefix = "collection.";

    public static string Key(string species) => Prefix + species;

    /// <summary>Records a grown species the first time; later growths change nothing.</summary>
    public static bool Record(IKeyValueStore store, string species, int level)
    {
        if (species.Length == 0 || store.HasKey(Key(species))) return false;
        store.SetInt(Key(species), level);
        return true;
    }

    public static bool Found(IKeyValueStore store, string species) => store.HasKey(Key(species));

    public static int FirstGrownOn(IKeyValueStore store, string species) => store.GetInt(Key(species));

    /// <summary>"3 of 6 trees found".</summary>
    public static string CountLine(IKeyValueStore store, IReadOnlyList<string> species) =>
        $"{species.Count(s => Found(store, s)).ToString(CultureInfo.InvariantCulture)} of {species.Count.ToString(CultureInfo.InvariantCulture)} trees found";

    /// <summary>A hint at a missing species: the next level from <paramref name="from"/> that grows it, looked for a long way ahead.</summary>
    public static string Hint(string species, int from, Func<int, string> speciesOfLevel, int lookAhead = 500)
    {
        for (var level = Math.Max(1, from); level < from + lookAhead; level++)
            if (speciesOfLevel(level) == species) return $"Grows on level {level.ToString(CultureInfo.InvariantCulture)}";
        return "Not yet seen on the path";
    }

    public static IEnumerable<string> Keys(IEnumerable<string> species) => species.Select(Key);
}
