/*
 * Plays the level loop frame by frame in a scripted `FlowScene`: a tap throws the seed, a tree
 * grows, fruits pay, the board counts up, Next glides the stage on and the scene resets for the
 * next seed. Each test builds its own scene, and some pass in a `MemoryStore`, filled beforehand
 * or handed to a second scene, since saved progress passes between scenes through that store.
 * `PlayLevel` takes the whole loop in one call, while tests of a single step drive it by hand.
 * Actions take effect as frames run, so nearly every action is followed by `Frames` or `Seconds`
 * before the checks; a second is 60 frames.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Flow;

public class GameFlowTests
{
    /// <summary>Plays one level to its end: tap, tree, every fruit paid, board counted, next level, stage arrived.</summary>
    private static void PlayLevel(FlowScene s, int fruits = 2)
    {
        // Each wait outlasts the step before it. The tree stands 1.2 s after the tap, so fruits
        // can be picked at 1.3 s; the Next button appears once the coin count is done, within 1.5
        // s; the glide takes 61 frames, so 2 s leaves the stage arrived and the seed waiting.
        // Shorter waits would act on things not yet there.
        s.TapScreen();
        s.Seconds(1.3f);
        s.PickAllFruits(fruits);
        s.Seconds(1.5f);
        s.PressNextLevel();
        s.Seconds(2f);
    }

    [Fact]
    public void A_first_start_on_an_empty_store_resets_the_scene_on_the_first_frame_and_a_tap_starts_level_1()
    {
        var s = new FlowScene();
        Assert.Equal((0, 0, 0), (s.Game.levelIndex, s.Game.levelIndexDisplayed, s.Game.coins));
        Assert.True(s.Game.SeedState);
        s.Frames(1);
        Assert.True(s.Stage.GotDestination);
        // The key has to exist even though its value is 0: the first frame writes the starting
        // progress to the store instead of waiting for a finished level.
        Assert.True(s.Store.HasKey("levelIndex"));
        Assert.Empty(s.Lines("LevelStarted"));

        s.TapScreen();
        Assert.Equal(["LevelStarted 1"], s.Lines("LevelStarted"));
        Assert.True(s.Seed.SeedThrown);
        Assert.False(s.Seed.TapToThrowText!.ActiveSelf);
    }

    [Fact]
    public void The_tree_stands_where_the_thrower_is_1_2_s_after_the_tap_and_the_seed_is_hidden_then()
    {
        var s = new FlowScene();
        s.Frames(1);
        // Pressed and released by hand rather than with `TapScreen`, so that the frames after the
        // release can be counted exactly.
        s.Host.PointerDown(new Vector2(500, 500));
        s.Frames(1);
        s.Host.PointerUp();
        var seed = s.Seed.seedObj!;
        // 1.2 s at 60 frames a second is 72 frames. The loop runs 71 of them without a tree, and
        // the single frame after the mid-flight checks is the 72nd, on which the tree must appear.
        for (var frame = 1; frame < 72; frame++)
        {
            s.Frames(1);
            Assert.Null(s.Game.currentTreeAlive);
        }
        Assert.True(seed.ActiveSelf);
        Assert.NotEqual(new Vector3(0, 0.2f, -2), seed.Transform.Position);
        s.Frames(1);

        var tree = s.Game.currentTreeAlive!;
        Assert.Equal("Tree0", tree.Name);
        Assert.Equal(s.Seed.Transform.Position, tree.Transform.Position);
        Assert.False(seed.ActiveSelf);
        Assert.Same(tree, s.Seed.BaseBush!.Parent);
        Assert.True(s.Seed.RaiseTree);

        s.Seconds(2f);
        // `Scale` is the target and ends at exactly 1, but the bush only eases towards it, closing
        // a twelfth of the gap each frame. It trails by about 0.18 when the target arrives after
        // some 60 frames, and by about 0.001 after 60 more, hence the tolerance.
        Assert.Equal(1f, s.Seed.Scale);
        Assert.True(Vector3.Distance(Vector3.One, s.Seed.BaseBush.Transform.LocalScale) < 0.01f);
    }

    [Fact]
    public void Clicks_whose_press_and_release_come_within_one_frame_throw_the_seed_and_press_Next()
    {
        var s = new FlowScene();
        s.Frames(1);
        // Both events arrive before any frame runs, so the pointer is already up when the game
        // next looks. The press has to be remembered until that frame, or a quick click would be
        // lost.
        s.Host.PointerDown(new Vector2(540, 600));
        s.Host.PointerUp();
        s.Frames(1);
        Assert.True(s.Seed.SeedThrown);
        Assert.Equal(["LevelStarted 1"], s.Lines("LevelStarted"));

        s.Seconds(1.3f);
        s.PickAllFruits(2);
        s.Seconds(1.5f);
        s.Host.PointerDown(s.Ui.NextLevelButton!.ScreenRect.Center);
        s.Host.PointerUp();
        s.Frames(2);
        Assert.Equal(1, s.Game.levelIndex);
        // The hidden board is the sign that the press reached the button, because the stored
        // progress already moves on when the last fruit pays.
        Assert.False(s.Ui.levelCompleteBoard!.ActiveSelf);
    }

    [Fact]
    public void The_thrown_seed_flies_up_along_its_facing_lands_ahead_and_its_spin_rolls_it_on()
    {
        var s = new FlowScene();
        s.Frames(1);
        var seed = s.Seed.seedObj;
        // Turned and tipped up, so that its forward and up are not the world's axes.
        seed.Transform.Rotation = MathX.Euler(-20, 35, 0);
        var start = seed.Transform.Position;
        var body = seed.GetComponent<Rigidbody>()!;
        s.TapScreen();

        // It lands on the frame its fall turns: the ground pushes back.
        var (peak, falling, frames) = (start.Y, false, 0);
        // Needs a fall first and then a vertical speed of zero or more, so the climb at the start
        // does not pass for a landing. The limit of 70 frames stays under the 72 after which the
        // seed is hidden and the tree takes over.
        for (; frames < 70 && !(falling && body.Velocity.Y >= 0); frames++)
        {
            s.Frames(1);
            peak = MathF.Max(peak, seed.Transform.Position.Y);
            falling |= body.Velocity.Y < 0;
        }
        var landed = seed.Transform.Position;
        var flight = Flat(landed - start);
        Assert.InRange(peak - start.Y, 0.7f, 0.85f);
        Assert.InRange(flight.Length(), 2.55f, 2.85f);
        // The seed was turned 35 degrees, so the flight has to head that way within 2 degrees; a
        // throw along the world's forward axis would give 0.
        Assert.InRange(Heading(flight), 33f, 37f);

        s.Frames(15);
        var roll = Flat(seed.Transform.Position - landed);
        Assert.InRange(Heading(roll), 25f, 45f);
        // A quarter second of flight covered less ground: the spin about its right drives it on.
        Assert.True(roll.Length() > 1.2f * flight.Length() / frames * 15, $"rolled {roll.Length()} m after a flight of {flight.Length()} m in {frames} frames");

        // Drops the height and puts world Z in the vector's Y, which is why `Heading` passes X
        // first: 0 degrees is along +Z and 90 along +X.
        static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
        static float Heading(Vector2 v) => MathF.Atan2(v.X, v.Y) * MathX.Rad2Deg;
    }

    [Fact]
    public void The_bush_stands_at_its_spot_on_the_tree_and_eases_to_full_size_as_its_target_grows_by_dt()
    {
        var s = new FlowScene();
        s.Frames(1);
        var spot = s.Seed.baseBushRefPosition;
        // Moved and turned before the tap, so a bush left at the tree's own pose could not pass
        // the checks below.
        spot.SetPositionAndRotation(new Vector3(0.3f, 0.1f, 1.2f), MathX.Euler(0, 30, 0));
        s.TapScreen();
        while (s.Seed.BaseBush == null) s.Frames(1);
        var bush = s.Seed.BaseBush.Transform;
        Assert.Same(s.Game.currentTreeAlive!.Transform, bush.Parent);
        Assert.Equal(spot.Position, bush.Position, new Picking.Vec3Tolerance(1e-5f));
        Assert.True(MathX.Angle(spot.Rotation, bush.Rotation) < 0.01f);
        // Checked on the very frame the bush appears, before any growth. The loop below relies on
        // this zero as the start of its own copy of the sum.
        Assert.Equal(Vector3.Zero, bush.LocalScale);

        const float dt = 1f / 60f;
        float target = 0, scale = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            s.Frames(1);
            // The target moves first and the scale then follows it, in this order. On the first
            // frame the target becomes 1/60, about 0.0167, and the scale takes 5/60 of that gap,
            // about 0.0014. Once the target has reached 1 it is held there while the scale closes
            // the rest.
            target = target < 1f ? target + dt : 1f;
            scale += (target - scale) * 5f * dt;
            Assert.Equal(scale, bush.LocalScale.X, 4);
        }
    }

    [Fact]
    public void A_second_tap_after_the_throw_does_nothing()
    {
        var s = new FlowScene();
        s.Frames(1);
        s.TapScreen();
        s.Frames(10);
        s.TapScreen();
        // Long enough for a second throw, ten frames after the first, to have grown its own tree
        // as well, so the single `Tree` root shows that the later tap was ignored.
        s.Seconds(3f);
        Assert.Single(s.Lines("LevelStarted"));
        Assert.Single(s.Runtime.Roots, r => r.Name.StartsWith("Tree", StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_on_a_shown_button_is_the_buttons_and_does_not_throw_the_seed()
    {
        var s = new FlowScene();
        s.Frames(1);
        // The button has to be shown first: the claim is about a press on a visible button, and
        // the tap goes to the centre of its rectangle on screen.
        s.Ui.EnableRestartButton();
        s.Host.Tap(s.Ui.RestartButton!.ScreenRect.Center);
        Assert.False(s.Seed.SeedThrown);
        Assert.Empty(s.Lines("LevelStarted"));
    }

    [Fact]
    public void The_seed_is_put_back_at_rest_with_no_motion_and_falls_only_after_the_next_throw()
    {
        var s = new FlowScene();
        PlayLevel(s);
        var seed = s.Seed.seedObj!;
        var rest = s.Seed.seedPosRef!.Position;
        Assert.True(seed.ActiveSelf);
        Assert.Equal(rest, seed.Transform.Position);
        // A second under gravity would carry a loose body far beyond the 1e-4 tolerance, so this
        // shows that the seed is held at its rest position and not merely placed there.
        s.Seconds(1f);
        Assert.True(Vector3.Distance(rest, seed.Transform.Position) < 1e-4f);
        Assert.Equal(Vector3.Zero, seed.GetComponent<Rigidbody>()!.Velocity);
    }

    [Theory]
    [InlineData(int.MaxValue - 1)]
    [InlineData(int.MaxValue)]
    public void Coins_and_the_level_shown_stop_at_their_maximum_instead_of_wrapping_negative(int storedLevelsPlayed)
    {
        var store = new MemoryStore();
        // Each fruit pays 10. The first brings the total to 5 below the maximum, and the second
        // would pass it by 5, so the sum has to stop at `int.MaxValue`.
        store.SetInt("coins", int.MaxValue - 15);
        store.SetInt("levelIndexDisplayed", storedLevelsPlayed);
        var s = new FlowScene(store);
        PlayLevel(s);
        s.TapScreen();

        Assert.Equal(int.MaxValue, s.Game.coins);
        Assert.Equal(int.MaxValue, store.GetInt("coins"));
        // The number shown is the stored count plus one, so the count itself has to stop one short
        // of the maximum. Both stored values therefore start as level 2147483647 and stay on that
        // number after completion.
        Assert.Equal(int.MaxValue - 1, store.GetInt("levelIndexDisplayed"));
        Assert.Equal(["LevelStarted 2147483647", "LevelStarted 2147483647"], s.Lines("LevelStarted"));
        Assert.Equal(["LevelCompleted 2147483647"], s.Lines("LevelCompleted"));
    }

    [Fact]
    public void Levels_wrap_after_the_last_index_while_the_number_shown_keeps_counting()
    {
        var s = new FlowScene();
        s.Frames(1);
        for (var level = 0; level < 5; level++) PlayLevel(s);

        Assert.Equal(["LevelCompleted 1", "LevelCompleted 2", "LevelCompleted 3", "LevelCompleted 4", "LevelCompleted 5"], s.Lines("LevelCompleted"));
        // The scene's levels run from index 0 to 4, so finishing the fifth returns to 0, while the
        // displayed count goes on to 5. The next start therefore logs 6 yet grows `Tree0` again.
        Assert.Equal(0, s.Game.levelIndex);
        Assert.Equal(5, s.Game.levelIndexDisplayed);
        s.TapScreen();
        s.Seconds(1.3f);
        Assert.Equal("LevelStarted 6", s.Lines("LevelStarted").Last());
        Assert.Equal("Tree0", s.Game.currentTreeAlive!.Name);
        Assert.Equal((0, 5), (s.Store.GetInt("levelIndex"), s.Store.GetInt("levelIndexDisplayed")));
        // Ten fruits' pay, and the chest on the fifth node reached on the way.
        Assert.Equal(100 + LevelRecords.ChestCoins(5), s.Store.GetInt("coins"));
    }

    [Fact]
    public void Level_start_and_completion_go_to_analytics_with_the_number_of_the_level_played()
    {
        var s = new FlowScene();
        s.Frames(1);
        PlayLevel(s);
        s.TapScreen();
        // Completion is reported when Next is pressed, by which time the stored progress already
        // points at level 2. The event must still carry 1, the level just played.
        Assert.Equal([("Level Start", 1f), ("Level Achieved", 1f), ("Level Start", 2f)], s.AppEvents());
    }

    [Fact]
    public void A_scene_reload_keeps_the_first_analytics_and_attribution_wrappers()
    {
        var s = new FlowScene();
        s.Frames(1);
        var analytics = s.Runtime.Unique<com.quorvane.SDK.FacebookAnalyticsManager>();
        var attribution = s.Runtime.Unique<com.quorvane.SDK.AppsFlyerManager>();
        // Guards the comparison after the reload, where two failed lookups would otherwise count
        // as the same null.
        Assert.NotNull(analytics);
        s.Game.RestartScene();
        s.Frames(3);
        Assert.Same(analytics, s.Runtime.Unique<com.quorvane.SDK.FacebookAnalyticsManager>());
        Assert.Same(attribution, s.Runtime.Unique<com.quorvane.SDK.AppsFlyerManager>());
        // A reference can outlive its scene object, so being the same instance is not enough; the
        // object must still be alive, and no second `Services` root may have been added.
        Assert.True(SceneObject.Alive(analytics!.SceneObject));
        Assert.Single(s.Runtime.Roots, r => r.Name == "Services");
    }

    [Fact]
    public void With_a_single_level_every_level_uses_index_0()
    {
        var s = new FlowScene(maxLevelIndex: 0);
        s.Frames(1);
        PlayLevel(s);
        PlayLevel(s);
        Assert.Equal(0, s.Game.levelIndex);
        // The index has nowhere to go but back to 0, and progress shows only in the displayed
        // count, which still grows by one for each level.
        Assert.Equal(2, s.Game.levelIndexDisplayed);
    }

    [Fact]
    public void The_last_coin_shows_the_board_and_its_count_up_then_the_next_level_button()
    {
        var s = new FlowScene();
        s.Frames(1);
        s.TapScreen();
        s.Seconds(1.3f);
        // Calls the counters directly, without real fruits, so that each stage of the ending can
        // be checked between two calls. Three fruits are announced before the tree state begins.
        s.Game.CountAFruitAdded();
        s.Game.CountAFruitAdded();
        s.Game.CountAFruitAdded();
        s.Game.GetTreeState();
        s.Ui.EnableRestartButton();
        for (var i = 0; i < 3; i++)
        {
            // Checked before each tear: the restart button stays up while a fruit still hangs and
            // goes only with the third one torn.
            Assert.True(s.Ui.RestartButton!.SceneObject.ActiveSelf);
            s.Game.CountAFruitTornFromTree();
        }
        Assert.False(s.Ui.RestartButton!.SceneObject.ActiveSelf);
        for (var i = 0; i < 3; i++)
        {
            // Checked before each payment, so the level may end only with the third fruit paid and
            // counted off, not when the last one is torn.
            Assert.False(s.Ui.Levelcomplete);
            s.Game.IncreaseCoins();
            s.Game.CountAFruitRemoved();
        }
        Assert.True(s.Game.LevelEndState && !s.Game.TreeState && !s.Game.SeedState);
        Assert.True(s.Ui.levelCompleteBoard!.ActiveSelf);
        Assert.Equal(30, s.Store.GetInt("coins"));

        // The button waits for the count to reach the total.
        s.Frames(2);
        Assert.False(s.Ui.NextLevelButton!.SceneObject.ActiveSelf);
        s.Seconds(1.5f);
        Assert.True(s.Ui.NextLevelButton!.SceneObject.ActiveSelf);
        Assert.Equal(30, s.Ui.coinsShownLevelComplete);
    }

    [Fact]
    public void The_coin_counter_starts_at_the_stored_total_and_counts_a_reward_up_over_a_second()
    {
        var store = new MemoryStore();
        store.SetInt("coins", 120);
        var s = new FlowScene(store);
        s.Frames(2);
        Assert.Equal("120", s.Ui.coinsText!.text);
        s.Game.IncreaseCoins();
        var seen = new List<string>();
        for (var i = 0; i < 70; i++)
        {
            s.Frames(1);
            // Records a text only when it differs from the last one, which turns 70 frames into
            // the list of values shown. It has to be exactly 120, 121 and so on to 130: the reward
            // of 10 counted up with no step skipped or repeated.
            if (seen.Count == 0 || seen[^1] != s.Ui.coinsText.text) seen.Add(s.Ui.coinsText.text);
        }
        Assert.Equal(Enumerable.Range(120, 11).Select(n => n.ToString()), seen);
    }

    [Fact]
    public void Restarting_mid_level_keeps_the_coins_and_replays_the_same_level()
    {
        var store = new MemoryStore();
        var s = new FlowScene(store);
        s.Frames(1);
        PlayLevel(s);
        s.TapScreen();
        s.Seconds(1.3f);
        s.Game.CountAFruitAdded();
        s.Game.GetTreeState();
        // Adds 10 to the 20 from the finished level. The announced fruit is never counted off, so
        // this level is still open when the restart comes.
        s.Game.IncreaseCoins();
        var first = s.Game;

        s.Game.RestartScene();
        s.Frames(2);
        // The reload builds a new game object, and `s.Game` gives the new one, so the values below
        // were read back from the store and not left over in memory.
        Assert.NotSame(first, s.Game);
        Assert.Equal(30, s.Game.coins);
        Assert.Equal(1, s.Game.levelIndex);
        s.TapScreen();
        // The same line was logged before the restart as well, so the last entry is the one to
        // look at.
        Assert.Equal("LevelStarted 2", s.Lines("LevelStarted").Last());
    }

    /// <summary>
    /// The points at which the player may leave after the last fruit has paid: before pressing
    /// Next, while the stage is moving, and once it stands at the next island.
    /// </summary>
    public enum QuitMoment { OnTheBoard, MidGlide, AfterArrival }

    [Theory]
    [InlineData(QuitMoment.OnTheBoard)]
    [InlineData(QuitMoment.MidGlide)]
    [InlineData(QuitMoment.AfterArrival)]
    public void A_level_s_progress_is_stored_when_its_last_fruit_pays_so_any_quit_starts_the_next_level_on_its_island(QuitMoment moment)
    {
        var store = new MemoryStore();
        var s = new FlowScene(store);
        s.Frames(1);
        s.TapScreen();
        s.Seconds(1.3f);
        s.PickAllFruits(2);
        // Level index, displayed count and stage position have all moved to 1 while the board is
        // still up, along with the pay of two fruits at 10 each.
        Assert.Equal((1, 1, 1, 20), (store.GetInt("levelIndex"), store.GetInt("levelIndexDisplayed"), store.GetInt("positionIndex"), store.GetInt("coins")));
        // The completion is still reported when the player moves on, not when the fruit pays.
        Assert.Empty(s.Lines("LevelCompleted"));
        Assert.DoesNotContain(("Level Achieved", 1f), s.AppEvents());
        if (moment != QuitMoment.OnTheBoard)
        {
            s.Seconds(1f);
            s.PressNextLevel();
            Assert.Equal(["LevelCompleted 1"], s.Lines("LevelCompleted"));
            // The glide takes 61 frames, so 5 frames stop inside it and 120 are well past its end.
            s.Frames(moment == QuitMoment.MidGlide ? 5 : 120);
            Assert.Equal(moment == QuitMoment.AfterArrival, s.Stage.GotDestination);
        }

        // A second scene on the same store plays the part of the next launch. Its values are
        // checked before any frame runs, so they must be loaded during construction, with the
        // stage placed at its island rather than gliding there.
        var again = new FlowScene(store);
        Assert.Equal((1, 1, 1, 20), (again.Game.levelIndex, again.Game.levelIndexDisplayed, again.Stage.positionIndex, again.Game.coins));
        Assert.Equal(again.Stage.positions[1].Position, again.Stage.Transform.Position);
        again.Frames(1);
        again.TapScreen();
        Assert.Equal(["LevelStarted 2"], again.Lines("LevelStarted"));
    }

    [Fact]
    public void The_stage_glides_to_its_next_position_arrives_on_the_61st_frame_and_resets_once()
    {
        var s = new FlowScene();
        s.Frames(1);
        var resets = 0;
        // Subscribed after the scene's first frame, so that only resets following this glide are
        // counted. Running on to frame 120, well past the arrival, would show a reset that
        // repeats.
        s.Game.SceneReset += () => resets++;
        s.Stage.UpdatePositionPivot();
        var arrival = 0;
        for (var frame = 1; frame <= 120; frame++)
        {
            s.Frames(1);
            if (arrival == 0 && s.Stage.GotDestination) arrival = frame;
        }
        Assert.Equal(61, arrival);
        Assert.Equal(1, resets);
        Assert.Equal(new Vector3(-10, 0, 0), s.Stage.Transform.Position);
    }

    [Fact]
    public void Stage_positions_run_round_and_a_single_position_resets_on_the_next_frame()
    {
        var s = new FlowScene();
        s.Frames(1);
        var seen = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            s.Stage.UpdatePositionPivot();
            seen.Add(s.Stage.positionIndex);
        }
        // With four positions the index goes from 3 back to 0. It changes at once on each call,
        // with no frame run in between.
        Assert.Equal([1, 2, 3, 0, 1], seen);

        var single = new FlowScene(positions: 1);
        single.Frames(1);
        var resets = 0;
        single.Game.SceneReset += () => resets++;
        // The next of one position is the same position, so there is no way to travel. The reset
        // still has to come, on the next frame rather than after a glide, or the next level could
        // not begin.
        single.Stage.UpdatePositionPivot();
        Assert.Equal(0, single.Stage.positionIndex);
        single.Frames(1);
        Assert.Equal(1, resets);
    }

    [Theory]
    [InlineData("levelIndex", 7, "Stored levelIndex 7 is outside the levels 0 to 4; starting at level index 0")]
    [InlineData("levelIndex", -1, "Stored levelIndex -1 is outside the levels 0 to 4; starting at level index 0")]
    [InlineData("levelIndex", 5, "Stored levelIndex 5 is outside the levels 0 to 4; starting at level index 0")]
    [InlineData("positionIndex", 9, "Stored positionIndex 9 is outside the 4 stage positions; starting at position 0")]
    [InlineData("positionIndex", 4, "Stored positionIndex 4 is outside the 4 stage positions; starting at position 0")]
    [InlineData("positionIndex", -1, "Stored positionIndex -1 is outside the 4 stage positions; starting at position 0")]
    public void A_stored_index_outside_the_content_starts_over_at_0_with_one_line(string key, int stored, string line)
    {
        var store = new MemoryStore();
        // The rows include -1 and the first value past each end: 5 for levels, whose last index is
        // 4, and 4 for positions, of which there are four. The other key stays unset, so exactly
        // one line may be logged.
        store.SetInt(key, stored);
        var s = new FlowScene(store);
        s.Frames(1);
        Assert.Equal(0, key == "levelIndex" ? s.Game.levelIndex : s.Stage.positionIndex);
        Assert.Single(s.Log.Captured, l => l.Contains("outside"));
        Assert.Contains(s.Log.Captured, l => l.EndsWith(line, StringComparison.Ordinal));
        // Plays on to a standing tree, which shows that the replaced index leads to real content
        // and not only to a tidy number.
        s.TapScreen();
        s.Seconds(1.3f);
        Assert.NotNull(s.Game.currentTreeAlive);
    }

    [Theory]
    [InlineData("levelIndex", 4)]
    [InlineData("positionIndex", 3)]
    public void The_last_index_the_content_has_is_kept_without_a_line(string key, int stored)
    {
        var store = new MemoryStore();
        store.SetInt(key, stored);
        var s = new FlowScene(store);
        s.Frames(1);
        Assert.Equal(stored, key == "levelIndex" ? s.Game.levelIndex : s.Stage.positionIndex);
        Assert.DoesNotContain(s.Log.Captured, l => l.Contains("outside"));
        // The kept index must also place the stage, so the position itself is compared and not
        // only the number.
        if (key == "positionIndex") Assert.Equal(s.Stage.positions[3].Position, s.Stage.Transform.Position);
    }

    [Fact]
    public void The_board_is_reset_between_levels_and_comes_back_fresh_for_the_next()
    {
        var s = new FlowScene();
        s.Frames(1);
        PlayLevel(s);
        // Held across both levels on purpose: no reload happens between them, so the same UI
        // object has to be put back to its starting state.
        var ui = s.Ui;
        Assert.False(ui.levelCompleteBoard.ActiveSelf);
        Assert.False(ui.Levelcomplete);
        Assert.False(ui.NextLevelButton.SceneObject.ActiveSelf);
        Assert.False(ui.backGlowParticle.SceneObject.ActiveSelf);
        Assert.True(s.Game.SeedState && !s.Game.TreeState && !s.Game.LevelEndState);

        s.TapScreen();
        s.Seconds(1.3f);
        s.PickAllFruits(2);
        // The second board starts as the first did: shown, counting, its button waiting for the count.
        Assert.True(ui.levelCompleteBoard.ActiveSelf && ui.Levelcomplete && s.Game.LevelEndState);
        Assert.False(ui.NextLevelButton.SceneObject.ActiveSelf);
        s.Seconds(1.5f);
        Assert.True(ui.NextLevelButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Only_the_current_levels_seed_look_is_shown()
    {
        var s = new FlowScene(seedLooks: 4);
        s.Seed.GetRightSeed(2);
        Assert.Equal([false, false, true, false], s.Seed.seedMeshes.Select(m => m.ActiveSelf));
        // There are four looks, so index 4 is one past the last. It hides them all rather than
        // wrapping to the first or throwing.
        s.Seed.GetRightSeed(4);
        Assert.All(s.Seed.seedMeshes, m => Assert.False(m.ActiveSelf));
    }
}
