using System.Globalization;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The level's interface: the coin counter, the level-complete board and the restart button. The
/// counter and the board count one shared whole number towards the coin total, at one speed,
/// never past it, and down after a purchase; coins still flying to the counter are not counted
/// until they arrive.
/// </summary>
[UpdateOrder(FrameOrder.Interface)]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "Content binds levelCompleteBoard; the operation LevelCompleteBoard is named by the design.")]
[Unique]
public sealed class UiManaging : Component
{
    // Slowest count, coins a second; a larger gap is closed in CatchUpSeconds.
    private const double SlowestRate = 20;
    private const double CatchUpSeconds = 0.8;

    public long coinsShown;
    public long coinsShownLevelComplete;
    [Required] public UiText coinsText = null!;
    [Required] public UiText levelCompleteCoinsText = null!;
    [Required] public UiButton NextLevelButton = null!;
    [Required] public UiButton RestartButton = null!;
    [Required] public SceneObject levelCompleteBoard = null!;
    public bool Levelcomplete;
    [Required] public ParticleBurst backGlowParticle = null!;

    /// <summary>Optional: the board's three stars, lit for the ones the level earned.</summary>
    public UiImage[] levelCompleteStars = [];

    public static readonly Color StarEarned = new(1f, 0.84f, 0.2f, 1f);
    public static readonly Color StarMissed = new(0.35f, 0.3f, 0.25f, 0.45f);

    /// <summary>Optional: the board's level number ("Level 3"), its "+N" for this level and its bonus line.</summary>
    public UiText? levelCompleteTitleText;
    public UiText? levelCompleteEarnedText;
    public UiText? levelCompleteBonusText;

    /// <summary>Optional: the bonus line's row (its coin and warm ground), and the mark a level picked within its par time earns.</summary>
    public SceneObject? levelCompleteBonusRow;
    public SceneObject? parMark;

    /// <summary>Optional: coins fly from a paid fruit to the counter; without it they arrive at once.</summary>
    public CoinFlights? coinFlights;

    // The texts are rebuilt only when their number changes, which keeps frames free of allocation.
    private long coinsTextValue = long.MinValue;
    private long boardTextValue = long.MinValue;
    private long earnedTextValue = long.MinValue;
    private double countCarry;

    /// <summary>Coins paid but still on their way to the counter.</summary>
    public long CoinsInFlight => Alive(coinFlights) ? coinFlights!.InFlight : 0;

    /// <summary>What the counter counts towards: the total less what is still flying.</summary>
    public long CountTarget => Math.Max(0, (long)Runtime.Unique<GameManagement>()!.coins - CoinsInFlight);

    /// <summary>True once the counter shows the whole total and nothing is still flying.</summary>
    public bool CountDone => coinsShown == Runtime.Unique<GameManagement>()!.coins && CoinsInFlight == 0;

    protected override void OnStart()
    {
        NextLevelButton.SceneObject.SetActive(false);
        coinsShown = Runtime.Unique<GameManagement>()!.coins;
        coinsShownLevelComplete = coinsShown;
    }

    protected override void OnUpdate()
    {
        UpdateCoins();
        if (Levelcomplete) LevelCompleteBoard();
    }

    public void UpdateCoins()
    {
        // Count first, then show: the counter and the board show the same number in the same frame.
        coinsShown = CountTowards(coinsShown, CountTarget, DeltaTime, ref countCarry);
        var shown = coinsTextValue;
        SetNumber(coinsText, coinsShown, ref coinsTextValue);
        if (shown != long.MinValue && coinsTextValue > shown) Runtime.Audio.Play("tick");
    }

    /// <summary>
    /// One frame of counting in whole numbers: at least SlowestRate a second, faster for a wide
    /// gap, never past the target, either way.
    /// </summary>
    public static long CountTowards(long shown, long target, float dt, ref double carry)
    {
        if (shown == target)
        {
            carry = 0;
            return shown;
        }
        var gap = Math.Abs((double)target - shown);
        carry += Math.Max(SlowestRate, gap / CatchUpSeconds) * Math.Max(0f, dt);
        var step = (long)Math.Min(Math.Floor(carry), gap);
        carry -= step;
        return target > shown ? shown + step : shown - step;
    }

    public void LevelCompleteBoard()
    {
        var game = Runtime.Unique<GameManagement>()!;
        coinsShownLevelComplete = coinsShown;
        SetNumber(levelCompleteCoinsText, coinsShownLevelComplete, ref boardTextValue);
        if (Alive(levelCompleteEarnedText))
        {
            // "+N" counts up with the total: what of this level's coins the counter has reached.
            long earned = game.levelCoinsEarned;
            var counted = Math.Clamp(earned - ((long)game.coins - coinsShown), 0, earned);
            if (counted != earnedTextValue)
            {
                earnedTextValue = counted;
                levelCompleteEarnedText!.text = "+" + counted.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (CountDone) NextLevelButton.SceneObject.SetActive(true);
    }

    private static void SetNumber(UiText text, long value, ref long shown)
    {
        if (value == shown) return;
        shown = value;
        text.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A fruit paid: its coins set off for the counter from where it was.</summary>
    public void CoinsPaid(int amount, System.Numerics.Vector3 from)
    {
        if (amount > 0 && Alive(coinFlights)) coinFlights!.Launch(amount, from);
    }

    public void TriggerlevelComplete()
    {
        levelCompleteBoard.SetActive(true);
        Levelcomplete = true;
        Runtime.Audio.Play("jingle");
        backGlowParticle.SceneObject.SetActive(true);
        backGlowParticle.Play();
        Runtime.Unique<GameManagement>()!.GetLevelEndState();
        FillBoard();
    }

    private void FillBoard()
    {
        var game = Runtime.Unique<GameManagement>()!;
        for (var i = 0; i < levelCompleteStars.Length; i++)
            if (Alive(levelCompleteStars[i])) levelCompleteStars[i].color = i < game.levelStars ? StarEarned : StarMissed;
        if (Alive(levelCompleteTitleText)) levelCompleteTitleText!.SetText("Level {0} complete!", game.levelIndexDisplayed + 1);
        earnedTextValue = long.MinValue;
        var bonus = game.levelBonus > 0;
        if (Alive(levelCompleteBonusText))
        {
            (SceneObject.Alive(levelCompleteBonusRow) ? levelCompleteBonusRow! : levelCompleteBonusText!.SceneObject).SetActive(bonus);
            levelCompleteBonusText!.SetText("+{0} quick picking bonus", game.levelBonus);
        }
        // The bonus is paid only within the par time, so the two show together.
        if (SceneObject.Alive(parMark)) parMark!.SetActive(bonus);
    }

    public void ResetLevelUi()
    {
        levelCompleteBoard.SetActive(false);
        Levelcomplete = false;
        backGlowParticle.SceneObject.SetActive(false);
        NextLevelButton.SceneObject.SetActive(false);
        Runtime.Unique<GameManagement>()!.GetSeedState();
    }

    public void EnableRestartButton() => RestartButton.SceneObject.SetActive(true);

    public void DisableRestartButton() => RestartButton.SceneObject.SetActive(false);
}
