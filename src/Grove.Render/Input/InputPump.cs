namespace Grove.Render;

/// <summary>
/// Queues the window's mouse, keys and pad into the engine's input, once a frame. Changes the event
/// callbacks already queued are not queued again (the input compares with its queued state);
/// without the callbacks this is the only source, and raylib's pressed-key queue still catches
/// a key pressed and released within one frame.
/// </summary>
internal static class InputPump
{
    public static void Fill(InputState input)
    {
        input.SetScreenSize(RL.GetRenderWidth(), RL.GetRenderHeight());
        var position = WindowEvents.PointerPosition();
        input.SetPointer(RL.IsMouseButtonDown(MouseButton.Left), position);
        input.SetSecondary(RL.IsMouseButtonDown(MouseButton.Right));

        if (!WindowEvents.Installed) QueueQuickKeys(input);
        foreach (var (key, rl) in KeyMap.All) input.SetKey(key, RL.IsKeyDown(rl));
        // Typed characters come after the keys' layout and modifiers are applied: what a text field wants.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) input.TypeChar(c);
        PadPump.Fill(input);
    }

    private static void QueueQuickKeys(InputState input)
    {
        for (var rl = (KeyboardKey)RL.GetKeyPressed(); rl != KeyboardKey.Null; rl = (KeyboardKey)RL.GetKeyPressed())
        {
            if (RL.IsKeyDown(rl)) continue;
            foreach (var (key, raylib) in KeyMap.All)
            {
                if (raylib != rl) continue;
                input.KeyDown(key);
                input.KeyUp(key);
            }
        }
    }
}
