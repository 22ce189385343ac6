namespace Grove.Render;

/// <summary>Copies the window's mouse and keys into the engine's input state, once a frame.</summary>
static class InputPump
{
    public static void Fill(InputState input)
    {
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        input.SetScreenSize(width, height);

        // Mouse positions come in window units, which differ from render pixels on scaled displays.
        var mouse = RL.GetMousePosition();
        var sx = width / (float)Math.Max(1, RL.GetScreenWidth());
        var sy = height / (float)Math.Max(1, RL.GetScreenHeight());
        var position = new Vector2(mouse.X * sx, height - mouse.Y * sy);
        input.SetPointer(
            RL.IsMouseButtonDown(MouseButton.Left),
            RL.IsMouseButtonPressed(MouseButton.Left),
            RL.IsMouseButtonReleased(MouseButton.Left),
            position);
        input.SetSecondary(RL.IsMouseButtonDown(MouseButton.Right));

        foreach (var (key, rl) in KeyMap.All) input.SetKey(key, RL.IsKeyDown(rl));
    }
}
