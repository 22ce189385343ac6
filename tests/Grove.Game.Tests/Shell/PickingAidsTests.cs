/*
 * Tests the help given while picking fruit: easy picking by tap, the tension cue on the stem, the
 * glove cursor, the pull guide and the tutorial's ghost hand. Most tests skip the title, tap once
 * to throw the seed and wait for TreeState before they touch a fruit. PressPoint then turns a
 * fruit into the screen point to press, and PullPart uses it to hold a fruit under tension without
 * tearing it. Input takes effect as the host steps frames, so the steps between an action and its
 * assertion matter.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Shell;

public sealed class PickingAidsTests
{
    /// <summary>
    /// Finds where to press so that the game picks this fruit, or null if it cannot be pressed now.
    /// The hit box is projected to the screen and lowered by ClickUpOffset, a share of the screen
    /// width: an offset of 0.1 on a width of 540 would put the point 54 pixels below the fruit.
    /// </summary>
    private static Vector2? PressPoint(ShellGame g, LeafAttributes fruit)
    {
        var cam = g.Runtime.Unique<RaycastingSystem>()!.cam!;
        var s = cam.WorldToScreenPoint(fruit.HitBox!.Transform.Position);
        var p = new Vector2(s.X, s.Y - g.Runtime.Unique<MouseInputSystem>()!.ClickUpOffset * g.Runtime.Input.ScreenWidth);
        // A Z of 0 or less is not in front of the camera, and the 10 pixel margin keeps the press
        // off the very edge of the screen.
        var inside = s.Z > 0 && p.X > 10 && p.Y > 10 && p.X < g.Runtime.Input.ScreenWidth - 10 && p.Y < g.Runtime.Input.ScreenHeight - 10;
        // A button under the point would take the press in place of the fruit.
        return inside && g.Runtime.Ui.ButtonAt(p) == null ? p : null;
    }

    [Fact]
    public void With_easy_picking_a_level_completes_with_taps_only()
    {
        var store = new MemoryStore();
        // Stored before the game is built, so the setting is already on when play begins.
        store.SetInt(GameSettings.EasyPicking, 1);
        using var g = new ShellGame(store, flags: [GameShell.SkipTitleFlag]);
        g.Host.Tap(new Vector2(270, 300));
        var easy = g.Runtime.FindFirst<EasyPicking>()!;
        // The limit of 3600 passes turns a stuck level into a failed assertion below, not an
        // endless run.
        for (var i = 0; i < 60 * 60 && !g.Game.LevelEndState; i++)
        {
            g.Host.Step();
            // A tap during a running pull or while the raycasting waits would not start a new
            // pull, and the assertion after the tap would then fail without cause.
            if (!g.Game.TreeState || easy.Pulling || g.Runtime.Unique<RaycastingSystem>()!.wait) continue;
            var fruit = g.Runtime.FindAll<LeafAttributes>().FirstOrDefault(f => !f.FallenState && f.HitBox!.ActiveInHierarchy && PressPoint(g, f) != null);
            // No fruit can be pressed in this frame; a later pass looks again.
            if (fruit == null) continue;
            g.Host.Tap(PressPoint(g, fruit)!.Value);
            Assert.True(easy.Pulling, "a tap on a fruit should start the pull");
        }
        Assert.True(g.Game.LevelEndState, "the level did not finish with taps");
        Assert.False(g.Runtime.Input.PointerDriven);
    }

    [Fact]
    public void Without_easy_picking_or_with_a_long_press_a_tap_pulls_nothing()
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        g.Host.Tap(new Vector2(270, 300));
        // The player is passed with plays off, so the picking is left to the test's own input.
        g.PlayUntil(() => g.Game.TreeState, player: new AutoPlayer(plays: false, levelsToPlay: null));
        g.Host.Step(30);
        var easy = g.Runtime.FindFirst<EasyPicking>()!;
        var fruit = g.Runtime.FindAll<LeafAttributes>().First(f => !f.FallenState && PressPoint(g, f) != null);
        g.Host.Tap(PressPoint(g, fruit)!.Value);
        Assert.False(easy.Pulling);

        // Turned on in the running game, so the long press below is the one thing left that can
        // stop the pull.
        g.Settings.Set(GameSettings.EasyPicking, 1);
        g.Host.PointerDown(PressPoint(g, fruit)!.Value);
        // Half a second of holding is what separates this press from a tap.
        g.Host.Run(0.5f);
        g.Host.PointerUp();
        g.Host.Step();
        Assert.False(easy.Pulling);
    }

    [Fact]
    public void Tension_stretches_and_whitens_the_held_fruit_s_stem_and_eases_back_when_let_go()
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        g.Host.Tap(new Vector2(270, 300));
        g.PlayUntil(() => g.Game.TreeState, player: new AutoPlayer(plays: false, levelsToPlay: null));
        g.Host.Step(40);
        var fruit = g.Runtime.FindAll<LeafAttributes>().First(f => !f.FallenState && PressPoint(g, f) != null);
        var cue = fruit.GetComponent<TensionCue>()!;
        var stem = cue.stem!;
        // Length and colour at rest are read before the press, as the baseline for both the
        // stretch and the return.
        var restLength = stem.Transform.LocalScale.Y;
        var restColor = stem.GetComponent<MeshRenderer>()!.material!.Color;

        var from = PressPoint(g, fruit)!.Value;
        g.Host.PointerDown(from);
        g.Host.Step();
        var peak = 0f;
        // Moves 3 pixels right and 3 down per frame, at most 120 each way. Stopping once the cue
        // reaches 0.5 leaves the stem stretched but the fruit still held for the checks that
        // follow.
        for (var i = 1; i <= 40 && !fruit.FallenState && cue.Shown < 0.5f; i++)
        {
            g.Host.PointerMove(from + new Vector2(i * 3f, -i * 3f));
            g.Host.Step();
            // Checked in each frame of the pull: the cue must follow the tension at once, with no
            // easing of its own while the fruit is held.
            Assert.Equal(g.Runtime.Unique<RaycastingSystem>()!.Tension, cue.Shown, 4);
            peak = MathF.Max(peak, cue.Shown);
        }
        Assert.True(peak > 0.2f, $"the pull never showed tension (peak {peak})");
        Assert.True(stem.Transform.LocalScale.Y > restLength);
        var color = stem.GetComponent<MeshRenderer>()!.material!.Color;
        // Whitening is judged by red and green both rising above their rest values.
        Assert.True(color.R > restColor.R && color.G > restColor.G);

        g.Host.PointerUp();
        // The cue eases back over time, so a second passes before the rest values are expected
        // again.
        g.Host.Run(1f);
        Assert.Equal(0f, cue.Shown, 3);
        Assert.Equal(restLength, stem.Transform.LocalScale.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(700, 700)]
    public void After_a_resize_the_glove_is_on_the_pointer(int width, int height)
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        g.Host.Tap(new Vector2(270, 300));
        g.PlayUntil(() => g.Game.TreeState, player: new AutoPlayer(plays: false, levelsToPlay: null));
        g.Host.PointerMove(new Vector2(100, 200));
        g.Host.Step(2);
        // The pointer does not move after the resize, so the glove has to be placed again from the
        // pointer position already held, within one frame.
        g.Runtime.Input.SetScreenSize(width, height);
        g.Host.Step();
        var hand = g.Runtime.FindFirst<HandGrabVisual>()!;
        Assert.Equal(new Vector3(100, 200, 0), hand.Transform.Position);
        var rect = hand.HandImage.ScreenRect;
        // Left edge plus width times pivot gives the screen x of the pivot. An image 80 wide with
        // a pivot of 0.25 would have to start at 80 to put it on 100.
        Assert.Equal(100f, rect.X + rect.Width * hand.HandImage.pivot.X, 2);
    }

    [Fact]
    public void A_menu_over_the_tree_brings_the_arrow_back_in_place_of_the_glove()
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        g.Host.Tap(new Vector2(270, 300));
        // The glove belongs to the tree: during the throw the game cursor is still off.
        Assert.False(g.Runtime.Display.GameCursor);
        g.PlayUntil(() => g.Game.TreeState, player: new AutoPlayer(plays: false, levelsToPlay: null));
        g.Host.Step();
        var hand = g.Runtime.FindFirst<HandGrabVisual>()!;
        Assert.True(hand.Drawn);
        Assert.True(g.Runtime.Display.GameCursor);

        g.Key(Key.Escape);
        Assert.True(g.Shown("Shell/Pause"));
        // The cursor is checked a frame after the menu opens, and again a frame after it closes.
        g.Host.Step();
        Assert.False(hand.Drawn);
        Assert.False(g.Runtime.Display.GameCursor);

        g.Key(Key.Escape);
        g.Host.Step();
        Assert.True(hand.Drawn);
        Assert.True(g.Runtime.Display.GameCursor);
    }

    [Fact]
    public void The_tutorials_ghost_hand_looks_apart_from_the_glove_and_never_covers_it()
    {
        // An empty store has no tutorial step marked as done, so the ghost hand will show.
        using var g = new ShellGame(new MemoryStore(), flags: [GameShell.SkipTitleFlag]);
        var tutorial = g.Runtime.FindFirst<TutorialHand>()!;
        var glove = g.Runtime.FindFirst<HandGrabVisual>()!;
        g.Host.Tap(new Vector2(270, 300));
        g.PlayUntil(() => g.Game.TreeState, player: new AutoPlayer(plays: false, levelsToPlay: null));
        g.Host.Step(2);
        Assert.True(tutorial.Showing);
        Assert.True(tutorial.hand!.color.A < 0.75f, "the tutorial's hand is as solid as the player's glove");

        // The pointer sweeps the screen in rows, hovering and then pressing on the fruit the ghost shows.
        var ghostSeen = false;
        // Sixteen rows of thirteen points, from (20, 40) to (500, 940), with one frame at each.
        for (var y = 40f; y < 960f; y += 60f)
            for (var x = 20f; x < 540f; x += 40f)
            {
                g.Host.PointerMove(new Vector2(x, y));
                g.Host.Step();
                // The |= operator evaluates its right side even when ghostSeen is already true, so
                // the overlap is checked in every frame; a short-circuiting || would stop checking
                // after the first sighting.
                ghostSeen |= AssertApart(tutorial, glove);
            }
        var fruit = g.Runtime.FindAll<LeafAttributes>().First(f => !f.FallenState && PressPoint(g, f) != null);
        var from = PressPoint(g, fruit)!.Value;
        g.Host.PointerDown(from);
        for (var i = 0; i < 20; i++)
        {
            g.Host.PointerMove(from + new Vector2(i, -i));
            g.Host.Step();
            // The result is dropped here because the ghost may hide during a press; what counts is
            // that it does not overlap while shown.
            AssertApart(tutorial, glove);
        }
        // Without this the sweep would pass even if the ghost had been hidden throughout.
        Assert.True(ghostSeen, "the ghost hand never showed");
    }

    /// <summary>
    /// Returns whether the ghost was shown. A hidden ghost checks nothing and gives false, so the
    /// caller can tell a real check from an empty one.
    /// </summary>
    private static bool AssertApart(TutorialHand tutorial, HandGrabVisual glove)
    {
        var ghost = tutorial.hand!;
        if (!ghost.IsShown) return false;
        Assert.True(glove.Drawn);
        Assert.False(ghost.ScreenRect.Overlaps(glove.HandImage.ScreenRect), "the ghost hand covers the glove");
        return true;
    }

    /// <summary>Presses on the fruit and drags down and away in small steps until the tension reaches the level asked, without tearing.</summary>
    private static void PullPart(ShellGame g, LeafAttributes fruit, float tension)
    {
        var from = PressPoint(g, fruit)!.Value;
        // Sideways towards the middle of a 540 wide screen, so the drag has room. Dividing by the
        // root of 2 makes the length 1, so step 50 lies 100 pixels from the start, about 71 across
        // and 71 down.
        var away = new Vector2(from.X < 270 ? 1 : -1, -1) / MathF.Sqrt(2);
        g.Host.PointerDown(from);
        // The press gets a frame of its own before the pointer starts to move.
        g.Host.Step();
        for (var i = 1; i < 200 && g.Runtime.Unique<RaycastingSystem>()!.Tension < tension; i++)
        {
            g.Host.PointerMove(from + away * i * 2f);
            g.Host.Step();
        }
        // The button is still down on return, so the caller must release it. Tearing is checked
        // first, to tell a torn fruit from a pull that was too short.
        Assert.False(fruit.FallenState, "the pull tore the fruit");
        Assert.True(g.Runtime.Unique<RaycastingSystem>()!.Tension >= tension, "the pull never reached its tension");
    }

    [Fact]
    public void A_held_fruit_is_joined_to_the_glove_and_a_pull_let_go_early_springs_back_with_a_sound_and_twice_a_hint()
    {
        using var g = new ShellGame(flags: [GameShell.SkipTitleFlag]);
        // Has to be on before the first pull, because the let-go sounds are counted from the
        // recorded requests.
        g.Runtime.Audio.Recording = true;
        g.Host.Tap(new Vector2(270, 300));
        g.PlayUntil(() => g.Game.TreeState, player: new AutoPlayer(plays: false, levelsToPlay: null));
        g.Host.Step(40);
        var guide = g.Runtime.FindFirst<PullGuide>()!;
        var fruit = g.Runtime.FindAll<LeafAttributes>().First(f => !f.FallenState && PressPoint(g, f) != null);
        // The guide's children in order: the first bead lies nearer the pointer and the last one
        // at the fruit.
        var beads = Enumerable.Range(0, guide.Transform.ChildCount).Select(i => guide.Transform.GetChild(i).SceneObject.GetComponent<UiImage>()!).ToList();
        // Counts from the start of the recording, so after round n it must give n.
        int LetGoSounds() => g.Runtime.Audio.Requests.Count(r => r.Name == "letgo");

        // A tap is no pull: nothing to answer.
        g.Host.Tap(PressPoint(g, fruit)!.Value);
        Assert.Equal(0, LetGoSounds());
        Assert.False(g.Runtime.Notices.IsShowing);

        // The same fruit is pulled three times: the first two releases bring the hint, the third
        // brings the sound alone.
        for (var time = 1; time <= 3; time++)
        {
            PullPart(g, fruit, 0.5f);
            Assert.All(beads, b => Assert.True(b.IsShown));
            var pointer = g.Runtime.Input.PointerPosition;
            var ball = g.Runtime.Unique<RaycastingSystem>()!.cam.WorldToScreenPoint(fruit.orange.Transform.Position);
            Assert.True(Vector2.Distance(beads[0].ScreenRect.Center, pointer) < Vector2.Distance(beads[^1].ScreenRect.Center, pointer));
            Assert.True(Vector2.Distance(beads[^1].ScreenRect.Center, new Vector2(ball.X, ball.Y)) < 40f, "the band does not reach the fruit");
            // At half tension the band must already have left its slack colour.
            Assert.NotEqual(guide.slackColor, beads[0].color);

            // The fruit model now in use; its local x is 0 at rest, which makes it the measure of
            // the wobble.
            var look = fruit.levelFruit[g.Game.FruitLookIndex].Transform;
            g.Host.PointerUp();
            g.Host.Step();
            Assert.All(beads, b => Assert.False(b.IsShown));
            Assert.Equal(time, LetGoSounds());
            // Expected true in rounds 1 and 2 and false in round 3, so a hint left over from round
            // 2 would fail here too.
            Assert.Equal(time <= 2, g.Runtime.Notices.IsShowing && g.Runtime.Notices.Current == InputHints.For(InputHints.PullFurther, InputDevice.Pointer));
            var sway = 0f;
            // The largest swing over 20 frames is kept, since a single frame could catch the fruit
            // as it crosses the middle.
            for (var i = 0; i < 20; i++)
            {
                g.Host.Step();
                sway = MathF.Max(sway, MathF.Abs(look.LocalPosition.X));
            }
            Assert.True(sway > 0.02f, "the fruit did not wobble back");
            // Lets the wobble die out, so that the next round starts from rest.
            g.Host.Run(3f);
            Assert.Equal(0f, look.LocalPosition.X, 3);
        }
        Assert.Equal(2, g.Store.GetInt(PullGuide.HintsShownKey));
    }

    [Fact]
    public void The_tutorial_hand_holds_still_under_the_pause_screen_and_moves_on_after_it()
    {
        using var g = new ShellGame(new MemoryStore(), flags: [GameShell.SkipTitleFlag]);
        var hand = g.Runtime.FindFirst<TutorialHand>()!.hand!;
        g.Host.Step(10);
        g.Key(Key.Escape);
        Assert.True(g.Shown("Shell/Pause"));
        // Taken once the pause is up. The hand must stay here for 30 frames, then leave within 30
        // frames of play.
        var held = hand.position;
        g.Host.Step(30);
        Assert.Equal(held, hand.position);
        g.Key(Key.Escape);
        g.Host.Step(30);
        Assert.NotEqual(held, hand.position);
    }

    [Fact]
    public void The_tutorial_shows_the_throw_then_the_pull_until_each_is_done_and_the_settings_replay_it()
    {
        // Shared by both games below, so what the first one marks as done is known to the second.
        var store = new MemoryStore();
        using (var g = new ShellGame(store, flags: [GameShell.SkipTitleFlag]))
        {
            var tutorial = g.Runtime.FindFirst<TutorialHand>()!;
            g.Host.Step();
            // The throw comes first: the hand shows it before any tree stands.
            Assert.True(tutorial.Showing);
            // One line of words at a time: the level's own hint speaks for the throw.
            Assert.False(tutorial.caption!.SceneObject.ActiveInHierarchy, "the tutorial stacks a caption on the level's throw hint");
            Assert.Contains(g.Runtime.FindAll<UiText>(), t => t.IsShown && t.text == "Tap to throw");
            g.Host.Tap(new Vector2(270, 300));
            g.Host.Step();
            // Written during play, as soon as the throw is made, and not when the game closes.
            Assert.Equal(1, store.GetInt(Tutorial.ThrowDone));
            Assert.False(tutorial.Showing);

            g.PlayUntil(() => g.Game.TreeState, player: new AutoPlayer(plays: false, levelsToPlay: null));
            g.Host.Step(2);
            Assert.True(tutorial.Showing);
            Assert.Equal("Drag a fruit until it snaps off", tutorial.caption!.text);
            var fruit = g.Runtime.FindAll<LeafAttributes>().First(f => !f.FallenState && PressPoint(g, f) != null);
            var from = PressPoint(g, fruit)!.Value;
            // Goes 250 pixels towards the middle and 250 down in 60 steps, far enough to tear the
            // fruit where PullPart stops short.
            g.Host.Drag(from, from + new Vector2(from.X < 270 ? 250 : -250, -250), 60);
            Assert.True(fruit.FallenState, "the drag did not tear the fruit");
            g.Host.Step();
            Assert.Equal(1, store.GetInt(Tutorial.DragDone));
            Assert.False(tutorial.Showing);
        }

        using (var again = new ShellGame(store, flags: [GameShell.SkipTitleFlag]))
        {
            again.Host.Step();
            Assert.False(again.Runtime.FindFirst<TutorialHand>()!.Showing);
            again.Key(Key.Escape);
            again.Tap("Shell/Pause/Settings");
            again.Tap("Shell/Settings/Tutorial");
            again.Host.Step(2);
            // The replay button removes the key and does not set it to 0, and the hand returns in
            // the running game without a restart.
            Assert.False(store.HasKey(Tutorial.ThrowDone));
            Assert.True(again.Runtime.FindFirst<TutorialHand>()!.Showing);
        }
    }
}
