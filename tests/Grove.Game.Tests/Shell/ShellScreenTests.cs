/*
 * Plays the real game headless through ShellGame and checks what a player would meet: which
 * screens show, whether the clock runs, and how the fade veil rises and clears. A test builds its
 * own game, drives it with taps, keys or the autoplayer, and reads scene paths and runtime state
 * afterwards. Input only takes effect when a frame is stepped, so the order of tapping, stepping
 * and asserting matters. Tests that start at the level pass the skip-title flag, and saved
 * settings must be in the store before the game is built.
 */
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Shell;

public sealed class ShellScreenTests
{
    [Fact]
    public void The_title_shows_over_the_island_and_play_goes_to_the_seed_which_a_tap_then_throws()
    {
        using var g = new ShellGame();
        // No step is needed first: the ShellGame constructor has already run two frames after
        // loading the scene.
        Assert.True(g.Shown("Shell/Title"));
        Assert.False(g.Shown("Canvas/TapToThrow"));
        Assert.False(g.Runtime.Time.Paused);

        // A tap beside the buttons stays on the title.
        g.Host.Tap(new System.Numerics.Vector2(270, 60));
        Assert.False(g.Runtime.Unique<SeedThrowingSystem>()!.SeedThrown);

        g.Tap("Shell/Title/Play");
        Assert.False(g.Shown("Shell/Title"));
        Assert.True(g.Shown("Canvas/TapToThrow"));
        // The same kind of tap that did nothing under the title now throws the seed, since only
        // the closed title stood between them.
        g.Host.Tap(new System.Numerics.Vector2(270, 300));
        Assert.True(g.Runtime.Unique<SeedThrowingSystem>()!.SeedThrown);

        // A restart of the level does not bring the title back.
        g.Game.RestartScene();
        // Two frames run before looking, as many as the constructor runs after the first load.
        g.Host.Step(2);
        Assert.False(g.Shown("Shell/Title"));
    }

    [Fact]
    public void A_run_told_to_play_starts_past_the_title()
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        Assert.False(g.Shown("Shell/Title"));
        // A count of zero also rules out another screen having opened in the title's place.
        Assert.Equal(0, g.Shell.OpenCount);
    }

    [Fact]
    public void The_keyboard_walks_the_menus_and_quitting_asks_once()
    {
        using var g = new ShellGame();
        var title = g.Runtime.Find("Shell/Title")!.GetComponent<ScreenPanel>()!;
        // Down and Tab are mixed on purpose: both must move the focus on for three presses to end
        // on Settings.
        g.Key(Key.Down);
        g.Key(Key.Tab);
        g.Key(Key.Down);
        Assert.Equal("Settings", title.Focused!.Name);
        g.Key(Key.Enter);
        Assert.True(g.Shown("Shell/Settings"));
        g.Key(Key.Escape);
        Assert.False(g.Shown("Shell/Settings"));
        Assert.True(g.Shown("Shell/Title"));

        // Escape on the title asks whether to quit; the first answer in focus is No.
        g.Key(Key.Escape);
        Assert.True(g.Shown("Shell/Confirm"));
        g.Key(Key.Enter);
        Assert.False(g.Shown("Shell/Confirm"));
        Assert.False(g.Runtime.QuitRequested);

        // A fresh title needed three presses to reach Settings, so two presses ending on Quit show
        // that the title kept its focus while the other screens were open.
        g.Key(Key.Down);
        g.Key(Key.Down);
        Assert.Equal("Quit", title.Focused!.Name);
        g.Key(Key.Enter);
        // Enter would press the focused No here, so the other answer is tapped.
        g.Tap("Shell/Confirm/Yes");
        Assert.True(g.Runtime.QuitRequested);
    }

    [Fact]
    public void Pause_stops_a_falling_fruit_and_every_clock_until_resume()
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        LeafAttributes? falling = null;
        // The condition also stores the fruit it finds. PlayUntil evaluates it once more after its
        // loop, with no frame in between, so the fruit kept is still the one that ended the play.
        g.PlayUntil(() => (falling = g.Runtime.FindAll<LeafAttributes>().FirstOrDefault(f => f.FallenState && f.SceneObject.ActiveSelf)) != null);
        // The autoplayer may have left the pointer down; releasing it and stepping a frame keeps a
        // half-finished press out of the pause.
        g.Host.PointerUp();
        g.Host.Step();
        var coins = g.Game.coins;

        g.Key(Key.Escape);
        Assert.True(g.Shown("Shell/Pause"));
        Assert.True(g.Runtime.Time.Paused);
        var at = falling!.Transform.Position;
        var now = g.Runtime.Time.Now;
        // Three seconds is longer than the 0.3 + 2.5 seconds the fruit gets after resuming, so a
        // fall that ignored the pause would have landed and paid by now.
        g.Host.Run(3f);
        Assert.Equal(at, falling.Transform.Position);
        Assert.Equal(now, g.Runtime.Time.Now, 6);
        Assert.Equal(coins, g.Game.coins);

        g.Tap("Shell/Pause/Resume");
        Assert.False(g.Runtime.Time.Paused);
        g.Host.Run(0.3f);
        Assert.NotEqual(at, falling.Transform.Position);
        g.Host.Run(2.5f);
        // Nothing picks fruit once the autoplayer is detached, so the gain must be exactly the ten
        // coins of this one.
        Assert.Equal(coins + 10, g.Game.coins);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Losing_focus_pauses_unless_the_game_plays_itself(bool autoplay, bool pauses)
    {
        string[] flags = autoplay ? [GameShell.SkipTitleFlag, GameShell.AutoplayFlag] : [GameShell.SkipTitleFlag];
        using var g = new ShellGame(flags: flags);
        g.Runtime.Display.Focused = false;
        // Focus is set directly on the display, and the game gets one frame to react to it.
        g.Host.Step();
        Assert.Equal(pauses, g.Shown("Shell/Pause"));
        Assert.Equal(pauses, g.Runtime.Time.Paused);
    }

    [Fact]
    public void Restart_from_pause_replays_the_level_and_quit_to_title_shows_the_title()
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        g.Host.Tap(new System.Numerics.Vector2(270, 300));
        // Checked first so that the restart below has a thrown seed to undo.
        Assert.True(g.Runtime.Unique<SeedThrowingSystem>()!.SeedThrown);
        g.Key(Key.Escape);
        g.Tap("Shell/Pause/Restart");
        g.Host.Step(2);
        Assert.False(g.Runtime.Unique<SeedThrowingSystem>()!.SeedThrown);
        Assert.False(g.Runtime.Time.Paused);
        Assert.False(g.Shown("Shell/Title"));

        g.Tap("Shell/PauseButton");
        Assert.True(g.Shown("Shell/Pause"));
        g.Tap("Shell/Pause/ToTitle");
        g.Host.Step(2);
        // The skip-title flag still stands in this run, yet it must not hide a title the player
        // asked for.
        Assert.True(g.Shown("Shell/Title"));
    }
}

