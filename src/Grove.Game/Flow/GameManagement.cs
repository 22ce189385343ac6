using com.quorvane.SDK;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The spine of the game: stored progress, the phase of the level, the fruit counters and the
/// live tree; steps to the next level and resets the scene for the next seed.
/// </summary>
[Unique]
public sealed class GameManagement : Component
{
    public int levelIndex;
    public int levelIndexDisplayed;
    [ValueRange(0, 100_000)] public int maxLevelIndex;
    [Required(LastIndexField = nameof(maxLevelIndex))] public Template[] levelTreePrefabs = [];
    public SceneObject? currentTreeAlive;
    public int currentFruitsAlive;
    public int currentFruitsOnTree;
    public int coins;
    public bool SeedState;
    public bool TreeState;
    public bool LevelEndState;

    /// <summary>Par time of each level in seconds a fruit, from the start of the tree phase; a level without an entry (or 0) uses the default, and a default of 0 pays no bonus.</summary>
    public float[] levelParTimePerFruit = [];
    public float defaultParTimePerFruit = 4f;

    /// <summary>Where the last reward came from (the fruit), so its coins fly from there.</summary>
    public System.Numerics.Vector3 payoutFrom;

    /// <summary>Coins this level has paid, its bonus included, over every attempt at it.</summary>
    public int levelCoinsEarned;

    /// <summary>The quick-picking bonus of the level just finished (0 when it was not quick enough).</summary>
    public int levelBonus;

    public const int CoinsPerFruit = 10;
    public const int BonusPerFruit = 5;

    // A restart replays the level: the fruits it has already paid for pay nothing again. These keys
    // hold what this level has paid so far and belong to the level number stored with them.
    public const string PaidLevelKey = "level.paidLevel";
    public const string PaidFruitsKey = "level.paidFruits";
    public const string EarnedKey = "level.earned";

    private int paidInEarlierAttempts;
    private int paidThisAttempt;
    private int fruitsThisAttempt;
    private double treePhaseStartedAt;

    // From this level number on every level grows its own generated tree; 0 keeps the shipped trees
    // repeating after the last one.
    public int generatedLevelsFrom;

    /// <summary>The species each shipped tree belongs to, for the collection; a tree without one is its own.</summary>
    public string[] shippedTreeSpecies = [];

    /// <summary>The stars of the level just finished.</summary>
    public int levelStars;

    /// <summary>The chest opened on the way to the next level, if any.</summary>
    public LevelRecords.ChestPrize? chestOpened;

    private int letGoesThisAttempt;
    private int recordedLevel = -1;

    protected override void OnCreate()
    {
        levelIndex = Store.GetInt("levelIndex");
        levelIndexDisplayed = Math.Min(Store.GetInt("levelIndexDisplayed"), MaxLevelIndexDisplayed);
        coins = Store.GetInt("coins");
        if (Store.GetInt(PaidLevelKey) == levelIndexDisplayed + 1)
        {
            paidInEarlierAttempts = Math.Max(0, Store.GetInt(PaidFruitsKey));
            levelCoinsEarned = Math.Max(0, Store.GetInt(EarnedKey));
        }
        GetSeedState();
        KeepLevelIndexInRange();
    }

    // A save from a build with more levels must not break the first frame: start over at level index 0.
    private void KeepLevelIndexInRange()
    {
        var levels = Math.Min(maxLevelIndex + 1, levelTreePrefabs.Length);
        if (levelIndex >= 0 && levelIndex < levels) return;
        Log.Warn($"Stored levelIndex {levelIndex} is outside the levels 0 to {levels - 1}; starting at level index 0");
        levelIndex = 0;
    }

    /// <summary>The number the player sees for the level being played.</summary>
    public int LevelNumber => levelIndexDisplayed + 1;

    /// <summary>The generated tree of the level being played, or null when it grows a shipped tree.</summary>
    public GeneratedTree? GeneratedLevel => GeneratedTreeOf(LevelNumber);

    /// <summary>The tree template the current level grows.</summary>
    public Template LevelTreeTemplate() => GeneratedLevel?.Tree ?? levelTreePrefabs[levelIndex];

