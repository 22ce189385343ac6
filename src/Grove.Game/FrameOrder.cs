using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The game's frame order, for [UpdateOrder]: where one component reads what another writes in the
/// same frame, their order is fixed here, whatever the order of objects in a scene file. Lower runs
/// first; everything not listed runs at 0, in creation order.
/// </summary>
public static class FrameOrder
{
    /// <summary>
    /// The coin counter and the level board (UiManaging) read the coin flights as the last frame left
    /// them, before the pointer and the picking of this frame: the counting and the board's timing were
    /// tuned that way.
    /// </summary>
    public const int Interface = -300;

    /// <summary>The pointer is read into this frame's picking state (MouseInputSystem).</summary>
    public const int Pointer = -200;

    /// <summary>The ray through that pointer finds the fruit under it (RaycastingSystem).</summary>
    public const int Picking = -100;

    /// <summary>
    /// Keys and pad play (KeyPlay) after easy picking: a pull they begin starts from the next frame,
    /// as a tap's does, and their pointer wins over easy picking's hand-back in the frame it lets go.
    /// </summary>
    public const int Buttons = 50;

    /// <summary>The tutorial's ghost hand keeps clear of the player's glove where the glove stands this frame (TutorialHand).</summary>
    public const int AfterGlove = 100;
}
