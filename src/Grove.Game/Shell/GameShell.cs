using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The screens around the level cycle: title, pause, settings, a yes/no question, the explore
/// choice. Panels open on a stack and only the top one shows, so no screen shows through
/// another; it takes the keys, Escape goes back one step, and while a pausing panel is open game
/// time stands still. The title shows at start-up unless the run was
/// told to go straight to play.
/// </summary>
[Unique]
public sealed class GameShell : Component
{
    /// <summary>Run flag: start in play, past the title (also set once the player has pressed Play).</summary>
    public const string SkipTitleFlag = "skip-title";

    /// <summary>Run flag: the game plays itself; focus loss never pauses it.</summary>
    public const string AutoplayFlag = "autoplay";

    public ScreenPanel? title;
    public ScreenPanel? pause;
    [Required] public ScreenPanel settings = null!;
    [Required] public ScreenPanel confirm = null!;
    [Required] public ScreenPanel explore = null!;
    [Required] public ScreenPanel progress = null!;
    [Required] public ScreenPanel shop = null!;

    /// <summary>"Your trees": the kept pictures and the collection, opened from Explore.</summary>
    public ScreenPanel? gallery;
    public ProgressPath? path;

    /// <summary>The progress panel's button: "Continue" after a level, "Back" from the title.</summary>
    public UiButton? progressButton;
    public UiText? progressButtonLabel;
    public UiText? confirmText;

    /// <summary>The in-play pause button; hidden while a panel is open.</summary>
    public SceneObject? pauseButton;

    /// <summary>Scene objects (by path) hidden while any screen shows: the level's interface.</summary>
    public string[] hiddenUnderScreens = [];

    /// <summary>Keys cleared by a progress reset; settings and the log-in stay.</summary>
    public string[] progressKeys = ["levelIndex", "levelIndexDisplayed", "coins", "positionIndex"];

    private enum Question { None, Quit, ResetProgress, ResetProgressAgain }

    private readonly List<ScreenPanel> open = new();
    private Question question;
    private bool progressAfterLevel;

    /// <summary>True while the progress path shows between a finished level and the glide to the next.</summary>
    public bool ProgressAfterLevel => progressAfterLevel && IsOpen(progress);
    // Starts false: a window that never reports focus (a display without a window manager) never pauses.
    private bool wasFocused;
    private com.quorvane.SDK.ProfilePanel? profile;
    private ScreenPanel? profileScreen;
    private bool profileWasOpen;

    // The profile template knows nothing of the shell's screens; it lists its buttons and the shell walks them.
    private ScreenPanel? ProfileScreen()
    {
        if (Alive(profileScreen)) return profileScreen;
        if (!Alive(profile) || profile!.buttons.Length == 0) return null;
        var panel = profile.panel;
        profileScreen = panel.GetComponent<ScreenPanel>() ?? panel.AddComponent<ScreenPanel>();
        profileScreen.buttons = profile.buttons;
        profileScreen.focusRing = profile.focusRing;
        profileScreen.backButton = profile.closeButton;
        profileScreen.backdrop = profile.backdrop;
        return profileScreen;
    }

    public int OpenCount => open.Count;

    /// <summary>A screen of the stack or the profile panel is open: keys are theirs, not play's.</summary>
    public bool AnyScreenOpen => open.Count > 0 || (Alive(profile) && profile!.IsOpen);
    public ScreenPanel? Top => open.Count > 0 ? open[^1] : null;
    public bool IsOpen(ScreenPanel? panel) => panel != null && open.Contains(panel);

    protected override void OnCreate()
    {
        Runtime.Time.Paused = false;
    }

    protected override void OnStart()
    {
        foreach (var p in new[] { title, pause, settings, confirm, explore, progress, shop, gallery })
            if (Alive(p)) p!.Hide();
        profile = Runtime.FindFirst<com.quorvane.SDK.ProfilePanel>();
        if (!Runtime.Flags.Contains(SkipTitleFlag) && Alive(title)) Open(title!);
        else ApplyPause();
    }

    protected override void OnDestroyed()
    {
        if (Runtime.Unique<GameShell>() != this) return;
        Runtime.Time.Paused = false;
        Runtime.Audio.SetMusicDucked(false);
    }