    // The per-level look tables hold the shipped levels' entries; a generated level picks its entries
    // by its fruit kind and species, so nothing reads past them.
    public int FruitLookIndex => GeneratedLevel?.FruitKind ?? levelIndex;
    public int LeafLookIndex => GeneratedLevel?.LeafLook ?? levelIndex;
    public int SeedLookIndex => FruitLookIndex;

    public bool IsGeneratedLevel(int number) =>
        generatedLevelsFrom > 0 && number >= generatedLevelsFrom && Runtime.Unique<Orchard>() is { HasTables: true };

    /// <summary>What level N grows, for the progress path and the command line: a shipped tree or a species and seed.</summary>
    public LevelTreeInfo DescribeLevel(int number)
    {
        if (IsGeneratedLevel(number)) return LevelTreeInfo.Of(Runtime.Unique<Orchard>()!.Plan(number));
        var levels = Math.Max(1, Math.Min(maxLevelIndex + 1, levelTreePrefabs.Length));
        var index = number == LevelNumber ? levelIndex : ((number - 1) % levels + levels) % levels;
        return LevelTreeInfo.Of(number, index, levelTreePrefabs[index], Runtime.Unique<BranchesManage>()?.BranchPrefabSources ?? []);
    }

    private GeneratedTree? GeneratedTreeOf(int number)
    {
        if (!IsGeneratedLevel(number)) return null;
        try
        {
            return Runtime.Unique<Orchard>()!.TreeOf(number);
        }
        catch (ContentException e)
        {
            // A fault in the generator must not stop the game: the level grows a shipped tree instead.
            if (failedLevel != number) foreach (var line in e.Errors) Log.Error(line);
            failedLevel = number;
            return null;
        }
    }

    private int failedLevel;

    public void CountAFruitAdded()
    {
        fruitsThisAttempt++;
        currentFruitsAlive++;
        currentFruitsOnTree++;
    }

    public void CountAFruitTornFromTree()
    {
        currentFruitsOnTree--;
        if (currentFruitsOnTree <= 0) Runtime.Unique<UiManaging>()!.DisableRestartButton();
    }

    public void CountAFruitRemoved()
    {
        currentFruitsAlive--;
        if (currentFruitsAlive > 0) return;
        var withinPar = PayBonus();
        levelStars = LevelRecords.Stars(withinPar, letGoesThisAttempt == 0);
        StoreCompletedLevel();
        Runtime.Unique<UiManaging>()!.TriggerlevelComplete();
    }

    /// <summary>
    /// Stores the progress of a finished level the moment its last fruit pays: the next level's
    /// numbers and the next stage position together, so a quit on the board or mid-glide starts the
    /// next level on its own island and never replays this one.
    /// </summary>
    private void StoreCompletedLevel()
    {
        var stage = Runtime.Unique<RootPositionChanging>()!;
        var shop = Runtime.Unique<Shop>();
        chestOpened = LevelRecords.ChestReached(Store, NextLevelIndexDisplayed() + 1, () => Alive(shop) ? shop!.Buyable().FirstOrDefault() : null);
        var chestCoins = chestOpened is { } chest ? AddCoins(chest.Coins) : 0;
        // The record is read before the coins are stored: a save without it counts from the coins it held.
        var writes = new List<(string, int)>
        {
            (PlayerRecord.LevelsFinishedKey, PlayerRecord.Plus(PlayerRecord.LevelsFinished(Store), 1)),
            (PlayerRecord.CoinsEarnedKey, PlayerRecord.Plus(PlayerRecord.CoinsEarned(Store), levelBonus + chestCoins)),
            ("coins", coins),
            (PaidLevelKey, 0),
            (PaidFruitsKey, 0),
            (EarnedKey, 0),
            ("levelIndex", NextLevelIndex()),
            ("levelIndexDisplayed", NextLevelIndexDisplayed()),
            ("positionIndex", stage.NextPositionIndex()),
        };
        LevelRecords.AddFinishWrites(Store, LevelNumber, levelStars, chestOpened, writes);
        Store.SetInts(writes.ToArray());
        Log.Write($"LevelStars {LevelNumber} {levelStars}");
        // The next island's tree is made while the board shows, not on the frame the glide arrives.
        var next = NextLevelIndexDisplayed() + 1;
        if (IsGeneratedLevel(next)) Runtime.Unique<Orchard>()!.BuildAhead(next);
        if (chestOpened is not { } opened) return;
        Log.Write(opened.ToString());
        Runtime.Notices.Show(opened.Item != null
            ? Runtime.Strings.Format(LevelRecords.ChestPrize.ItemNotice, opened.Node, shop!.TitleOf(opened.Item))
            : Runtime.Strings.Format(LevelRecords.ChestPrize.CoinsNotice, opened.Node, opened.Coins));
        if (Alive(shop)) shop!.Apply();
    }

