/*
 * Checks how raw pointer events become the positions, the side and the swipe that the input
 * component offers. Pointer builds a runtime holding just that component, without the picking
 * scene. Host calls such as PointerDown and PointerMove only report the event; the component's
 * values are read after the following Step. Several events before one Step therefore count as the
 * same frame, which the release tests use.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Picking;

public class MouseInputSystemTests
{
    /// <summary>
    /// The screen width is a parameter because the upward shift, the middle column and the swipe
    /// are all measured against it. Component errors are not caught, so an exception fails the
    /// test.
    /// </summary>
    private static (Runtime runtime, HeadlessHost host, MouseInputSystem input) Pointer(int width, float clickUpOffset)
    {
        var runtime = new Runtime(new RuntimeOptions { CatchComponentErrors = false, Log = Log.Null });
        var obj = runtime.CreateObject("Input");
        var input = obj.AddComponent(new MouseInputSystem { ClickUpOffset = clickUpOffset });
        return (runtime, new HeadlessHost(runtime, width, 1920), (MouseInputSystem)input);
    }

    [Theory]
    [InlineData(0f, 1080, 0f)]
    [InlineData(0.1f, 1080, 108f)]
    [InlineData(0.1f, 540, 54f)]
    public void The_effective_position_is_shifted_up_by_a_fraction_of_the_screen_width_held_or_not(float offset, int width, float shift)
    {
        var (_, host, input) = Pointer(width, offset);
        host.PointerMove(new Vector2(200, 300));
        host.Step();
        Assert.Equal(new Vector3(200, 300 + shift, 0), input.mouseTouchPosition);

        host.PointerDown(new Vector2(100, 50));
        host.Step();
        Assert.Equal(new Vector3(100, 50 + shift, 0), input.clickInPos);
    }

    [Theory]
    [InlineData(1081, 540f, false)]
    [InlineData(1081, 540.5f, true)]
    [InlineData(1080, 540f, false)]
    [InlineData(1080, 541f, true)]
    [InlineData(1080, 10f, false)]
    public void A_press_right_of_the_middle_column_in_whole_pixels_is_a_right_click(int width, float x, bool right)
    {
        var (_, host, input) = Pointer(width, 0f);
        host.PointerDown(new Vector2(x, 500));
        host.Step();
        Assert.Equal(right, input.rightClick);
    }

    [Fact]
    public void The_side_is_decided_at_the_press_and_kept_while_the_drag_crosses_the_middle()
    {
        var (_, host, input) = Pointer(1080, 0f);
        host.PointerDown(new Vector2(900, 500));
        host.Step();
        host.PointerMove(new Vector2(100, 500));
        host.Step();
        // The pointer is now at 100, far left of the middle at 540, yet the press at 900 still
        // decides.
        Assert.True(input.rightClick);
    }

    [Fact]
    public void Dragging_half_a_screen_width_gives_a_swipe_progression_of_one_half_and_the_press_positions_follow_the_hold()
    {
        var (_, host, input) = Pointer(1080, 0.1f);
        host.PointerDown(new Vector2(100, 400));
        host.Step();
        Assert.Equal(Vector3.Zero, input.SwipeProgression);
        Assert.True(input.mouseDown);

        host.PointerMove(new Vector2(640, 400));
        host.Step();
        // (640 − 100) / 1080 = 0.5. The shift of 108 is in both positions and cancels out.
        Assert.Equal(0.5f, input.SwipeProgression.X, 6);
        Assert.Equal(0f, input.SwipeProgression.Y, 6);
        Assert.Equal(new Vector3(100, 508, 0), input.clickInPos);
        Assert.Equal(new Vector3(640, 508, 0), input.clickPos);

        host.PointerMove(new Vector2(700, 450));
        host.PointerUp();
        host.Step();
        Assert.False(input.mouseDown);
        Assert.Equal(new Vector3(700, 558, 0), input.clickOutPos);
        // Move and release fall into one frame: the release position takes the new point, while
        // the held position keeps the last frame in which the button was down.
        Assert.Equal(new Vector3(640, 508, 0), input.clickPos);
    }

    [Fact]
    public void A_one_frame_hold_sets_every_press_position_and_the_follower_keeps_easing_after_the_release()
    {
        var (_, host, input) = Pointer(1080, 0f);
        host.PointerMove(new Vector2(0, 0));
        host.Step();
        host.PointerDown(new Vector2(300, 200));
        host.Step();
        var p = new Vector3(300, 200, 0);
        // The follower jumps to the press instead of easing there from (0, 0).
        Assert.Equal((p, p, p), (input.clickInPos, input.clickPos, input.ClickFollowerPos));

        host.PointerMove(new Vector2(800, 900));
        host.PointerUp();
        host.Step();
        Assert.Equal(new Vector3(800, 900, 0), input.clickOutPos);
        Assert.Equal(p, input.clickPos);
        // It eases towards the last held position, where it already is, and not towards the
        // release point.
        Assert.Equal(p, input.ClickFollowerPos);
    }

    [Fact]
    public void The_follower_eases_towards_the_held_position_by_ten_times_the_frame_time()
    {
        var (_, host, input) = Pointer(1080, 0f);
        host.Dt = 0.05f;
        host.PointerDown(new Vector2(0, 0));
        host.Step();
        host.PointerMove(new Vector2(100, 0));
        host.Step();
        // 10 × 0.05 = 0.5, so a frame covers half of the remaining way: 0 to 50, then 50 to 75 in
        // the release frame. Further frames keep halving the rest, which brings it to 100.
        Assert.Equal(50f, input.ClickFollowerPos.X, 4);
        host.PointerUp();
        host.Step();
        Assert.Equal(75f, input.ClickFollowerPos.X, 4);
        host.Step(200);
        Assert.Equal(100f, input.ClickFollowerPos.X, 3);
    }
}
