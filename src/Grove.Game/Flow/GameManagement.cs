using com.quorvane.SDK;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The spine of the game: stored progress, the phase of the level, the fruit counters and the
/// live tree; steps to the next level and resets the scene for the next seed.
/// </summary>
public sealed class GameManagement : Component
{
    public int levelIndex;
    public int levelIndexDisplayed;
    public int maxLevelIndex;
    public Template[] levelTreePrefabs = [];
    public static GameManagement? instance;
    public SceneObject? currentTreeAlive;
    public int currentFruitsAlive;
    public int currentFruitsOnTree;
    public int coins;
    public bool SeedState;
    public bool TreeState;
    public bool LevelEndState;

    protected override void OnCreate()
    {
        levelIndex = Store.GetInt("levelIndex");
        levelIndexDisplayed = Math.Min(Store.GetInt("levelIndexDisplayed"), MaxLevelIndexDisplayed);
        coins = Store.GetInt("coins");
        instance = this;
        GetSeedState();
        KeepLevelIndexInRange();
        Runtime.Audio.SetTheme(levelIndex);
    }

    // A save from a build with more levels must not break the first frame: start over at level index 0.
    void KeepLevelIndexInRange()
    {
        var levels = Math.Min(maxLevelIndex + 1, levelTreePrefabs.Length);
        if (levelIndex >= 0 && levelIndex < levels) return;
        Log.Warn($"Stored levelIndex {levelIndex} is outside the levels 0 to {levels - 1}; starting at level index 0");
        levelIndex = 0;
    }

    public void CountAFruitAdded()
    {
        currentFruitsAlive++;
        currentFruitsOnTree++;
    }

    public void CountAFruitTornFromTree()
    {
        currentFruitsOnTree--;
        if (currentFruitsOnTree <= 0) UiManaging.instance!.DisableRestartButton();
    }

    public void CountAFruitRemoved()
    {
        currentFruitsAlive--;
        if (currentFruitsAlive > 0) return;
        StoreCompletedLevel();
        UiManaging.instance!.TriggerlevelComplete();
    }

    /// <summary>
    /// Stores the progress of a finished level the moment its last fruit pays: the next level's
    /// numbers and the next stage position together, so a quit on the board or mid-glide starts the
    /// next level on its own island and never replays this one.
    /// </summary>
    void StoreCompletedLevel()
    {
        var stage = RootPositionChanging.instance!;
        Store.SetInts(
            ("coins", coins),
            ("levelIndex", NextLevelIndex()),
            ("levelIndexDisplayed", NextLevelIndexDisplayed()),
            ("positionIndex", stage.NextPositionIndex()));
    }

    int NextLevelIndex() => levelIndex < maxLevelIndex ? levelIndex + 1 : 0;

    // Counts stop at their maximum instead of wrapping to negative numbers that would then be saved.
    // The level shown is levelIndexDisplayed + 1, so that count stops one short.
    const int MaxLevelIndexDisplayed = int.MaxValue - 1;

    int NextLevelIndexDisplayed() => levelIndexDisplayed < MaxLevelIndexDisplayed ? levelIndexDisplayed + 1 : MaxLevelIndexDisplayed;

    public void IncreaseCoins()
    {
        coins = coins > int.MaxValue - 10 ? int.MaxValue : coins + 10;
        Store.SetInt("coins", coins);
    }

    public void GetSeedState()
    {
        SeedState = true;
        TreeState = false;
        LevelEndState = false;
    }

    public void GetTreeState()
    {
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
        FacebookAnalyticsManager.Instance?.FBALevelStart(levelIndexDisplayed + 1);
    }

    public void LevelCompleted()
    {
        Log.Write("LevelCompleted " + (levelIndexDisplayed + 1));
        FacebookAnalyticsManager.Instance?.FBALevelComplete(levelIndexDisplayed + 1);
    }

    public void NextLevel()
    {
        LevelCompleted();
        levelIndex = NextLevelIndex();
        levelIndexDisplayed = NextLevelIndexDisplayed();
        Runtime.Audio.SetTheme(levelIndex);
        UiManaging.instance!.ResetLevelUi();
        RootPositionChanging.instance!.UpdatePositionPivot();
    }

    public void ResetScene()
    {
        BranchesManage.instance?.BranchesOfTree.Clear();
        if (currentTreeAlive != null) Destroy(currentTreeAlive);
        SeedThrowingSystem.instance!.ResetSeed();
        UiManaging.instance!.ResetLevelUi();
        Store.SetInt("levelIndex", levelIndex);
        Store.SetInt("levelIndexDisplayed", levelIndexDisplayed);
        currentFruitsAlive = 0;
        currentFruitsOnTree = 0;
        SceneReset?.Invoke();
    }

    /// <summary>Raised at the end of each scene reset; the fruit picker releases paid-out fruits here.</summary>
    public event Action? SceneReset;

    public void RestartScene() => Runtime.LoadScene(0);
}
