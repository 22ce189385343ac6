using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The screens around the level cycle: title, pause, settings, a yes/no question, the explore
/// choice. Panels open on a stack; the top one takes the keys, Escape goes back, and while a
/// pausing panel is open game time stands still. The title shows at start-up unless the run was
/// told to go straight to play.
/// </summary>
public sealed class GameShell : Component
{
    /// <summary>Run flag: start in play, past the title (also set once the player has pressed Play).</summary>
    public const string SkipTitleFlag = "skip-title";

    /// <summary>Run flag: the game plays itself; focus loss never pauses it.</summary>
    public const string AutoplayFlag = "autoplay";

    public static GameShell? instance;

    public ScreenPanel? title;
    public ScreenPanel? pause;
    [Required] public ScreenPanel settings = null!;
    [Required] public ScreenPanel confirm = null!;
    [Required] public ScreenPanel explore = null!;
    [Required] public ScreenPanel progress = null!;
    [Required] public ScreenPanel shop = null!;
    public ProgressPath? path;

    /// <summary>The progress panel's button: "Continue" after a level, "Back" from the title.</summary>
    public UiButton? progressButton;
    public UiText? progressButtonLabel;
    public UiText? confirmText;

    /// <summary>The in-play pause button; hidden while a panel is open.</summary>
    public SceneObject? pauseButton;

    /// <summary>Scene objects (by path) hidden while the title shows: the level's interface.</summary>
    public string[] hiddenUnderTitle = [];

    /// <summary>Keys cleared by a progress reset; settings and the log-in stay.</summary>
    public string[] progressKeys = ["levelIndex", "levelIndexDisplayed", "coins", "positionIndex"];

    enum Question { None, Quit, ResetProgress, ResetProgressAgain }

    readonly List<ScreenPanel> open = new();
    Question question;
    bool progressAfterLevel;

    /// <summary>True while the progress path shows between a finished level and the glide to the next.</summary>
    public bool ProgressAfterLevel => progressAfterLevel && IsOpen(progress);
    // Starts false: a window that never reports focus (a display without a window manager) never pauses.
    bool wasFocused;
    com.quorvane.SDK.ProfilePanel? profile;

    public int OpenCount => open.Count;
    public ScreenPanel? Top => open.Count > 0 ? open[^1] : null;
    public bool IsOpen(ScreenPanel? panel) => panel != null && open.Contains(panel);

    protected override void OnCreate()
    {
        instance = this;
        Runtime.Time.Paused = false;
    }

    protected override void OnStart()
    {
        foreach (var p in new[] { title, pause, settings, confirm, explore, progress, shop })
            if (Alive(p)) p!.Hide();
        profile = Runtime.FindFirst<com.quorvane.SDK.ProfilePanel>();
        if (!Runtime.Flags.Contains(SkipTitleFlag) && Alive(title)) Open(title!);
        else ApplyPause();
    }

    protected override void OnDestroyed()
    {
        if (instance != this) return;
        instance = null;
        Runtime.Time.Paused = false;
        Runtime.Audio.SetMusicDucked(false);
    }

