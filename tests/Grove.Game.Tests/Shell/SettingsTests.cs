/*
 * Tests the settings from the panel down to the store, mostly by tapping, dragging and pressing
 * keys in a whole ShellGame. A change is typically checked in three places: the running game or
 * display that has to follow at once, the text on the row, and the value in the MemoryStore. A
 * restart is played by creating a second ShellGame on the same store, so whatever it shows can
 * have come only from stored values. Values written to the store before the game is created stand
 * for an existing save, including badly formed ones. Rows are spread over tabs, so tests that read
 * a row's label may call Reveal first, and some step the host once so that the label is up to
 * date.
 */
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Shell;

public sealed class SettingsTests
{
    [Fact]
    public void Each_setting_changed_through_the_panel_is_applied_at_once_and_survives_a_restart()
    {
        var store = new MemoryStore();
        store.SetInt(GameSettings.MusicVolume, 60);
        // Declared outside the block because the value set in the first game is compared again
        // after the restart.
        int music;
        using (var g = new ShellGame(store))
        {
            g.Tap("Shell/Title/Settings");
            // A drag along a slider sets its volume to where the pointer is let go, to the nearest step.
            SlideTo(g, "Music", 0.42f);
            SlideTo(g, "Volume", 0.9f);
            SlideTo(g, "Effects", 0.9f);
            Assert.Equal(90, g.Runtime.Audio.Settings.MasterVolume);
            // These are switches, so one tap flips each from its default. ProgressAnimation starts
            // on and is therefore the one expected to be off after the restart.
            foreach (var row in new[] { "Mute", "Fullscreen", "FrameRate", "ReducedMotion", "EasyPicking", "ProgressAnimation" })
                g.Tap("Shell/Settings/" + row);
            Assert.True(g.Runtime.Display.Fullscreen);
            Assert.True(g.Runtime.FindFirst<FPSReporter>()!.SceneObject.ActiveSelf);
            Assert.Equal("40", g.Runtime.Find("Shell/Settings/MusicValue")!.GetComponent<UiText>()!.text);
            var knob = g.Runtime.Find("Shell/Settings/Music/Knob")!.GetComponent<UiImage>()!.ScreenRect;
            var track = g.Runtime.Find("Shell/Settings/Music")!.GetComponent<UiButton>()!.ScreenRect;
            // The knob has to stand at the snapped value, 0.4 of the track, and not at 0.42 where
            // the pointer was let go. One unit of difference is allowed.
            Assert.Equal(track.X + track.Width * 0.4f, knob.Center.X, 1f);

            // The keyboard reaches the same rows: the focus is on the row last tapped (a tap sets the
            // slider where it lands), Left lowers it a step.
            g.Tap("Shell/Settings/Music");
            // Read back instead of assumed, because the tap itself has just moved the slider away
            // from 40.
            music = g.Settings.Get(GameSettings.MusicVolume);
            g.Key(Key.Left);
            Assert.Equal(music - GameSettings.VolumeStep, g.Settings.Get(GameSettings.MusicVolume));
            music -= GameSettings.VolumeStep;
        }

        using var again = new ShellGame(store);
        var s = again.Settings;
        Assert.Equal((90, music, 90), (s.Get(GameSettings.MasterVolume), s.Get(GameSettings.MusicVolume), s.Get(GameSettings.EffectsVolume)));
        // Passing the key as the message makes a failure say which setting was lost.
        foreach (var key in new[] { GameSettings.Mute, GameSettings.Fullscreen, GameSettings.ShowFrameRate, GameSettings.ReducedMotion, GameSettings.EasyPicking })
            Assert.True(s.IsOn(key), key);
        Assert.False(s.IsOn(GameSettings.ProgressAnimation));
        Assert.True(again.Runtime.Display.Fullscreen);
        Assert.True(again.Runtime.FindFirst<FPSReporter>()!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_tabs_show_one_group_at_a_time_and_the_keys_walk_between_them_and_into_a_group()
    {
        using var g = new ShellGame();
        g.Tap("Shell/Title/Settings");
        bool Shown(string row) => g.Button("Shell/Settings/" + row).IsShown;
        // Needs an open screen with something focused; otherwise the test stops here with a null
        // reference.
        string Focused() => g.Shell.Top!.Focused!.SceneObject.Name;
        Assert.True(Shown("Music") && !Shown("Fullscreen") && !Shown("Language"));
        Assert.Equal("SoundTab", Focused());

        g.Key(Key.Right);
        // Moving the focus along the tabs already opens the group, with no confirming key.
        Assert.Equal("DisplayTab", Focused());
        Assert.True(Shown("Fullscreen") && !Shown("Music"));
        g.Key(Key.Down);
        // Down goes from the tab to the first row of its group, and Up from that row returns to
        // the same tab.
        Assert.Equal("Fullscreen", Focused());
        g.Key(Key.Up);
        Assert.Equal("DisplayTab", Focused());

        g.Tap("Shell/Settings/PlayTab");
        Assert.True(Shown("Language") && !Shown("Fullscreen"));
        // Back and in again: the group last chosen is still open.
        g.Tap("Shell/Settings/Back");
        g.Tap("Shell/Title/Settings");
        Assert.True(Shown("Language"));
        Assert.Equal("PlayTab", Focused());
    }

    /// <summary>
    /// Drags from the middle of the row's track to a point given as a fraction of its width,
    /// measured from the left edge. With a track starting at 100 and 200 wide, 0.42 lets go at 184.
    /// Values below 0 or above 1 are allowed and let go beyond the ends, which the test of the
    /// volume limits relies on. The row is looked up by name under the settings panel, so that
    /// panel has to be open.
    /// </summary>
    internal static void SlideTo(ShellGame g, string row, float along)
    {
        var track = g.Runtime.Find("Shell/Settings/" + row)!.GetComponent<UiButton>()!.ScreenRect;
        g.Host.Drag(track.Center, new System.Numerics.Vector2(track.X + track.Width * along, track.Center.Y), 6);
    }

    [Fact]
    public void The_anti_aliasing_row_steps_round_its_choices_applies_at_once_and_stores_the_word()
    {
        var store = new MemoryStore();
        using var g = new ShellGame(store);
        g.Tap("Shell/Title/Settings");
        string Label() => g.Runtime.Find("Shell/Settings/Antialiasing/Label")!.GetComponent<UiText>()!.text;
        g.Reveal("Shell/Settings/Antialiasing");
        g.Host.Step();
        Assert.Equal("Anti-aliasing: FXAA", Label());
        // The default is in force without being written: the key appears only once the player
        // makes a choice.
        Assert.False(store.HasKey(GameSettings.Antialiasing));

        // This window has no multisampling: choosing it waits for a new window, and the row says so.
        g.Tap("Shell/Settings/Antialiasing");
        // The display takes the new mode at once even though the window can't show it yet; just
        // the label tells the player to wait for a restart.
        Assert.Equal(AntialiasingMode.Msaa, g.Runtime.Display.Antialiasing);
        Assert.Equal("msaa", store.GetString(GameSettings.Antialiasing));
        Assert.Equal("Anti-aliasing: MSAA 4x, on restart", Label());

        g.Tap("Shell/Settings/Antialiasing");
        Assert.Equal(AntialiasingMode.Off, g.Runtime.Display.Antialiasing);
        // Off needs nothing from the window, so here the label carries no note about a restart.
        Assert.Equal("Anti-aliasing: Off", Label());
        Assert.Equal("off", store.GetString(GameSettings.Antialiasing));

        // Left steps back round the ring from the focused row; the other settings keep their keys.
        while (g.Shell.Top!.Focused?.SceneObject.Name != "Antialiasing") g.Key(Key.Down);
        // The ring runs FXAA, MSAA, Off when tapped, so going back from Off takes two steps: to
        // MSAA, then to FXAA.
        g.Key(Key.Left);
        g.Key(Key.Left);
        Assert.Equal(AntialiasingMode.Fxaa, g.Runtime.Display.Antialiasing);
        // Once chosen by hand, the default is stored as a word like any other choice.
        Assert.Equal("fxaa", store.GetString(GameSettings.Antialiasing));
        // Changing one setting must not write the others, or their defaults would be frozen into
        // the save.
        Assert.False(store.HasKey(GameSettings.Fullscreen));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("full", false)]
    [InlineData("calm", true)]
    [InlineData("Full", true)] // a word the setting does not know reads as the default
    public void The_idle_frame_rate_setting_switches_calm_and_full_and_the_window_follows_at_once(string? stored, bool calm)
    {
        var store = new MemoryStore();
        // Null stands for a save without the key, which differs from one that holds an unknown
        // word, though both read as calm.
        if (stored != null) store.SetString(GameSettings.IdleFrameRate, stored);
        using var g = new ShellGame(store);
        var settings = g.Runtime.Unique<GameSettings>()!;
        Assert.Equal(calm, g.Runtime.Display.CalmWhenIdle);
        Assert.Equal(calm ? "Calm" : "Full", settings.ValueText(GameSettings.IdleFrameRate));

        // Its row in the display group switches it.
        g.Tap("Shell/Title/Settings");
        g.Tap("Shell/Settings/IdleFrameRate");
        g.Host.Step();
        Assert.Equal(calm ? "Idle frame rate: Full" : "Idle frame rate: Calm", g.Runtime.Find("Shell/Settings/IdleFrameRate/Label")!.GetComponent<UiText>()!.text);
        Assert.Equal(!calm, g.Runtime.Display.CalmWhenIdle);
        Assert.Equal(calm ? "Full" : "Calm", settings.ValueText(GameSettings.IdleFrameRate));
        // The row shows a capital letter but the store gets the lower-case word. That matters
        // because reading is exact: a stored "Full" would come back as calm.
        Assert.Equal(calm ? "full" : "calm", store.GetString(GameSettings.IdleFrameRate));

        // The first game is still open at this point, so the word has to be in the store since the
        // tap and can't be waiting for the game to close.
        using var again = new ShellGame(store);
        Assert.Equal(!calm, again.Runtime.Display.CalmWhenIdle);
    }

    [Fact]
    public void The_language_row_switches_every_text_at_once_stores_the_word_and_holds_after_a_restart()
    {
        var store = new MemoryStore();
        using (var g = new ShellGame(store))
        {
            g.Tap("Shell/Title/Settings");
            // Reads the text as it appears in the current language, with the translation applied,
            // instead of the raw text field.
            string Shown(string path) => g.Runtime.Find(path)!.GetComponent<UiText>()!.Shown(g.Runtime.Strings);
            g.Reveal("Shell/Settings/Language");
            // Four sorts of text are compared together: a row with its value, a plain title, a
            // button and a tab. A text that missed the switch would show up in one of them.
            Assert.Equal(("Language: English", "Music", "Back", "Game"),
                (Shown("Shell/Settings/Language/Label"), Shown("Shell/Settings/MusicTitle"), Shown("Shell/Settings/Back/Label"), Shown("Shell/Settings/PlayTab/Label")));

            g.Tap("Shell/Settings/Language");
            Assert.Equal("de", store.GetString(GameSettings.Language));
            Assert.Equal(("Sprache: Deutsch", "Musik", "Zurück", "Spiel"),
                (Shown("Shell/Settings/Language/Label"), Shown("Shell/Settings/MusicTitle"), Shown("Shell/Settings/Back/Label"), Shown("Shell/Settings/PlayTab/Label")));
            g.Reveal("Shell/Settings/Fullscreen");
            g.Host.Step();
            // The value on a row is translated too, not just its name, and this row sits in
            // another group than the language row.
            Assert.Equal("Vollbild: Aus", Shown("Shell/Settings/Fullscreen/Label"));

            g.Reveal("Shell/Settings/Language");
            g.Tap("Shell/Settings/Language");
            // The ring runs English, German, Spanish and back to English, which the last tap after
            // the restart closes.
            Assert.Equal(("Idioma: Español", "es"), (Shown("Shell/Settings/Language/Label"), store.GetString(GameSettings.Language)));
            g.Tap("Shell/Settings/Back");
            // The title screen was built before the language changed, so its texts have to follow
            // as well.
            Assert.Equal("Jugar", Shown("Shell/Title/Play/Label"));
        }

        using var again = new ShellGame(store);
        Assert.Equal("es", again.Runtime.Strings.Language);
        again.Tap("Shell/Title/Settings");
        again.Tap("Shell/Settings/Language");
        // Back on the default language, the word is stored as "en"; the key isn't removed.
        Assert.Equal(("en", "Language: English"), (store.GetString(GameSettings.Language), again.Runtime.Find("Shell/Settings/Language/Label")!.GetComponent<UiText>()!.Shown(again.Runtime.Strings)));
    }

    [Fact]
    public void The_text_size_row_steps_round_its_sizes_enlarges_every_text_at_once_and_holds_after_a_restart()
    {
        var store = new MemoryStore();
        using (var g = new ShellGame(store))
        {
            g.Tap("Shell/Title/Settings");
            g.Reveal("Shell/Settings/TextSize");
            var label = g.Runtime.Find("Shell/Settings/TextSize/Label")!.GetComponent<UiText>()!;
            var back = g.Runtime.Find("Shell/Settings/Back/Label")!.GetComponent<UiText>()!;
            var readout = g.Runtime.FindFirst<FPSReporter>()!.GetComponent<UiText>()!;
            // Both sizes are taken before the first tap as the base for the comparisons. For the
            // button it is the size after fitting to its box, so the check below also shows that
            // the larger text still fits without being shrunk.
            var (backPx, readoutPx) = (back.Fitted.Px, readout.FontPx);
            Assert.Equal("Text size: 100 %", label.Shown(g.Runtime.Strings));

            g.Tap("Shell/Settings/TextSize");
            Assert.Equal(("Text size: 125 %", 125, 1.25f), (label.Shown(g.Runtime.Strings), store.GetInt(GameSettings.TextSize), g.Runtime.Ui.TextScale));
            // Compared to three decimals, since the scaled size is a float.
            Assert.Equal(backPx * 1.25f, back.Fitted.Px, 3);
            // The frame rate readout is the exception and keeps its size whatever text size is
            // chosen.
            Assert.Equal(readoutPx, readout.FontPx);

            g.Tap("Shell/Settings/TextSize");
            Assert.Equal(("Text size: 150 %", 150), (label.Shown(g.Runtime.Strings), store.GetInt(GameSettings.TextSize)));
        }
        using (var again = new ShellGame(store))
        {
            Assert.Equal(1.5f, again.Runtime.Ui.TextScale);
            again.Tap("Shell/Title/Settings");
            again.Tap("Shell/Settings/TextSize");
            // After the largest size the next tap returns to 100, so the ring closes here too. The
            // setting is kept as a percentage, the scale as a factor: 150 is 1.5.
            Assert.Equal((1f, 100), (again.Runtime.Ui.TextScale, store.GetInt(GameSettings.TextSize)));
        }
    }

    [Theory]
    [InlineData(130, 1.25f)] // between the sizes: the nearest
    [InlineData(400, 1.5f)] // out of range: brought into it
    [InlineData("big", 1f)] // a word where the number belongs: the default
    public void A_stored_text_size_off_the_choices_reads_as_the_nearest_one(object stored, float expected)
    {
        var store = new MemoryStore();
        // The parameter is an object so that one test can store a number or a word; the type of
        // the data decides which kind of entry is written.
        if (stored is int n) store.SetInt(GameSettings.TextSize, n);
        else store.SetString(GameSettings.TextSize, (string)stored);
        using var g = new ShellGame(store);
        Assert.Equal(expected, g.Runtime.Ui.TextScale);
    }

    [Fact]
    public void On_a_multisampled_window_leaving_multisampling_waits_for_a_restart()
    {
        using var g = new ShellGame();
        // The opposite of the window in the test above: multisampling is already there, so MSAA
        // shows no note, while leaving it needs a new window. Both properties are set before the
        // panel opens, so that the row starts from this state.
        g.Runtime.Display.Multisampled = true;
        g.Runtime.Display.Antialiasing = AntialiasingMode.Msaa;
        g.Tap("Shell/Title/Settings");
        g.Reveal("Shell/Settings/Antialiasing");
        g.Host.Step();
        Assert.Equal("Anti-aliasing: MSAA 4x", g.Runtime.Find("Shell/Settings/Antialiasing/Label")!.GetComponent<UiText>()!.text);
        g.Tap("Shell/Settings/Antialiasing");
        Assert.Equal("Anti-aliasing: Off, on restart", g.Runtime.Find("Shell/Settings/Antialiasing/Label")!.GetComponent<UiText>()!.text);
    }

    /// <summary>
    /// Matching is exact, including the case: "fxaa" is known and "FXAA" is not. Null means no
    /// usable choice, which has to stay distinct from Off, a real one.
    /// </summary>
    [Theory]
    [InlineData("msaa", AntialiasingMode.Msaa)]
    [InlineData("off", AntialiasingMode.Off)]
    [InlineData("fxaa", AntialiasingMode.Fxaa)]
    [InlineData("FXAA", null)]
    [InlineData("blurry", null)]
    [InlineData("", null)]
    public void Only_a_known_stored_word_is_read_back(string stored, AntialiasingMode? expected)
    {
        var store = new MemoryStore();
        store.SetString(GameSettings.Antialiasing, stored);
        Assert.Equal(expected, GameSettings.StoredAntialiasing(store));
    }

    /// <summary>
    /// What counts is that the entry is a word, not what it says. ProgressAnimation with "yes"
    /// gives 1 because that is its default, while Fullscreen with the same word gives 0, and even
    /// "1" does not switch the frame rate on.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.MusicVolume, "loud", 70)]
    [InlineData(GameSettings.EffectsVolume, "", 80)]
    [InlineData(GameSettings.ProgressAnimation, "yes", 1)]
    [InlineData(GameSettings.Fullscreen, "yes", 0)]
    [InlineData(GameSettings.ShowFrameRate, "1", 0)]
    public void A_setting_stored_as_a_word_reads_as_its_default_and_a_change_goes_on_from_there(string key, string stored, int expected)
    {
        var store = new MemoryStore();
        store.SetString(key, stored);
        using var g = new ShellGame(store);
        Assert.Equal(expected, g.Settings.Get(key));

        var volume = GameSettings.IsVolume(key);
        if (volume) g.Settings.Step(key, -1);
        else g.Settings.Toggle(key);
        // Volumes go down by one step from the default, and switches flip, so 1 becomes 0 and 0
        // becomes 1.
        var next = volume ? expected - GameSettings.VolumeStep : 1 - expected;
        Assert.Equal(next, g.Settings.Get(key));
        // The change also repairs the entry: a number now stands where the word was.
        Assert.Equal(next, store.GetInt(key));
    }

    [Fact]
    public void Volumes_stay_between_0_and_100()
    {
        using var g = new ShellGame();
        g.Tap("Shell/Title/Settings");
        // Dragged past either end of the track, and stepped past it by the keyboard.
        SlideTo(g, "Effects", 1.2f);
        Assert.Equal(100, g.Settings.Get(GameSettings.EffectsVolume));
        SlideTo(g, "Effects", -0.3f);
        Assert.Equal(0, g.Settings.Get(GameSettings.EffectsVolume));
        g.Key(Key.Down);
        g.Key(Key.Down);
        for (var i = 0; i < 3; i++) g.Key(Key.Left);
        Assert.Equal(0, g.Settings.Get(GameSettings.EffectsVolume));
    }

    [Fact]
    public void A_host_key_that_flips_fullscreen_is_stored_as_the_setting()
    {
        var store = new MemoryStore();
        using var g = new ShellGame(store);
        // Set on the display directly, past the settings, as a host key would do it. The settings
        // notice the difference during the next step and store it, so the step is needed before
        // the check.
        g.Runtime.Display.Fullscreen = true;
        g.Host.Step();
        Assert.Equal(1, store.GetInt(GameSettings.Fullscreen));
    }

    [Fact]
    public void Reset_progress_asks_twice_then_clears_levels_coins_purchases_and_the_tutorial_and_keeps_settings_and_the_log_in()
    {
        var store = new MemoryStore();
        store.SetInt("levelIndex", 3);
        store.SetInt("levelIndexDisplayed", 8);
        store.SetInt("coins", 450);
        store.SetInt("positionIndex", 2);
        store.SetInt(Tutorial.ThrowDone, 1);
        store.SetInt(Tutorial.DragDone, 1);
        // This and the next entry are the ones that have to survive; all those above are progress
        // and have to go.
        store.SetInt(GameSettings.MusicVolume, 30);
        store.SetString("FACEBOOK_USER_NAME", "Ada");
        using var g = new ShellGame(store);

        g.Tap("Shell/Title/Settings");
        g.Tap("Shell/Settings/Reset");
        g.Tap("Shell/Confirm/Yes");
        // One Yes only leads to the second question: nothing is cleared yet and the dialog is
        // still up. No at that point has to leave the save as it was.
        Assert.True(store.HasKey("coins"));
        Assert.True(g.Shown("Shell/Confirm"));
        g.Tap("Shell/Confirm/No");
        Assert.Equal(450, store.GetInt("coins"));

        g.Tap("Shell/Settings/Reset");
        g.Tap("Shell/Confirm/Yes");
        g.Tap("Shell/Confirm/Yes");
        g.Host.Step(2);
        // Checks the value that is read and not whether the key is gone, so clearing by removal or
        // by writing zero would both pass.
        foreach (var key in new[] { "levelIndex", "levelIndexDisplayed", "coins", "positionIndex", Tutorial.ThrowDone, Tutorial.DragDone })
            Assert.Equal(0, store.GetInt(key));
        Assert.Equal(30, store.GetInt(GameSettings.MusicVolume));
        Assert.Equal("Ada", store.GetString("FACEBOOK_USER_NAME"));
        // The running game has to forget the coins too; otherwise the old 450 could be written
        // back the next time it saves.
        Assert.Equal(0, g.Game.coins);
        Assert.True(g.Shown("Shell/Title"));
    }

    [Fact]
    public void The_mute_key_shows_the_mute_sign_which_stays_until_the_sound_is_back()
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        bool SignShown() => g.Shown("Shell/MuteSign/Sign");
        Assert.False(SignShown());
        g.Key(Key.M);
        // Lets the game run on for a while, so that a sign which merely flashes up and fades would
        // be caught.
        g.Host.Run(10f);
        Assert.True(SignShown());
        // Opening the pause screen covers the play view, and the sign has to stay visible over or
        // beside it.
        g.Tap("Shell/PauseButton");
        Assert.True(SignShown(), "the sign leaves while a screen is open");
        g.Key(Key.Escape);
        // The same key takes the mute back, and the sign has to go at once, without a further
        // step.
        g.Key(Key.M);
        Assert.False(SignShown());
    }
}