/// <summary>
/// Covers the trip to the map scene and back, and the stage change when motion is reduced.
/// </summary>
public sealed class ExploreAndMotionTests
{
    [Fact]
    public void Explore_opens_the_map_and_escape_comes_back_to_the_title()
    {
        using var g = new ShellGame();
        g.Tap("Shell/Title/Explore");
        g.Tap("Shell/Explore/Map");
        g.Host.Step(2);
        Assert.Equal("map", g.Runtime.Scenes[g.Runtime.ActiveSceneIndex].Name);
        Assert.False(g.Runtime.Time.Paused);
        g.Key(Key.Escape);
        g.Host.Step(2);
        // Index 0 is the scene ShellGame loads at the start, so Escape leads back to the game and
        // not merely out of a panel.
        Assert.Equal(0, g.Runtime.ActiveSceneIndex);
        Assert.True(g.Shown("Shell/Title"));
    }

    [Fact]
    public void With_reduced_motion_the_stage_moves_to_the_next_island_at_once()
    {
        var store = new MemoryStore();
        store.SetInt(GameSettings.ReducedMotion, 1);
        // Both settings go into the store before the game is built; this one keeps the progress
        // animation out of the way of the button.
        store.SetInt(GameSettings.ProgressAnimation, 0);
        using var g = new ShellGame(store, flags: [GameShell.SkipTitleFlag]);
        g.PlayUntil(() => g.Button("Canvas/LevelComplete/Board/NextLevel").IsShown);
        g.Tap("Canvas/LevelComplete/Board/NextLevel");
        // A single frame is enough here, whereas the unreduced glide tested below is still under
        // way after thirty.
        g.Host.Step();
        Assert.True(g.Runtime.Unique<RootPositionChanging>()!.GotDestination);
        Assert.Equal(1, g.Game.levelIndexDisplayed);
    }
}

public sealed class ScreenFadeTests
{
    /// <summary>Steps until the fade has cleared; the veil's opacity each frame.</summary>
    private static List<float> StepUntilClear(ShellGame g, int maxFrames = 120)
    {
        var alphas = new List<float>();
        var fade = g.Runtime.Ui.Fade;
        // The count check forces at least one frame, so a fade that only begins on that frame is
        // still followed. The default limit of 120 frames is two seconds at 60 frames a second.
        for (var i = 0; i < maxFrames && (fade.IsRunning || alphas.Count == 0); i++)
        {
            g.Host.Step();
            alphas.Add(fade.Alpha);
        }
        Assert.False(fade.IsRunning, "the fade never cleared");
        return alphas;
    }