    /// <summary>A fruit was let go before it tore: the level's third star is lost for this attempt.</summary>
    public void CountALetGo() => letGoesThisAttempt++;

    /// <summary>The species level N grows: a generated tree's own, or the one its shipped tree belongs to.</summary>
    public string SpeciesOf(int number)
    {
        // The level being played reads its tree as made, so the growth's frames plan nothing again.
        if (IsGeneratedLevel(number))
            return (number == LevelNumber && GeneratedLevel is { } grown ? grown.Plan : Runtime.Unique<Orchard>()!.Plan(number)).Species.name;
        var levels = Math.Max(1, Math.Min(maxLevelIndex + 1, levelTreePrefabs.Length));
        var index = number == LevelNumber ? levelIndex : ((number - 1) % levels + levels) % levels;
        return index < shippedTreeSpecies.Length && shippedTreeSpecies[index].Length > 0 ? shippedTreeSpecies[index] : levelTreePrefabs[index].Name;
    }

    /// <summary>Every species the levels grow, for the collection: the generated ones and those of the shipped trees.</summary>
    public IReadOnlyList<string> AllSpecies()
    {
        var all = new List<string>();
        foreach (var s in Runtime.Unique<Orchard>()?.species ?? []) if (!all.Contains(s.name)) all.Add(s.name);
        var levels = Math.Max(1, Math.Min(maxLevelIndex + 1, levelTreePrefabs.Length));
        for (var n = 1; n <= levels; n++)
        {
            var s = SpeciesOf(n);
            if (!all.Contains(s)) all.Add(s);
        }
        return all;
    }

    private int NextLevelIndex() => levelIndex < maxLevelIndex ? levelIndex + 1 : 0;

    // Counts stop at their maximum instead of wrapping to negative numbers that would then be saved.
    // The level shown is levelIndexDisplayed + 1, so that count stops one short.
    private const int MaxLevelIndexDisplayed = int.MaxValue - 1;

    private int NextLevelIndexDisplayed() => levelIndexDisplayed < MaxLevelIndexDisplayed ? levelIndexDisplayed + 1 : MaxLevelIndexDisplayed;

    /// <summary>
    /// Pays one fruit: 10 coins, or nothing when an earlier attempt at this level already paid for
    /// it, and no more than the coin total has room for. The coins and what the level has paid are
    /// stored together.
    /// </summary>
    public void IncreaseCoins()
    {
        paidThisAttempt++;
        var amount = AddCoins(paidThisAttempt <= paidInEarlierAttempts ? 0 : CoinsPerFruit);
        // The record is read before the coins are stored: a save without it counts from the coins it held.
        Store.SetInts(
            (PlayerRecord.FruitsPickedKey, PlayerRecord.Plus(PlayerRecord.FruitsPicked(Store), 1)),
            (PlayerRecord.CoinsEarnedKey, PlayerRecord.Plus(PlayerRecord.CoinsEarned(Store), amount)),
            ("coins", coins),
            (PaidLevelKey, levelIndexDisplayed + 1),
            (PaidFruitsKey, Math.Max(paidThisAttempt, paidInEarlierAttempts)),
            (EarnedKey, levelCoinsEarned));
        Runtime.Unique<UiManaging>()?.CoinsPaid(amount, payoutFrom);
    }

