/*
 * Checks when the on-screen hand and the restart button show, which sprite and colour the hand
 * has, and where it sits. The tests switch phases through the game object, drive the pointer
 * through PickingScene, and step frames so that the hand can follow. Visibility depends on the
 * phase, the look on whether a fruit is held, and the position on the pointer while it is pressed.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Picking;

public class HandGrabVisualTests
{
    // The hand rests centred across the 1080 × 1920 screen, at its rest height.
    static readonly Vector3 DefaultPos = new(540, 1920 * 0.27f, 0);

    static bool HandShown(PickingScene s) => s.Hand.HandImage!.SceneObject.ActiveSelf;

    /// <summary>
    /// Two fruits are counted though one is built, so tearing that one does not empty the tree and
    /// end the level. The tree phase is left for the caller to start, since one test needs the time
    /// before it.
    /// </summary>
    static (PickingScene s, LeafAttributes fruit) TreeWithFruit()
    {
        var s = new PickingScene();
        var branch = s.AddBranch(new Vector3(0, -2, 0));
        var fruit = s.AddFruit(branch, Vector3.Zero);
        s.Game.CountAFruitAdded();
        s.Game.CountAFruitAdded();
        return (s, fruit);
    }

    [Fact]
    public void Before_the_first_tree_neither_the_hand_nor_the_restart_button_shows_and_both_appear_with_the_tree_phase()
    {
        var (s, _) = TreeWithFruit();
        s.Press(new Vector2(700, 900));
        s.Frames(30);
        Assert.False(HandShown(s));
        Assert.False(s.RestartButton.ActiveSelf);
        Assert.False(s.Hand.handEnabled);

        s.Game.GetTreeState();
        s.Frames(1);
        Assert.True(HandShown(s));
        Assert.True(s.RestartButton.ActiveSelf);
        Assert.Equal(DefaultPos, s.Hand.Transform.Position);
        Assert.Same(Sprite.Named("hand_open"), s.Hand.HandImage!.sprite);
        Assert.Equal(Color.White, s.Hand.HandImage.color);
    }

    [Fact]
    public void The_hand_is_a_yellow_grabbing_hand_exactly_while_a_fruit_is_held_and_open_and_white_the_frame_after_the_tear()
    {
        var (s, fruit) = TreeWithFruit();
        s.Game.GetTreeState();
        s.Frames(1);
        s.Press(s.ScreenOfHitBox(fruit));
        Assert.Same(Sprite.Named("hand_grab"), s.Hand.HandImage!.sprite);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), s.Hand.HandImage.color);

        // The tear measure is 0.3 per unit of distance, so the upward 3 units give only 0.9; the
        // depth of the backdrop behind the fruit brings it past 1.
        s.Move(s.ScreenOnPlane(0, 3, PickingScene.BackdropZ));
        s.Frames(1);
        Assert.True(fruit.FallenState);
        // The hand still needs this frame after the tear before it shows the open sprite.
        s.Frames(1);
        Assert.Same(Sprite.Named("hand_open"), s.Hand.HandImage.sprite);
        Assert.Equal(Color.White, s.Hand.HandImage.color);
    }

    [Fact]
    public void The_hand_sits_on_the_effective_pointer_while_held_and_stays_where_it_was_when_the_finger_lifts()
    {
        var s = new PickingScene(clickUpOffset: 0.1f);
        s.Game.GetTreeState();
        s.Frames(1);
        // The offset is a share of the screen width: 0.1 × 1080 = 108, so a press at y 600 puts
        // the hand at 708, and the move to 650 puts it at 758.
        s.Press(new Vector2(500, 600));
        Assert.Equal(new Vector3(500, 708, 0), s.Hand.Transform.Position);
        var rect = s.Hand.HandImage!.ScreenRect;
        var pivot = s.Hand.HandImage.pivot;
        // Rebuilds the pivot point from the drawn rectangle, to show that the image itself, not
        // just its transform, lies on the pointer.
        Assert.Equal(new Vector2(500, 708), new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y));

        s.Move(new Vector2(520, 650));
        s.Release();
        // A pointer moving without a press must leave the hand alone.
        s.Host.PointerMove(new Vector2(10, 10));
        s.Frames(5);
        Assert.Equal(new Vector3(520, 758, 0), s.Hand.Transform.Position);
    }

    [Fact]
    public void At_the_level_end_the_hand_and_the_restart_button_go_in_the_same_frame_and_the_next_tree_starts_the_hand_at_its_rest()
    {
        var s = new PickingScene();
        s.Game.GetTreeState();
        s.Frames(1);
        // Takes the hand away from its rest position, so that finding it there in the next tree
        // proves a reset.
        s.Press(new Vector2(800, 1200));
        s.Release();
        s.Game.GetLevelEndState();
        s.Frames(1);
        Assert.False(HandShown(s));
        Assert.False(s.RestartButton.ActiveSelf);

        s.Game.GetTreeState();
        s.Frames(1);
        Assert.True(HandShown(s));
        Assert.True(s.RestartButton.ActiveSelf);
        Assert.Equal(DefaultPos, s.Hand.Transform.Position);
    }
}
