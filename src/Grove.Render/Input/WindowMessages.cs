namespace Grove.Render;

/// <summary>
/// Turns the Windows messages that change a button or a key into the engine's input, one by one
/// in the order the window receives them, so that a press and its release inside one frame are
/// both seen.
/// </summary>
internal static class WindowMessages
{
    public const uint KeyDown = 0x0100, KeyUp = 0x0101, SysKeyDown = 0x0104, SysKeyUp = 0x0105;
    public const uint LeftDown = 0x0201, LeftUp = 0x0202, RightDown = 0x0204, RightUp = 0x0205;

    /// <summary>
    /// Applies one message. Positions come in client pixels from the top-left, which on Windows are
    /// the render's pixels; the engine counts up from the bottom of <paramref name="height"/>.
    /// </summary>
    public static void Apply(InputState input, uint message, nuint wParam, nint lParam, int height)
    {
        switch (message)
        {
            case LeftDown or LeftUp:
                var at = new Vector2((short)(lParam & 0xFFFF), height - (short)((lParam >> 16) & 0xFFFF));
                input.Enqueue(new InputEvent(message == LeftDown ? InputEventKind.PointerDown : InputEventKind.PointerUp, at));
                break;
            case RightDown or RightUp:
                input.SetSecondary(message == RightDown);
                break;
            case KeyDown or KeyUp or SysKeyDown or SysKeyUp:
                var key = KeyOf(wParam, lParam);
                // A held key's repeats change nothing: the input only queues a change.
                if (key != Key.None) input.SetKey(key, message is KeyDown or SysKeyDown);
                break;
        }
    }

    /// <summary>The engine's key for a virtual-key code; shift and control tell their sides by scan code and the extended bit.</summary>
    public static Key KeyOf(nuint virtualKey, nint lParam)
    {
        var vk = (int)virtualKey;
        var scanCode = (int)((lParam >> 16) & 0xFF);
        var extended = ((lParam >> 24) & 1) != 0;
        return vk switch
        {
            >= 0x41 and <= 0x5A => Key.A + (vk - 0x41),
            >= 0x30 and <= 0x39 => Key.Digit0 + (vk - 0x30),
            >= 0x70 and <= 0x7B => Key.F1 + (vk - 0x70),
            0x20 => Key.Space,
            0x0D => Key.Enter,
            0x1B => Key.Escape,
            0x09 => Key.Tab,
            0x08 => Key.Backspace,
            0x25 => Key.Left,
            0x26 => Key.Up,
            0x27 => Key.Right,
            0x28 => Key.Down,
            0x10 or 0xA0 when vk == 0xA0 || scanCode == 0x2A => Key.LeftShift,
            0x11 or 0xA2 when vk == 0xA2 || !extended => Key.LeftControl,
            _ => Key.None,
        };
    }
}
