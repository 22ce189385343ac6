namespace Grove.Render;

/// <summary>
/// Queues the first connected pad's buttons and left stick into the engine's input, once a frame.
/// The pads are looked for every frame, so one plugged in mid-game works at once; when the pad in
/// use goes away, whatever it held is let go.
/// </summary>
internal static class PadPump
{
    private const int Slots = 4;
    private static int current = -1;

    public static void Fill(InputState input)
    {
        var pad = FirstConnected();
        if (pad != current && current >= 0) input.ReleasePad();
        current = pad;
        if (pad < 0) return;
        foreach (var (button, rl) in PadMap.All) input.SetPadButton(button, RL.IsGamepadButtonDown(pad, rl));
        // raylib's stick grows downwards; the engine's screen and stick grow upwards.
        input.SetPadStick(new Vector2(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
    }

    private static int FirstConnected()
    {
        if (current >= 0 && RL.IsGamepadAvailable(current)) return current;
        for (var i = 0; i < Slots; i++)
            if (RL.IsGamepadAvailable(i)) return i;
        return -1;
    }
}
