/*
 * Plays whole stretches of the game by feeding key, pad and pointer events to the runtime's input
 * and stepping the host. A typical run throws the seed, waits in GrowTree, highlights a fruit and
 * holds the confirm button until it tears; PlayToBoard repeats this until the level's board
 * appears. Key and pad tests share these helpers by passing in their own step, press and release
 * actions. Waits are loops with a step limit, mostly followed by an assertion, so a stuck game
 * fails instead of hanging.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Shell;

/// <summary>The game played with keys or a pad alone, every event through the engine's input queue.</summary>
public sealed class KeyAndPadPlayTests
{
    private static KeyPlay Keys(ShellGame g) => g.Runtime.FindFirst<KeyPlay>()!;

    /// <summary>
    /// Down and up each get a step of their own, so the game sees both changes and the button is no
    /// longer held on return.
    /// </summary>
    private static void Pad(ShellGame g, PadButton button)
    {
        g.Runtime.Input.PadDown(button);
        g.Host.Step();
        g.Runtime.Input.PadUp(button);
        g.Host.Step();
    }

    private static void GrowTree(ShellGame g)
    {
        // At most 1200 steps, or 20 seconds at 60 steps a second. The extra second after the check
        // gives the new tree time to settle before a fruit is looked for.
        for (var i = 0; i < 60 * 20 && !g.Game.TreeState; i++) g.Host.Step();
        Assert.True(g.Game.TreeState, "the tree did not grow");
        g.Host.Run(1f);
    }

    /// <summary>
    /// The screen point where the pointer must press to take this fruit, worked out with the same
    /// camera and click offset as the game uses.
    /// </summary>
    private static Vector2 Spot(ShellGame g, LeafAttributes fruit) =>
        ReachableFruits.PressPoint(g.Runtime, fruit, g.Runtime.Unique<RaycastingSystem>()!.cam, g.Runtime.Unique<MouseInputSystem>()!.ClickUpOffset);

    /// <summary>Holds the confirm button (Space or the pad's A) until the highlighted fruit tears; the highest tension seen.</summary>
    private static float PullHighlighted(ShellGame g, Action press, Action release)
    {
        // Kept in a local because the highlight may move on once the fruit has torn, while the
        // checks below are about this one.
        var fruit = Keys(g).Highlighted;
        Assert.NotNull(fruit);
        press();
        var peak = 0f;
        for (var i = 0; i < 60 * 6 && !fruit!.FallenState; i++)
        {
            g.Host.Step();
            // Read after each step, including the one in which the fruit tears, so a tension that
            // drops back to zero then does not hide the peak.
            peak = MathF.Max(peak, g.Runtime.Unique<RaycastingSystem>()!.Tension);
        }
        release();
        g.Host.Step();
        Assert.True(fruit!.FallenState, "holding the button did not tear the fruit off");
        return peak;
    }

    private static void PlayToBoard(ShellGame g, Action step, Action press, Action release)
    {
        // Counts attempts, not fruits: a round that only waits for a fruit to swing into reach
        // uses one up as well.
        for (var fruits = 0; fruits < 40 && !g.Game.LevelEndState; fruits++)
        {
            // Steps only when nothing is highlighted, then looks again, because the step itself
            // may find no reachable fruit.
            if (Keys(g).Highlighted == null) step();
            if (Keys(g).Highlighted == null)
            {
                // Between two fruits the next may still be swinging into reach.
                g.Host.Run(0.3f);
                continue;
            }
            Assert.True(PullHighlighted(g, press, release) > 0.5f, "the tension did not rise as the pull went on");
            // Longer than the half second after a tear in which the picker takes nothing, so the
            // next pull does not fall into that pause.
            g.Host.Run(0.6f);
        }
        // The level ends before its board is ready; Next gets up to 600 steps to show.
        for (var i = 0; i < 60 * 10 && !g.Runtime.Unique<UiManaging>()!.NextLevelButton.IsShown; i++) g.Host.Step();
        Assert.True(g.Game.LevelEndState && g.Runtime.Unique<UiManaging>()!.NextLevelButton.IsShown, "the board with its Next button did not come");
    }

    [Fact]
    public void Level_one_plays_from_the_title_to_the_board_and_on_with_keys_alone()
    {
        using var g = new ShellGame();
        Assert.True(g.Shell.IsOpen(g.Shell.title));
        g.Key(Key.Enter);
        g.Host.Step();
        Assert.Equal(0, g.Shell.OpenCount);
        var throwHint = g.Runtime.Find("Canvas/TapToThrow")!.GetComponent<UiText>()!;
        Assert.Equal("Press Space to throw", throwHint.text);
        Assert.False(g.Runtime.Unique<SeedThrowingSystem>()!.SeedThrown, "the Enter that pressed Play must not throw as well");

        g.Key(Key.Space);
        Assert.True(g.Runtime.Unique<SeedThrowingSystem>()!.SeedThrown);
        GrowTree(g);
        PlayToBoard(g, () => g.Key(Key.Tab), () => g.Runtime.Input.KeyDown(Key.Space), () => g.Runtime.Input.KeyUp(Key.Space));

        var level = g.Game.levelIndexDisplayed;
        g.Key(Key.Enter);
        g.Host.Run(3f);
        // The progress screen may or may not open between levels; if it does, Enter closes it so
        // that the next level can load.
        if (g.Shell.IsOpen(g.Shell.progress)) g.Key(Key.Enter);
        for (var i = 0; i < 60 * 20 && g.Game.levelIndexDisplayed == level; i++) g.Host.Step();
        Assert.Equal(level + 1, g.Game.levelIndexDisplayed);
        Assert.Equal(InputDevice.Keyboard, g.Runtime.Input.LastDevice);
    }

    [Theory]
    [InlineData(Key.Right, 1, 0)]
    [InlineData(Key.Left, -1, 0)]
    [InlineData(Key.Up, 0, 1)]
    [InlineData(Key.Down, 0, -1)]
    public void An_arrow_moves_the_highlight_to_the_nearest_fruit_that_way_on_screen_and_the_glove_and_ring_follow(Key arrow, int x, int y)
    {
        // A later level: level 1's three fruits leave some arrows nowhere to go.
        var store = new MemoryStore();
        // Both indices are stored before the game is built, so it starts on that level; skipping
        // the title lets the first Space throw the seed.
        store.SetInt("levelIndex", 3);
        store.SetInt("levelIndexDisplayed", 3);
        using var g = new ShellGame(store, flags: [GameShell.SkipTitleFlag]);
        g.Key(Key.Space);
        GrowTree(g);
        g.Key(Key.Tab);
        var keys = Keys(g);
        var reachable = g.Runtime.FindAll<LeafAttributes>().Where(f => ReachableFruits.Reachable(g.Runtime, f, g.Runtime.Unique<RaycastingSystem>()!.cam, g.Runtime.Unique<MouseInputSystem>()!.ClickUpOffset)).ToList();
        Assert.True(reachable.Count >= 5, $"the fixture needs fruits on every side, not {reachable.Count}");
        // Start from the middle of the tree so that every arrow has somewhere to go.
        var middle = reachable.Select(f => Spot(g, f)).Aggregate(Vector2.Zero, (a, b) => a + b) / reachable.Count;
        while (Vector2.Distance(Spot(g, keys.Highlighted!), middle) > reachable.Min(f => Vector2.Distance(Spot(g, f), middle)) + 0.5f) g.Key(Key.Tab);

        // The loop above has tabbed to the fruit nearest the middle, within half a pixel. It has
        // no step limit and relies on Tab coming round to that fruit.
        var from = Spot(g, keys.Highlighted!);
        var direction = new Vector2(x, y);
        // The arrow is a unit vector, so the dot product is the distance in pixels along it.
        // Asking for more than 1 leaves out the starting fruit, at 0, and those level with it.
        var ahead = reachable.Where(f => Vector2.Dot(Spot(g, f) - from, direction) > 1f).ToList();
        g.Key(arrow);
        var to = Spot(g, keys.Highlighted!);
        // With no fruit that way the highlight must stay put, and there is no move left to check.
        if (ahead.Count == 0)
        {
            Assert.Equal(from, to);
            return;
        }
        Assert.True(Vector2.Dot(to - from, direction) > 1f, $"{arrow} went from {from} to {to}");
        // Nearest that way: no fruit ahead is both nearer along the arrow and nearer across it.
        var along = Vector2.Dot(to - from, direction);
        // The offset at right angles to the arrow. For Up, a move of (60, 100) is 100 along and 60
        // across.
        var across = MathF.Abs(Vector2.Dot(to - from, new Vector2(direction.Y, -direction.X)));
        // A fruit counts against the choice only if it wins on both measures by over a pixel.
        // Against 100 along and 60 across, one at 80 and 40 fails the test, while one at 80 and 70
        // is allowed.
        Assert.DoesNotContain(ahead, f => Vector2.Dot(Spot(g, f) - from, direction) < along - 1f
            && MathF.Abs(Vector2.Dot(Spot(g, f) - from, new Vector2(direction.Y, -direction.X))) < across - 1f);

        g.Host.Step();
        Assert.Equal(to, g.Runtime.Input.PointerPosition);
        var ring = keys.ring!;
        Assert.True(ring.IsShown);
        var disc = g.Runtime.Unique<RaycastingSystem>()!.ScreenDisc(keys.Highlighted!)!.Value;
        Assert.True(Vector2.Distance(ring.ScreenRect.Center, disc.Centre) < 2f, "the ring is not round the highlighted fruit");
    }

    [Fact]
    public void Letting_Space_go_early_releases_the_fruit_with_the_hint_in_keys_and_a_mouse_move_hands_the_pointer_back()
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        g.Key(Key.Space);
        GrowTree(g);
        g.Key(Key.Tab);
        var fruit = Keys(g).Highlighted!;
        g.Runtime.Input.KeyDown(Key.Space);
        // Stops at a tension of 0.3, when the pull has clearly begun but the fruit still hangs;
        // the assertion after it catches a loop that merely ran out of steps.
        for (var i = 0; i < 60 && g.Runtime.Unique<RaycastingSystem>()!.Tension < 0.3f; i++) g.Host.Step();
        Assert.True(g.Runtime.Unique<RaycastingSystem>()!.Tension >= 0.3f);
        Assert.Same(fruit, g.Runtime.Unique<RaycastingSystem>()!.currentLeafAttr);
        g.Runtime.Input.KeyUp(Key.Space);
        g.Host.Step(3);
        Assert.False(fruit.FallenState);
        Assert.Null(g.Runtime.Unique<RaycastingSystem>()!.currentLeafAttr);
        Assert.Equal("Hold Space longer", g.Runtime.Notices.Current);
        // Letting go early drops the selection but not the highlight, so the same fruit can be
        // pulled again at once.
        Assert.Same(fruit, Keys(g).Highlighted);

        g.Runtime.Input.PointerMove(new Vector2(100, 100));
        g.Host.Step(2);
        Assert.Null(Keys(g).Highlighted);
        Assert.False(g.Runtime.Input.PointerDriven);
        Assert.Equal(new Vector2(100, 100), g.Runtime.Input.PointerPosition);
    }

    [Fact]
    public void A_pad_alone_plays_level_one_pauses_with_Start_goes_back_with_B_and_its_stick_moves_the_glove()
    {
        using var g = new ShellGame();
        // Moves the focus off the first button and back, so that A then presses Play.
        Pad(g, PadButton.DpadDown);
        Assert.NotEqual(0, g.Shell.title!.FocusIndex);
        Pad(g, PadButton.DpadUp);
        Pad(g, PadButton.A);
        g.Host.Step();
        Assert.Equal(0, g.Shell.OpenCount);
        Assert.Equal("Press A to throw", g.Runtime.Find("Canvas/TapToThrow")!.GetComponent<UiText>()!.text);

        Pad(g, PadButton.Start);
        Assert.True(g.Shell.IsOpen(g.Shell.pause));
        Assert.True(g.Runtime.Time.Paused);
        Pad(g, PadButton.B);
        Assert.Equal(0, g.Shell.OpenCount);
        g.Host.Step();
        Assert.False(g.Runtime.Unique<SeedThrowingSystem>()!.SeedThrown, "the B that closed the pause must not throw");

        Pad(g, PadButton.A);
        Assert.True(g.Runtime.Unique<SeedThrowingSystem>()!.SeedThrown);
        GrowTree(g);

        var input = g.Runtime.Input;
        var before = input.PointerPosition;
        input.SetPadStick(new Vector2(1f, 0.1f));
        g.Host.Run(0.25f);
        input.SetPadStick(Vector2.Zero);
        g.Host.Step();
        var moved = input.PointerPosition - before;
        // A quarter second of nearly full stick must cover 0.1 to 0.2 of the screen's height, a
        // speed of 0.4 to 0.8 heights a second: on a screen 1000 high, 100 to 200 pixels.
        Assert.InRange(moved.X, 0.1f * input.ScreenHeight, 0.2f * input.ScreenHeight);
        // Steering freely leaves no fruit highlighted, so PlayToBoard starts by pressing the
        // D-pad.
        Assert.Null(Keys(g).Highlighted);

        PlayToBoard(g, () => Pad(g, PadButton.DpadRight), () => input.PadDown(PadButton.A), () => input.PadUp(PadButton.A));
        Assert.Equal(InputDevice.Pad, input.LastDevice);
    }
}