    protected override void OnUpdate()
    {
        var input = Input;
        // Beside the window's F12 shot, for whoever checks a shot of a pull: how taut the fruit is.
        if (input.IsKeyPressed(Key.F12) && Alive(RaycastingSystem.instance) && Alive(RaycastingSystem.instance!.currentLeafAttr))
            Log.Write("Held fruit tension " + RaycastingSystem.instance.Tension.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        var display = Runtime.Display;
        var focused = display.Focused && !display.Minimised;
        if (wasFocused && !focused && !Runtime.Flags.Contains(AutoplayFlag)) OpenPause();
        wasFocused = focused;

        // The profile panel lies over everything; Escape closes it first.
        if (Alive(profile) && profile!.IsOpen)
        {
            if (input.IsKeyPressed(Key.Escape)) profile.Close();
            return;
        }

        var top = Top;
        if (top != null)
        {
            if (!top.HandleKeys(input)) Back();
        }
        else if (input.IsKeyPressed(Key.Escape)) OpenPause();
        if (SceneObject.Alive(pauseButton)) pauseButton!.SetActive(open.Count == 0);
        ShowHud(!IsOpen(title));
    }

    bool hudShown = true;

    void ShowHud(bool show)
    {
        if (show == hudShown) return;
        hudShown = show;
        foreach (var path in hiddenUnderTitle) Runtime.Find(path)?.SetActive(show);
    }

    public void Open(ScreenPanel panel)
    {
        if (!open.Remove(panel))
        {
            panel.Show();
            Runtime.Ui.Fade.CutScreen();
        }
        open.Add(panel);
        ApplyPause();
    }

    void Close(ScreenPanel panel)
    {
        panel.Hide();
        Runtime.Ui.Fade.CutScreen();
        open.Remove(panel);
        ApplyPause();
    }

    void CloseAll()
    {
        if (open.Count > 0) Runtime.Ui.Fade.CutScreen();
        for (var i = open.Count - 1; i >= 0; i--) open[i].Hide();
        open.Clear();
        ApplyPause();
    }

    void ApplyPause()
    {
        var paused = false;
        foreach (var p in open) paused |= p.pausesGame;
        Runtime.Time.Paused = paused;
        Runtime.Display.StillFrame = paused;
        Runtime.Audio.SetMusicDucked(paused);
    }

    /// <summary>Escape: the top panel goes; on the title it asks whether to quit.</summary>
    public void Back()
    {
        var top = Top;
        if (top == null) return;
        if (top == title)
        {
            AskQuit();
            return;
        }
        if (top == confirm) question = Question.None;
        if (top == progress)
        {
            ProgressDone();
            return;
        }
        Close(top);
    }

    // Title

    public void Play()
    {
        Runtime.Flags.Add(SkipTitleFlag);
        CloseAll();
    }

    public void OpenSettings() => Open(settings);

    public void OpenProgress()
    {
        progressAfterLevel = false;
        if (Alive(progressButtonLabel)) progressButtonLabel!.text = "Back";
        Open(progress);
        var game = GameManagement.instance;
        path?.ShowAt(Alive(game) ? game!.levelIndexDisplayed + 1 : 1);
    }

    /// <summary>
    /// The board's Next: the progress path walks from the finished level to the next, then Continue
    /// glides on. With the path animation setting off, Next glides on at once.
    /// </summary>
    public void AfterLevel()
    {
        var game = GameManagement.instance!;
        var settings = GameSettings.instance;
        if (!Alive(progress) || (Alive(settings) && !settings!.IsOn(GameSettings.ProgressAnimation)))
        {
            game.NextLevel();
            return;
        }
        progressAfterLevel = true;
        if (Alive(progressButtonLabel)) progressButtonLabel!.text = "Continue";
        Open(progress);
        var finished = game.levelIndexDisplayed + 1;
        path?.Walk(finished, finished + 1);
    }

    /// <summary>The progress panel's button: after a level it glides on to the next; otherwise it closes.</summary>
    public void ProgressDone()
    {
        var after = progressAfterLevel;
        progressAfterLevel = false;
        if (IsOpen(shop)) Close(shop);
        if (IsOpen(progress)) Close(progress);
        if (after) GameManagement.instance?.NextLevel();
    }

    public void OpenShop() => Open(shop);

    public void OpenExplore() => Open(explore);

    public void ExploreMap() => LoadSceneNamed("map");

    public void ExploreWalk() => LoadSceneNamed("walk");

    void LoadSceneNamed(string name)
    {
        var scenes = Runtime.Scenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            if (!string.Equals(scenes[i].Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            Runtime.Time.Paused = false;
            Runtime.LoadScene(i);
            return;
        }
        Log.Warn($"No scene named {name} to explore");
    }

    public void OpenProfile()
    {
        profile ??= Runtime.FindFirst<com.quorvane.SDK.ProfilePanel>();
        profile?.Open();
    }

    public void AskQuit() => Ask(Question.Quit, "Quit Grove?");

    // Pause

    public void OpenPause()
    {
        if (open.Count > 0 || !Alive(pause)) return;
        Open(pause!);
    }

    public void Resume()
    {
        if (IsOpen(pause)) Close(pause!);
    }

    public void RestartLevel()
    {
        CloseAll();
        GameManagement.instance?.RestartScene();
    }

    public void QuitToTitle()
    {
        Runtime.Flags.Remove(SkipTitleFlag);
        CloseAll();
        Runtime.LoadScene(0);
    }

    // Settings actions

    public void ReplayTutorial()
    {
        Tutorial.Replay(Store);
        CloseAll();
        GameManagement.instance?.RestartScene();
    }

    public void AskResetProgress() => Ask(Question.ResetProgress, "Reset all progress?\nLevels, coins and purchases go.");

    // The yes/no question

    void Ask(Question q, string text)
    {
        question = q;
        if (Alive(confirmText)) confirmText!.text = text;
        Open(confirm);
    }

    public void ConfirmYes()
    {
        var q = question;
        question = Question.None;
        if (IsOpen(confirm)) Close(confirm);
        switch (q)
        {
            case Question.Quit:
                Runtime.RequestQuit(0);
                break;
            case Question.ResetProgress:
                Ask(Question.ResetProgressAgain, "Are you sure?\nThis cannot be undone.");
                break;
            case Question.ResetProgressAgain:
                ResetProgress();
                break;
        }
    }

    public void ConfirmNo() => Back();

    /// <summary>Clears levels, coins, purchases and the tutorial mark; keeps settings and the log-in; back to the title.</summary>
    public void ResetProgress()
    {
        foreach (var key in progressKeys) Store.DeleteKey(key);
        foreach (var key in Tutorial.Keys) Store.DeleteKey(key);
        foreach (var key in new[] { GameManagement.PaidLevelKey, GameManagement.PaidFruitsKey, GameManagement.EarnedKey }) Store.DeleteKey(key);
        if (Alive(Shop.instance))
            foreach (var key in Shop.instance!.Keys()) Store.DeleteKey(key);
        if (Alive(GameManagement.instance))
        {
            var game = GameManagement.instance!;
            foreach (var key in LevelRecords.Keys(game.levelIndexDisplayed).Concat(TreeCollection.Keys(game.AllSpecies()))) Store.DeleteKey(key);
        }
        Log.Write("Progress reset");
        QuitToTitle();
    }
}
