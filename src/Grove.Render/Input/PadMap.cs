/*
 * Pairs each engine button with raylib's name for the same place on the pad, A being the lowest of
 * the right-hand four; PadPump walks the pairs each frame while a pad is connected, so it doesn't
 * queue a button without a pair.
 */
namespace Grove.Render;

/// <summary>raylib's button for each pad button the engine knows.</summary>
internal static class PadMap
{
    public static readonly (PadButton Button, GamepadButton Raylib)[] All =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    ];
}
