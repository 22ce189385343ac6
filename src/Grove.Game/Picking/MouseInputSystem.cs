using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Turns the primary pointer into the per-frame state the picking components read: the effective
/// position (shifted up so the finger does not hide what it points at), press, hold and release
/// positions, a smoothed follower, the drag progress and the side of the screen the press began on.
/// </summary>
[UpdateOrder(FrameOrder.Pointer)]
[Unique]
public sealed class MouseInputSystem : Component
{
    // Part of the record; nothing writes or reads it.
    public bool touched;

    public Vector3 mouseTouchPosition;
    public bool clicked;

    // Part of the record; nothing writes them, and `clicked` only mirrors them.
    public bool DownClicked;
    public bool OnClickArea;
    public bool SwipedRight;
    public bool SwipedLeft;

    public bool mouseDown;
    public Vector3 clickInPos;
    public Vector3 clickPos;
    public Vector3 clickOutPos;
    public Vector3 ClickFollowerPos;

    // Part of the record; nothing writes or reads it.
    public Vector3 SwipeVelocity;

    public Vector3 SwipeProgression;
    public bool rightClick;
    public float ClickUpOffset;

    protected override void OnUpdate()
    {
        var input = Input;
        var width = input.ScreenWidth;
        var pointer = input.PointerPosition;
        mouseTouchPosition = new Vector3(pointer.X, pointer.Y, 0) + new Vector3(0, ClickUpOffset * width, 0);

        if (input.PointerHeld)
        {
            if (mouseDown) ContinueHold(width);
            else BeginHold(width);
        }
        if (input.PointerReleased)
        {
            mouseDown = false;
            clickOutPos = mouseTouchPosition;
        }

        ClickFollowerPos = MathX.Lerp(ClickFollowerPos, clickPos, 10f * DeltaTime);
        clicked = OnClickArea && DownClicked;
    }

    private void ContinueHold(int width)
    {
        clickPos = mouseTouchPosition;
        SwipeProgression = (mouseTouchPosition - clickInPos) / width;
    }

    private void BeginHold(int width)
    {
        ClickFollowerPos = mouseTouchPosition;
        clickInPos = mouseTouchPosition;
        clickPos = mouseTouchPosition;
        SwipeProgression = Vector3.Zero;
        mouseDown = true;
        // The middle column is found in whole pixels, so on an odd width a press on it counts as left.
        rightClick = mouseTouchPosition.X > (float)(width / 2);
    }
}
