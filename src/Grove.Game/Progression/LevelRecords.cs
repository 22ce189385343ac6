using System.Globalization;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// What a save remembers of the levels beyond the level number: each level's best stars
/// ("stars.&lt;level&gt;", 1 to 3; absent means none, as in a save from before stars) and the last
/// chest opened ("chest.opened", the node number). A chest stands on every fifth node of the path and
/// opens when the marker reaches it: its coins or item are stored with the finished level in one
/// transaction, so a kill never loses it and a replay never pays it again.
/// </summary>
public static class LevelRecords
{
    public const string ChestKey = "chest.opened";
    public const int ChestEvery = 5;

    // The path reads its nodes' stars every frame it shows: the early levels' keys are made once.
    private static readonly string?[] FirstStarKeys = new string?[1024];

    public static string StarsKey(int level) =>
        (uint)level < (uint)FirstStarKeys.Length
            ? FirstStarKeys[level] ??= "stars." + level.ToString(CultureInfo.InvariantCulture)
            : "stars." + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stars of a finish: one for finishing, one within par, one when no fruit was let go before it tore.</summary>
    public static int Stars(bool withinPar, bool everyFruitFirstTry) => 1 + (withinPar ? 1 : 0) + (everyFruitFirstTry ? 1 : 0);

    /// <summary>The best stars a level has earned; 0 when never finished or finished before stars were kept.</summary>
    public static int BestStars(IKeyValueStore store, int level) => Math.Clamp(store.GetInt(StarsKey(level)), 0, 3);

    public static bool HasChest(int node) => node > 0 && node % ChestEvery == 0;

    /// <summary>
    /// Whether the chest on a node has been opened (chests open in order along the path). A save from
    /// before chests has passed the ones behind its marker unopened: they show as passed and never pay.
    /// </summary>
    public static bool ChestOpened(IKeyValueStore store, int node, int marker) =>
        HasChest(node) && (store.GetInt(ChestKey) >= node || (!store.HasKey(ChestKey) && node < marker));

    /// <summary>Coins in a coin chest: more further along, as the levels pay more.</summary>
    public static int ChestCoins(int node) => 50 + 4 * node;

    /// <summary>Every second chest holds an item, the others coins.</summary>
    public static bool ChestHoldsItem(int node) => node % (2 * ChestEvery) == 0;

    /// <summary>What a chest gives: an item to own or coins. Decided when it opens.</summary>
    public readonly record struct ChestPrize(int Node, CatalogItem? Item, int Coins)
    {
        public const string ItemNotice = "Chest on level {0}: {1}!";
        public const string CoinsNotice = "Chest on level {0}: {1} coins!";

        /// <summary>For the log: the chest's node and what it held, by id.</summary>
        public override string ToString() => Item != null
            ? $"ChestOpened {Node.ToString(CultureInfo.InvariantCulture)} {Item.id}"
            : $"ChestOpened {Node.ToString(CultureInfo.InvariantCulture)} {Coins.ToString(CultureInfo.InvariantCulture)} coins";
    }

    /// <summary>
    /// The chest the marker reaches on its way to <paramref name="nextLevel"/>, unopened, and what it
    /// holds: the cheapest item on sale not yet owned, or coins when it holds coins or nothing is left.
    /// </summary>
    public static ChestPrize? ChestReached(IKeyValueStore store, int nextLevel, Func<CatalogItem?> cheapestUnowned)
    {
        if (!HasChest(nextLevel) || store.GetInt(ChestKey) >= nextLevel) return null;
        var item = ChestHoldsItem(nextLevel) ? cheapestUnowned() : null;
        return new ChestPrize(nextLevel, item, item == null ? ChestCoins(nextLevel) : 0);
    }

    /// <summary>The writes that record a finish: the level's stars when better, and an opened chest.</summary>
    public static void AddFinishWrites(IKeyValueStore store, int level, int stars, ChestPrize? chest, List<(string, int)> writes)
    {
        if (stars > BestStars(store, level)) writes.Add((StarsKey(level), stars));
        if (chest is not { } c) return;
        writes.Add((ChestKey, c.Node));
        if (c.Item != null) writes.Add((c.Item.Key, ShopItem.Bought));
    }

    /// <summary>Keys a progress reset clears, for the levels the save has reached.</summary>
    public static IEnumerable<string> Keys(int levelsReached)
    {
        yield return ChestKey;
        for (var level = 1; level <= levelsReached + 1; level++) yield return StarsKey(level);
    }
}
