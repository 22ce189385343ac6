using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// What each key and pad button means, in one place: menus, the shell and play all ask here, so a
/// pad's buttons do what their keys do.
/// </summary>
public static class Controls
{
    /// <summary>Presses the focused button, throws the seed, takes the highlighted fruit.</summary>
    public static bool ConfirmPressed(InputState input) =>
        input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space) || input.IsPadPressed(PadButton.A);

    public static bool ConfirmHeld(InputState input) =>
        input.IsKeyHeld(Key.Enter) || input.IsKeyHeld(Key.Space) || input.IsPadHeld(PadButton.A);

    public static bool BackPressed(InputState input) => input.IsKeyPressed(Key.Escape) || input.IsPadPressed(PadButton.B);

    public static bool PausePressed(InputState input) => input.IsPadPressed(PadButton.Start);

    /// <summary>Tab without Shift counts as a step forward, with Shift as a step back.</summary>
    public static bool NextPressed(InputState input) =>
        input.IsKeyPressed(Key.Down) || input.IsPadPressed(PadButton.DpadDown) || (input.IsKeyPressed(Key.Tab) && !input.IsKeyHeld(Key.LeftShift));

    public static bool PreviousPressed(InputState input) =>
        input.IsKeyPressed(Key.Up) || input.IsPadPressed(PadButton.DpadUp) || (input.IsKeyPressed(Key.Tab) && input.IsKeyHeld(Key.LeftShift));

    public static bool LeftPressed(InputState input) => input.IsKeyPressed(Key.Left) || input.IsPadPressed(PadButton.DpadLeft);

    public static bool RightPressed(InputState input) => input.IsKeyPressed(Key.Right) || input.IsPadPressed(PadButton.DpadRight);
}