    protected override void OnUpdate()
    {
        var input = Input;
        // Beside the window's F12 shot, for whoever checks a shot of a pull: how taut the fruit is.
        if (input.IsKeyPressed(Key.F12) && Runtime.Unique<RaycastingSystem>() is { } picker && Alive(picker.currentLeafAttr))
            Log.Write("Held fruit tension " + picker.Tension.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        var display = Runtime.Display;
        var focused = display.Focused && !display.Minimised;
        if (wasFocused && !focused && !Runtime.Flags.Contains(AutoplayFlag)) OpenPause();
        wasFocused = focused;

        // The profile panel lies over everything and walks like a screen; Escape closes it first.
        // While its name is being typed the keys are the typing's.
        if (Alive(profile) && profile!.IsOpen)
        {
            var screen = ProfileScreen();
            if (!profileWasOpen) screen?.Show();
            profileWasOpen = true;
            if (input.TextEntry) return;
            if (screen == null ? Controls.BackPressed(input) : !screen.HandleKeys(input)) profile.Close();
            return;
        }
        profileWasOpen = false;

        var top = Top;
        // A pad's Start pauses, and on the pause screen resumes.
        if (Controls.PausePressed(input) && (top == null || top == pause))
        {
            if (top == null) OpenPause();
            else Resume();
        }
        else if (top != null)
        {
            if (!top.HandleKeys(input)) Back();
        }
        else if (Controls.BackPressed(input)) OpenPause();
        if (SceneObject.Alive(pauseButton)) pauseButton!.SetActive(open.Count == 0);
        ShowHud(open.Count == 0);
    }

    private bool hudShown = true;

    private void ShowHud(bool show)
    {
        if (show == hudShown) return;
        hudShown = show;
        foreach (var path in hiddenUnderScreens) Runtime.Find(path)?.SetActive(show);
    }

    public void Open(ScreenPanel panel)
    {
        var covered = Top;
        if (covered == panel) return;
        covered?.Hide();
        if (!open.Remove(panel)) panel.Show();
        else panel.Reveal();
        Runtime.Ui.Fade.CutScreen();
        open.Add(panel);
        ApplyPause();
    }

    private void Close(ScreenPanel panel)
    {
        panel.Hide();
        Runtime.Ui.Fade.CutScreen();
        var wasTop = Top == panel;
        open.Remove(panel);
        if (wasTop) Top?.Reveal();
        ApplyPause();
    }

    private void CloseAll()
    {
        if (open.Count > 0) Runtime.Ui.Fade.CutScreen();
        for (var i = open.Count - 1; i >= 0; i--) open[i].Hide();
        open.Clear();
        ApplyPause();
    }

    private void ApplyPause()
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
        var game = Runtime.Unique<GameManagement>();
        path?.ShowAt(Alive(game) ? game!.levelIndexDisplayed + 1 : 1);
    }

    /// <summary>
    /// The board's Next: the progress path walks from the finished level to the next, then Continue
    /// glides on. With the path animation setting off, Next glides on at once.
    /// </summary>
    public void AfterLevel()
    {
        var game = Runtime.Unique<GameManagement>()!;
        var settings = Runtime.Unique<GameSettings>();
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
        if (after) Runtime.Unique<GameManagement>()?.NextLevel();
    }

    public void OpenShop() => Open(shop);

    public void OpenExplore() => Open(explore);

    public void OpenGallery()
    {
        if (Alive(gallery)) Open(gallery!);
    }

    public void ExploreMap() => LoadSceneNamed("map");

    public void ExploreWalk() => LoadSceneNamed("walk");

    private void LoadSceneNamed(string name)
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
        Runtime.Unique<GameManagement>()?.RestartScene();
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
        Runtime.Unique<GameManagement>()?.RestartScene();
    }

    public void AskResetProgress() => Ask(Question.ResetProgress, "Reset all progress?\nLevels, coins and purchases go.");

    // The yes/no question

    private void Ask(Question q, string text)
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
        foreach (var key in com.quorvane.SDK.PlayerRecord.Keys) Store.DeleteKey(key);
        if (Alive(Runtime.Unique<Shop>()))
            foreach (var key in Runtime.Unique<Shop>()!.Keys()) Store.DeleteKey(key);
        if (Alive(Runtime.Unique<GameManagement>()))
        {
            var game = Runtime.Unique<GameManagement>()!;
            foreach (var key in LevelRecords.Keys(game.levelIndexDisplayed).Concat(TreeCollection.Keys(game.AllSpecies()))) Store.DeleteKey(key);
        }
        Log.Write("Progress reset");
        QuitToTitle();
    }
}
