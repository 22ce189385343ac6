/*
 * Compares the engine's input with a snapshot kept from the previous call and then replaces the
 * snapshot, so a change of pointer position, held button or screen size is reported once, while a
 * held key counts on every call.
 */
namespace Grove.Render;

/// <summary>Tells whether the player did anything since the last frame, so that a still screen answers at once.</summary>
internal sealed class InputWatch
{
    private Vector2 pointer;
    private bool held;
    private bool secondary;
    private int width;
    private int height;

    public bool Moved(InputState input)
    {
        // The pressed and released flags catch a quick click that leaves PointerHeld as it was.
        var moved = input.PointerPosition != pointer || input.PointerHeld != held || input.PointerPressed
            || input.PointerReleased || input.SecondaryHeld != secondary
            || input.ScreenWidth != width || input.ScreenHeight != height || input.PendingEvents > 0 || AnyKey(input) || input.PadActive;
        pointer = input.PointerPosition;
        held = input.PointerHeld;
        secondary = input.SecondaryHeld;
        width = input.ScreenWidth;
        height = input.ScreenHeight;
        return moved;
    }

    private static bool AnyKey(InputState input)
    {
        foreach (var (key, _) in KeyMap.All)
            if (input.IsKeyHeld(key) || input.IsKeyPressed(key) || input.IsKeyReleased(key)) return true;
        return false;
    }
}
