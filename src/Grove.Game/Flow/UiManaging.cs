using Grove.Engine;

namespace Grove.Game;

/// <summary>The level's interface: the coin counter, the level-complete board and its count-up, the restart button.</summary>
public sealed class UiManaging : Component
{
    public float coinsShown;
    public float coinsShownLevelComplete;
    public UiText? coinsText;
    public UiText? levelCompleteCoinsText;
    public UiButton? NextLevelButton;
    public UiButton? RestartButton;
    public SceneObject? levelCompleteBoard;
    public static UiManaging? instance;
    public bool Levelcomplete;
    public ParticleBurst? backGlowParticle;

    // The counters change a few times a second at most; caching the text keeps frames free of allocation.
    int coinsTextValue = int.MinValue;
    int boardTextValue = int.MinValue;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        NextLevelButton!.SceneObject.SetActive(false);
        coinsShown = GameManagement.instance!.coins;
        coinsShownLevelComplete = GameManagement.instance.coins;
    }

    protected override void OnUpdate()
    {
        UpdateCoins();
        if (Levelcomplete) LevelCompleteBoard();
    }

    public void UpdateCoins()
    {
        var shown = coinsTextValue;
        SetNumber(coinsText!, coinsShown, ref coinsTextValue);
        if (shown != int.MinValue && coinsTextValue > shown) Runtime.Audio.Play("tick");
        if (coinsShown < GameManagement.instance!.coins) coinsShown += 10f * DeltaTime;
    }

    public void LevelCompleteBoard()
    {
        SetNumber(levelCompleteCoinsText!, coinsShownLevelComplete, ref boardTextValue);
        var coins = GameManagement.instance!.coins;
        if (coinsShownLevelComplete < coins) coinsShownLevelComplete += 50f * DeltaTime;
        else
        {
            coinsShownLevelComplete = coins;
            NextLevelButton!.SceneObject.SetActive(true);
        }
    }

    static void SetNumber(UiText text, float value, ref int shown)
    {
        var n = (int)value;
        if (n == shown) return;
        shown = n;
        text.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void TriggerlevelComplete()
    {
        levelCompleteBoard!.SetActive(true);
        Levelcomplete = true;
        Runtime.Audio.Play("jingle");
        backGlowParticle!.SceneObject.SetActive(true);
        backGlowParticle.Play();
        GameManagement.instance!.GetLevelEndState();
    }

    public void ResetLevelUi()
    {
        levelCompleteBoard!.SetActive(false);
        Levelcomplete = false;
        backGlowParticle!.SceneObject.SetActive(false);
        NextLevelButton!.SceneObject.SetActive(false);
        GameManagement.instance!.GetSeedState();
    }

    public void EnableRestartButton() => RestartButton!.SceneObject.SetActive(true);

    public void DisableRestartButton() => RestartButton!.SceneObject.SetActive(false);
}
