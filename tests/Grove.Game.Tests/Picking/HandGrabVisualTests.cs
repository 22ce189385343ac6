/*
 * Checks when the hand cursor and the restart button are shown, which sprite and colour the hand
 * has, and where it is drawn. The tests build a PickingScene, put the game into a phase with
 * GetTreeState or GetLevelEndState and then run a frame, because the visuals are compared after
 * the scene has stepped. Pointer input goes through Press, Move and Release, which hand the event
 * to the host and run one frame themselves. The position is read either from the hand's transform
 * or through Fingertip, which works from the drawn rectangle.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Picking;

public class HandGrabVisualTests
{
    private static bool HandShown(PickingScene s) => s.Hand.HandImage!.SceneObject.ActiveSelf;

    /// <summary>
    /// Counts two fruits although one exists, so tearing it leaves one on the count and does not
    /// empty the tree. Entering the tree phase is left to the caller, since one test looks at the
    /// time before it.
    /// </summary>
    private static (PickingScene s, LeafAttributes fruit) TreeWithFruit()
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
        Assert.False(s.Runtime.Display.GameCursor);

        s.Game.GetTreeState();
        s.Frames(1);
        Assert.True(HandShown(s));
        Assert.True(s.RestartButton.ActiveSelf);
        Assert.True(s.Runtime.Display.GameCursor);
        // The press came before the tree phase, so the hand must already stand on that point in
        // its first shown frame.
        Assert.Equal(new Vector3(700, 900, 0), s.Hand.Transform.Position);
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

        // Aiming at the backdrop, 5 units behind the origin, pulls far enough to tear. The fall is
        // checked first, and the hand then gets one more frame to open.
        s.Move(s.ScreenOnPlane(0, 3, PickingScene.BackdropZ));
        s.Frames(1);
        Assert.True(fruit.FallenState);
        s.Frames(1);
        Assert.Same(Sprite.Named("hand_open"), s.Hand.HandImage.sprite);
        Assert.Equal(Color.White, s.Hand.HandImage.color);
    }

    /// <summary>The screen point the image's pivot (the open hand's fingertip) is drawn on.</summary>
    private static Vector2 Fingertip(PickingScene s)
    {
        var rect = s.Hand.HandImage.ScreenRect;
        var pivot = s.Hand.HandImage.pivot;
        // A rectangle at X 280, 80 wide, with a pivot X of 0.25 gives 280 + 20 = 300.
        return new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y);
    }

    [Fact]
    public void The_gloves_fingertip_follows_the_pointer_itself_held_or_not_while_the_raise_stays_in_the_selection()
    {
        var s = new PickingScene(clickUpOffset: 0.1f);
        s.Game.GetTreeState();
        s.Frames(1);
        s.Move(new Vector2(300, 400));
        Assert.Equal(new Vector2(300, 400), Fingertip(s));

        s.Press(new Vector2(500, 600));
        Assert.Equal(new Vector2(500, 600), Fingertip(s));
        // The raise is 0.1 of the 1080 pixel width: 600 + 108 = 708. It reaches the selection
        // position but not the drawn glove.
        Assert.Equal(new Vector3(500, 708, 0), s.Pointer.mouseTouchPosition);

        s.Move(new Vector2(520, 650));
        s.Release();
        s.Move(new Vector2(10, 10));
        Assert.Equal(new Vector2(10, 10), Fingertip(s));
        Assert.True(HandShown(s));
    }

    [Fact]
    public void With_the_pointer_outside_the_window_the_glove_goes_and_the_arrow_comes_back_until_it_returns()
    {
        var s = new PickingScene();
        s.Game.GetTreeState();
        s.Frames(1);
        s.Runtime.Display.PointerInside = false;
        s.Frames(1);
        Assert.False(HandShown(s));
        Assert.False(s.Runtime.Display.GameCursor);
        // The button depends on the phase and not on the pointer, so it stays.
        Assert.True(s.RestartButton.ActiveSelf);

        s.Runtime.Display.PointerInside = true;
        s.Move(new Vector2(200, 300));
        Assert.True(HandShown(s));
        Assert.True(s.Runtime.Display.GameCursor);
        Assert.Equal(new Vector2(200, 300), Fingertip(s));
    }

    [Fact]
    public void At_the_level_end_the_hand_and_the_restart_button_go_in_the_same_frame_and_the_next_tree_starts_the_hand_on_the_pointer()
    {
        var s = new PickingScene();
        s.Game.GetTreeState();
        s.Frames(1);
        s.Press(new Vector2(800, 1200));
        s.Release();
        s.Game.GetLevelEndState();
        s.Frames(1);
        Assert.False(HandShown(s));
        Assert.False(s.RestartButton.ActiveSelf);
        Assert.False(s.Runtime.Display.GameCursor);

        // Goes to the host directly, without a frame, so the pointer moves while the hand is still
        // hidden at its old place. The next frame must show it at the new point, not at (800,
        // 1200).
        s.Host.PointerMove(new Vector2(400, 500));
        s.Game.GetTreeState();
        s.Frames(1);
        Assert.True(HandShown(s));
        Assert.True(s.RestartButton.ActiveSelf);
        Assert.Equal(new Vector3(400, 500, 0), s.Hand.Transform.Position);
    }
}