    [Fact]
    public void Opening_and_closing_a_screen_dips_the_screen_briefly_even_while_paused_and_never_holds_the_input()
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        // One second lets any fade from the start clear, so the one seen next belongs to the pause
        // screen.
        g.Host.Step(60);
        Assert.False(g.Runtime.Ui.Fade.IsRunning);

        g.Tap("Shell/PauseButton");
        Assert.True(g.Runtime.Time.Paused);
        Assert.True(g.Runtime.Ui.Fade.IsRunning);
        // The panel takes a press at once, under the veil.
        g.Tap("Shell/Pause/Settings");
        Assert.True(g.Shown("Shell/Settings"));
        var alphas = StepUntilClear(g);
        // The upper bound is the fade's length in frames plus two for rounding; the lower one
        // rejects a veil too short to be seen.
        Assert.InRange(alphas.Count, 5, (int)(ScreenFade.ScreenSeconds * 60) + 2);
        Assert.InRange(alphas.Max(), 0.1f, 0.5f);

        g.Key(Key.Escape);
        Assert.True(g.Runtime.Ui.Fade.IsRunning);
        StepUntilClear(g);
    }

    [Fact]
    public void The_glide_to_the_next_island_is_veiled_at_its_arrival_and_clears_after()
    {
        var store = new MemoryStore();
        store.SetInt(GameSettings.ProgressAnimation, 0);
        using var g = new ShellGame(store, flags: [GameShell.SkipTitleFlag]);
        g.PlayUntil(() => g.Button("Canvas/LevelComplete/Board/NextLevel").IsShown);
        g.Tap("Canvas/LevelComplete/Board/NextLevel");
        var stage = g.Runtime.Unique<RootPositionChanging>()!;
        var fade = g.Runtime.Ui.Fade;
        Assert.False(stage.GotDestination);
        g.Host.Step(30);
        Assert.False(stage.GotDestination);

        var alphas = new List<float>();
        var arrival = -1;
        // Runs past the arrival until the veil clears, for at most 300 frames. Since arrival holds
        // the loop index, it also points at that frame's entry in alphas.
        for (var i = 0; i < 300 && (arrival < 0 || fade.IsRunning); i++)
        {
            g.Host.Step();
            alphas.Add(fade.Alpha);
            if (arrival < 0 && stage.GotDestination) arrival = i;
        }
        Assert.True(arrival >= 0, "the stage never arrived");
        Assert.False(fade.IsRunning);
        Assert.Equal(1, g.Game.levelIndexDisplayed);
        // The veil is near its peak when the old tree goes and gone a short while later.
        Assert.True(alphas[arrival] > 0.5f, $"veil {alphas[arrival]:0.00} at the arrival");
        // The arrival frame is counted too: arriving at index 40 and clearing at index 60 gives 61
        // entries and a length of 21.
        Assert.InRange(alphas.Count - arrival, 5, (int)(ScreenFade.LevelClearSeconds * 60) + 3);
        Assert.Equal(0f, alphas[^1]);
    }

    [Fact]
    public void Restarting_the_level_comes_back_from_under_a_veil()
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        g.Key(Key.Escape);
        // The pause screen's own fade must be gone first, or its veil would be measured as the
        // restart's.
        StepUntilClear(g);
        g.Tap("Shell/Pause/Restart");
        g.Host.Step();
        Assert.True(g.Runtime.Ui.Fade.Alpha > 0.7f);
        var alphas = StepUntilClear(g);
        Assert.InRange(alphas.Count, 5, (int)(ScreenFade.SceneSeconds * 60) + 2);
    }
}

public sealed class LandscapeShellTests
{
    [Fact]
    public void On_a_landscape_window_a_screen_covers_the_whole_window_and_centres_its_card()
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        // A second host drives the same runtime at another size; the key below goes through the
        // first host, the pointer through this one.
        var wide = new HeadlessHost(g.Runtime, 1280, 720);
        wide.Step();
        g.Key(Key.Escape);
        Assert.True(g.Shown("Shell/Pause"));

        var card = g.Runtime.Find("Shell/Pause/Card")!.GetComponent<UiImage>()!.ScreenRect;
        // Half of 1280 is 640; a card still placed for the 540 wide window would sit near 270.
        Assert.Equal(640f, card.Center.X, 1f);
        // A press far to the side of the card lands on the backdrop, not on the island under it.
        wide.PointerDown(new System.Numerics.Vector2(1250, 360));
        wide.Step();
        Assert.True(g.Runtime.Input.PressTakenByUi);
        wide.Step(5);
        // The backdrop is itself a button: it must take the press without showing any pressed
        // look.
        Assert.Equal(0f, g.Button("Shell/Pause").PressAmount);
        wide.PointerUp();
        wide.Step();
        Assert.False(g.Runtime.Unique<SeedThrowingSystem>()!.SeedThrown);
    }
}