    /// <summary>
    /// Adds coins, stopping at the largest total that can be stored, and returns what was really
    /// added: only that flies to the counter and counts on the board.
    /// </summary>
    private int AddCoins(int amount)
    {
        var before = coins;
        coins = (int)Math.Min(int.MaxValue, (long)coins + amount);
        var added = coins - before;
        levelCoinsEarned += added;
        return added;
    }

    /// <summary>The par time of the current level for the fruits it grew.</summary>
    public float ParTime(int fruits)
    {
        var perFruit = levelIndex >= 0 && levelIndex < levelParTimePerFruit.Length && levelParTimePerFruit[levelIndex] > 0
            ? levelParTimePerFruit[levelIndex]
            : defaultParTimePerFruit;
        return perFruit * fruits;
    }

    /// <summary>Seconds of game time since the tree phase began.</summary>
    public float TreePhaseSeconds => (float)(Time.Now - treePhaseStartedAt);

    // True when the level was finished within its par time (its star is earned even when the coin total is full).
    private bool PayBonus()
    {
        levelBonus = 0;
        // A par time of 0 means the level has no bonus.
        var par = ParTime(fruitsThisAttempt);
        if (fruitsThisAttempt <= 0 || par <= 0 || TreePhaseSeconds > par) return false;
        levelBonus = AddCoins(BonusPerFruit * fruitsThisAttempt);
        if (levelBonus > 0) Log.Write("LevelBonus " + levelBonus);
        return true;
    }

    public void GetSeedState()
    {
        SeedState = true;
        TreeState = false;
        LevelEndState = false;
    }

    public void GetTreeState()
    {
        if (!TreeState)
        {
            treePhaseStartedAt = Time.Now;
            // Once a level: a replay of it has nothing new to record, and its frames allocate nothing.
            if (recordedLevel != LevelNumber)
            {
                recordedLevel = LevelNumber;
                var species = SpeciesOf(LevelNumber);
                if (TreeCollection.Record(Store, species, LevelNumber)) Log.Write("TreeFound " + species);
            }
        }
        SeedState = false;
        TreeState = true;
        LevelEndState = false;
    }

    public void GetLevelEndState()
    {
        SeedState = false;
        TreeState = false;
        LevelEndState = true;
    }

    public void LevelStarted()
    {
        Log.Write("LevelStarted " + (levelIndexDisplayed + 1));
        Runtime.Unique<FacebookAnalyticsManager>()?.FBALevelStart(levelIndexDisplayed + 1);
    }

    public void LevelCompleted()
    {
        Log.Write("LevelCompleted " + (levelIndexDisplayed + 1));
        Runtime.Unique<FacebookAnalyticsManager>()?.FBALevelComplete(levelIndexDisplayed + 1);
    }

    public void NextLevel()
    {
        LevelCompleted();
        levelIndex = NextLevelIndex();
        levelIndexDisplayed = NextLevelIndexDisplayed();
        paidInEarlierAttempts = paidThisAttempt = 0;
        levelCoinsEarned = levelBonus = levelStars = 0;
        chestOpened = null;
        Runtime.Unique<UiManaging>()!.ResetLevelUi();
        Runtime.Unique<RootPositionChanging>()!.UpdatePositionPivot();
    }

    public void ResetScene()
    {
        Runtime.Unique<BranchesManage>()?.BranchesOfTree.Clear();
        // The still copy of the tree stands on its island before the live one goes.
        Runtime.Unique<IslandTheming>()?.FinishTreeCopy();
        if (currentTreeAlive != null) Destroy(currentTreeAlive);
        Runtime.Unique<SeedThrowingSystem>()!.ResetSeed();
        Runtime.Unique<UiManaging>()!.ResetLevelUi();
        Store.SetInt("levelIndex", levelIndex);
        Store.SetInt("levelIndexDisplayed", levelIndexDisplayed);
        currentFruitsAlive = 0;
        currentFruitsOnTree = 0;
        fruitsThisAttempt = 0;
        letGoesThisAttempt = 0;
        SceneReset?.Invoke();
    }

    /// <summary>Raised at the end of each scene reset; the fruit picker releases paid-out fruits here.</summary>
    public event Action? SceneReset;

    public void RestartScene() => Runtime.LoadScene(0);
}
