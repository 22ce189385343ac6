namespace Grove.Render;

/// <summary>
/// Remembers the window between runs in the save: its size and position as it was last seen
/// windowed, and whether it was fullscreen. A size asked for on the command line wins.
/// </summary>
internal static class WindowMemory
{
    // Only read when stored: without them the window keeps the size asked for and the place the system gives it.
    private static readonly NumberSetting X = new("window.x", 0, int.MinValue, int.MaxValue);
    private static readonly NumberSetting Y = new("window.y", 0, int.MinValue, int.MaxValue);
    private static readonly NumberSetting Width = new("window.width", 160, 160, 16384);
    private static readonly NumberSetting Height = new("window.height", 160, 160, 16384);

    /// <summary>The stored size, when there is one worth using: a size out of range is not brought into it, but left alone.</summary>
    public static bool TryStoredSize(IKeyValueStore store, out int width, out int height)
    {
        var stored = store.TryReadStored(Width, out width) & store.TryReadStored(Height, out height);
        return stored && Width.InRange(width) && Height.InRange(height);
    }

    /// <summary>Whether the player last left the window fullscreen.</summary>
    public static bool StoredFullscreen(IKeyValueStore store) => store.Read(DisplaySettings.Fullscreen) != 0;

    public static void RestorePosition(IKeyValueStore store)
    {
        if (!store.TryReadStored(X, out var x) || !store.TryReadStored(Y, out var y)) return;
        var window = new DesktopRect(x, y, RL.GetScreenWidth(), RL.GetScreenHeight());
        var monitors = new DesktopRect[RL.GetMonitorCount()];
        for (var i = 0; i < monitors.Length; i++)
        {
            var p = RL.GetMonitorPosition(i);
            monitors[i] = new DesktopRect((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
        // A monitor that has gone since: the window comes back in the middle of the one it opened on.
        var (left, top) = WindowPlacement.Restore(window, monitors, RL.GetCurrentMonitor());
        RL.SetWindowPosition(left, top);
    }

    public static bool IsFullscreen() => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Called while windowed: what the window looks like now.</summary>
    public static void Save(IKeyValueStore store)
    {
        if (IsFullscreen() || RL.IsWindowMinimized()) return;
        var p = RL.GetWindowPosition();
        store.Write(X, (int)p.X);
        store.Write(Y, (int)p.Y);
        store.Write(Width, RL.GetScreenWidth());
        store.Write(Height, RL.GetScreenHeight());
    }
}
