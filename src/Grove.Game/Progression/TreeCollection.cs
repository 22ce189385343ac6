using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The trees the player has grown, one entry per species: stored as "collection.&lt;species&gt;"
/// holding the level it was first grown on. The gallery lists the species found with their picture
/// and, for the ones still missing, the next level that grows one.
/// </summary>
public static class TreeCollection
{
    private const string Prefix = "collection.";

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

    public const string CountHint = "{0} of {1} trees found";
    public const string LevelHint = "Grows on level {0}";
    public const string UnseenHint = "Not yet seen on the path";

    /// <summary>The species found so far, in the order given (the order the path first grows them).</summary>
    public static IReadOnlyList<string> FoundOf(IKeyValueStore store, IEnumerable<string> species) => species.Where(s => Found(store, s)).ToList();

    /// <summary>"3 of 6 trees found", in the player's language.</summary>
    public static string CountLine(Strings strings, IKeyValueStore store, IReadOnlyList<string> species) =>
        strings.Format(CountHint, species.Count(s => Found(store, s)), species.Count);

    /// <summary>The next level from <paramref name="from"/> that grows a species, looked for a long way ahead; 0 when none does.</summary>
    public static int NextLevelGrowing(string species, int from, Func<int, string> speciesOfLevel, int lookAhead = 500)
    {
        for (var level = Math.Max(1, from); level < from + lookAhead; level++)
            if (speciesOfLevel(level) == species) return level;
        return 0;
    }

    /// <summary>A hint at a missing species, in the player's language: the level that grows one next.</summary>
    public static string Hint(Strings strings, string species, int from, Func<int, string> speciesOfLevel)
    {
        var level = NextLevelGrowing(species, from, speciesOfLevel);
        return level > 0 ? strings.Format(LevelHint, level) : strings[UnseenHint];
    }

    public static IEnumerable<string> Keys(IEnumerable<string> species) => species.Select(Key);
}
