using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>
/// What the profile shows of the player's play: levels finished, fruits picked, coins earned and
/// tree pictures kept, each under a key of its own. A save from before these keys starts each count
/// from what the save tells (the level reached, the coins held, the pictures in trees/), else 0.
/// </summary>
public static class PlayerRecord
{
    public const string LevelsFinishedKey = "record.levelsFinished";
    public const string FruitsPickedKey = "record.fruitsPicked";
    public const string CoinsEarnedKey = "record.coinsEarned";
    public const string TreesKeptKey = "record.treesKept";

    public static readonly string[] Keys = [LevelsFinishedKey, FruitsPickedKey, CoinsEarnedKey, TreesKeptKey];

    public static int LevelsFinished(IKeyValueStore store) =>
        Stored(store, LevelsFinishedKey) ?? Math.Max(0, store.GetInt("levelIndexDisplayed"));

    public static int FruitsPicked(IKeyValueStore store) => Stored(store, FruitsPickedKey) ?? 0;

    public static int CoinsEarned(IKeyValueStore store) => Stored(store, CoinsEarnedKey) ?? Math.Max(0, store.GetInt("coins"));

    public static int TreesKept(IKeyValueStore store, string treesFolder) => Stored(store, TreesKeptKey) ?? PicturesIn(treesFolder);

    /// <summary>A count plus some, stopping at the largest storable number.</summary>
    public static int Plus(int count, int more) => (int)Math.Clamp((long)count + more, 0, int.MaxValue);

    /// <summary>The kept tree pictures, newest first (their names start with the level and the time).</summary>
    public static IReadOnlyList<string> Pictures(string treesFolder)
    {
        try
        {
            if (!Directory.Exists(treesFolder)) return [];
            var files = Directory.GetFiles(treesFolder, "*.png");
            Array.Sort(files, (a, b) => File.GetLastWriteTimeUtc(b).CompareTo(File.GetLastWriteTimeUtc(a)) is var byTime && byTime != 0
                ? byTime
                : string.CompareOrdinal(b, a));
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static int PicturesIn(string folder) => Pictures(folder).Count;

    // A count stored as the wrong kind of value, or below zero, reads as absent.
    private static int? Stored(IKeyValueStore store, string key) => store.TryGetInt(key, out var v) && v >= 0 ? v : null;
}
