/*
 * Follows a fruit from its start pose through growth, being held and torn, to its coin reward and
 * its release at the scene reset. GrownFruit gives most tests a full-size fruit in the tree phase;
 * the growth tests build their own scene to control the frame time. FallDown is called directly
 * where the fall itself is under test, so no drag is needed. The game's counters tie the tests
 * together: the count on the tree drops at the tear, while the count alive and the coins change at
 * the reward two seconds later, and only if the tree phase still runs.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Picking;

public class LeafAttributesTests
{
    /// <summary>
    /// Folds the angle into the signed range, so 270 reads as −90 and the two mirrored sides can be
    /// compared by sign.
    /// </summary>
    private static float ZAngle(Quaternion q) => MathX.ToEuler(q).Z is var z && z > 180f ? z - 360f : z;

    private static Transform Holder(LeafAttributes fruit) => fruit.leafMeshHolder!.Transform;

    /// <summary>
    /// The parameter raises the game's count only; a single fruit object is created. With 1,
    /// tearing it empties the tree and leads to the level end; with 2, the tree phase goes on after
    /// the tear.
    /// </summary>
    private static (PickingScene s, LeafAttributes fruit) GrownFruit(int fruitsOnTree = 1)
    {
        var s = new PickingScene();
        var branch = s.AddBranch(new Vector3(0, -2, 0));
        var fruit = s.AddFruit(branch, Vector3.Zero);
        for (var i = 0; i < fruitsOnTree; i++) s.Game.CountAFruitAdded();
        s.Game.GetTreeState();
        s.Frames(1);
        return (s, fruit);
    }

    [Fact]
    public void Fruits_on_either_side_start_mirrored_a_quarter_turn_about_z_and_at_size_zero()
    {
        var s = new PickingScene();
        var branch = s.AddBranch(new Vector3(0, -2, 0));
        var left = s.AddFruit(branch, Vector3.Zero, rightLeft: 0, grownAtOnce: false);
        var right = s.AddFruit(branch, Vector3.Zero, rightLeft: 1, grownAtOnce: false);
        // A frame of zero length lets the fruits set themselves up without growing, so the start
        // pose can be read.
        s.Host.Dt = 0f;
        s.Frames(1);
        Assert.Equal(-90f, ZAngle(Holder(left).LocalRotation), 3);
        Assert.Equal(90f, ZAngle(Holder(right).LocalRotation), 3);
        Assert.Equal(Holder(left).LocalRotation, left.myRot);
        Assert.Equal(Vector3.Zero, Holder(left).LocalScale);
        Assert.Equal(Vector3.Zero, Holder(right).LocalScale);
    }

    [Fact]
    public void A_fruit_grows_one_scale_unit_a_second_shows_the_overshoot_for_one_frame_and_then_keeps_its_size()
    {
        var s = new PickingScene();
        var branch = s.AddBranch(new Vector3(0, -2, 0));
        var fruit = s.AddFruit(branch, Vector3.Zero, leafScale: 0.75f, grownAtOnce: false);
        s.Host.Dt = 0.1f;
        var shown = new List<float>();
        for (var i = 0; i < 11; i++)
        {
            s.Frames(1);
            shown.Add(MathF.Round(Holder(fruit).LocalScale.X, 4));
        }
        // At 0.1 a frame the eighth frame reaches 0.8, past the target of 0.75, and is shown as it
        // is; the ninth sets the scale back to 0.75. The rounding above removes the error of
        // adding 0.1 repeatedly.
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.75f, 0.75f, 0.75f], shown);
        Assert.True(fruit.Fulfilled);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, -1)]
    public void Only_the_current_levels_look_is_shown_and_a_level_without_one_shows_none(int level, int shownLook)
    {
        var s = new PickingScene(fruitLooks: 2);
        s.Game.levelIndex = level;
        var branch = s.AddBranch(new Vector3(0, -2, 0));
        var fruit = s.AddFruit(branch, Vector3.Zero);
        s.Frames(1);
        for (var i = 0; i < fruit.levelFruit.Length; i++) Assert.Equal(i == shownLook, fruit.levelFruit[i].ActiveSelf);

        s.Game.GetTreeState();
        s.Press(s.ScreenOfHitBox(fruit));
        Assert.Same(fruit, s.Picker.currentLeafAttr);
        // There are five glows whatever the number of looks, so a fruit without a look can still
        // be picked and lit.
        Assert.True(fruit.levelFruitHighlights[level].ActiveSelf);
    }

    [Fact]
    public void A_held_fruit_turns_its_stem_towards_the_selection_point_and_after_the_release_hides_its_glow_and_eases_back()
    {
        var (s, fruit) = GrownFruit();
        s.AddPullPlane(1f);
        s.Press(s.ScreenOfHitBox(fruit));
        // The wall is 0.02 thick around z = 1, so 0.99 is its front face, where the selection ray
        // lands.
        s.Move(s.ScreenOnPlane(1.5f, 1.5f, 0.99f));
        s.Frames(60);
        var d = s.Picker.hitPoint - fruit.Transform.Position;
        // Acos gives an angle without a sign, and the minus makes it the clockwise turn for a pull
        // to the right. For a fruit at the origin and d = (1.5, 1.5, 0.99), the cosine is 1.5 /
        // 2.34 = 0.64 and the result about −50 degrees.
        var expected = -MathF.Acos(Vector3.Dot(Vector3.Normalize(d), fruit.Transform.Up)) * MathX.Rad2Deg;
        Assert.InRange(ZAngle(Holder(fruit).LocalRotation), expected - 0.3f, expected + 0.3f);
        Assert.Equal(Holder(fruit).LocalRotation, fruit.targetRot, new QuaternionTolerance(1e-3f));

        s.Release();
        Assert.False(fruit.faceToTarget);
        Assert.False(fruit.levelFruitHighlights[0].ActiveSelf);
        s.Frames(60);
        // −90 is the start angle of a fruit with rightLeft 0, so the fruit eases back to its own
        // side's rest pose.
        Assert.Equal(-90f, ZAngle(Holder(fruit).LocalRotation), 1);
    }

    [Fact]
    public void A_torn_fruit_falls_onto_the_ground_under_the_selection_object_and_pays_ten_coins_two_seconds_later()
    {
        var (s, fruit) = GrownFruit(fruitsOnTree: 2);
        fruit.FallDown();
        var fellAt = s.Runtime.Time.Now;
        Assert.True(fruit.FallenState && fruit.Used);
        Assert.Same(s.Picker.Transform, fruit.Transform.Parent);
        Assert.NotNull(fruit.GetComponent<Rigidbody>());
        Assert.False(fruit.HitBox!.ActiveSelf);
        Assert.Equal(1, s.Game.currentFruitsOnTree);
        // The fruit has left the tree but stays alive until its reward is paid.
        Assert.Equal(2, s.Game.currentFruitsAlive);

        // The push is one step of −500 on a mass of 1, on top of gravity: 10 units a second downward.
        s.Frames(1);
        Assert.Equal(-500f * 0.02f - 9.81f * 0.02f, fruit.GetComponent<Rigidbody>()!.Velocity.Y, 2);

        // It bounces and rolls, but its body rests on the ground's top, never in it.
        var lowest = float.MaxValue;
        // Stops short of the two seconds, so the lowest point is taken while the fruit still
        // exists in the scene and nothing has been paid.
        while (s.Runtime.Time.Now < fellAt + 1.95)
        {
            s.Frames(1);
            lowest = MathF.Min(lowest, fruit.orange!.Transform.Position.Y);
        }
        Assert.True(fruit.SceneObject.ActiveSelf);
        Assert.Equal(0, s.Game.coins);
        // The ground's top is at −5.5 + 0.5 = −5 and the body's radius is 0.25, so a resting
        // centre lies at −4.75. The range −4.95 to −4.65 allows a little sinking on impact and
        // also proves that the fruit got down there.
        Assert.InRange(lowest, -5f + 0.25f - 0.2f, -5f + 0.25f + 0.1f);
        s.Seconds(0.2f);
        Assert.False(fruit.SceneObject.ActiveSelf);
        Assert.Equal(10, s.Game.coins);
        Assert.Equal(1, s.Game.currentFruitsAlive);
        var burst = s.Runtime.Find("CoinBurst")!;
        // The fruit is switched off by now, but its body's transform still tells where it lay; the
        // burst appears one unit above.
        Assert.Equal(fruit.orange!.Transform.Position + Vector3.UnitY, burst.Transform.Position, new Vec3Tolerance(1e-4f));
        Assert.True(burst.GetComponent<ParticleBurst>()!.IsPlaying);
        s.Seconds(2.1f);
        Assert.False(burst.IsAlive);
    }

    [Fact]
    public void A_second_fall_pushes_the_fruit_again_but_neither_counts_nor_pays_again()
    {
        // The count of two makes a repeat visible: a second fall that counted would leave 0 on the
        // tree, and a second reward would give 20 coins and 0 alive.
        var (s, fruit) = GrownFruit(fruitsOnTree: 2);
        fruit.FallDown();
        fruit.FallDown();
        Assert.Equal(1, s.Game.currentFruitsOnTree);
        s.Seconds(3f);
        Assert.Equal(10, s.Game.coins);
        Assert.Equal(1, s.Game.currentFruitsAlive);
    }

    [Fact]
    public void Tearing_the_last_fruit_hides_the_restart_button_at_once_and_the_board_comes_with_the_coins()
    {
        var (s, fruit) = GrownFruit(fruitsOnTree: 1);
        s.Frames(1);
        Assert.True(s.RestartButton.ActiveSelf);
        fruit.FallDown();
        // Checked with no frame in between, so the button must go within the FallDown call.
        Assert.False(s.RestartButton.ActiveSelf);
        s.Seconds(1.9f);
        Assert.False(s.Ui.levelCompleteBoard!.ActiveSelf);
        s.Seconds(0.2f);
        Assert.True(s.Ui.levelCompleteBoard.ActiveSelf);
        Assert.True(s.Game.LevelEndState);
        Assert.Equal(10, s.Game.coins);
    }

    [Fact]
    public void A_reward_due_after_the_tree_phase_has_ended_vanishes_without_paying()
    {
        // With two counted, the level end comes from the explicit call below and not from the
        // tear.
        var (s, fruit) = GrownFruit(fruitsOnTree: 2);
        fruit.FallDown();
        s.Game.GetLevelEndState();
        s.Seconds(2.1f);
        Assert.False(fruit.SceneObject.ActiveSelf);
        Assert.Equal(0, s.Game.coins);
        Assert.Equal(2, s.Game.currentFruitsAlive);
    }

    [Fact]
    public void The_scene_reset_releases_the_fruits_that_have_paid_out_and_keeps_one_still_falling()
    {
        var s = new PickingScene();
        var branch = s.AddBranch(new Vector3(0, -2, 0));
        var paid = s.AddFruit(branch, Vector3.Zero);
        var falling = s.AddFruit(branch, new Vector3(2, 0, 0));
        s.Game.GetTreeState();
        s.Frames(1);
        paid.FallDown();
        // Long enough for the first fruit to pay out before the second is torn, so the reset meets
        // one of each kind.
        s.Seconds(2.1f);
        falling.FallDown();
        s.Game.ResetScene();
        s.Frames(1);
        Assert.False(paid.SceneObject.IsAlive);
        Assert.True(falling.SceneObject.IsAlive);
    }
}
