namespace Grove.Render;

/// <summary>
/// Remembers the window between runs in the save: its size and position as it was last seen
/// windowed, and whether it was fullscreen. A size asked for on the command line wins.
/// </summary>
static class WindowMemory
{
    public const string X = "window.x";
    public const string Y = "window.y";
    public const string Width = "window.width";
    public const string Height = "window.height";
    public const string Fullscreen = "settings.fullscreen";

    /// <summary>The stored size, when there is one worth using.</summary>
    public static bool TryStoredSize(IKeyValueStore store, out int width, out int height)
    {
        width = store.GetInt(Width);
        height = store.GetInt(Height);
        return width is >= 160 and <= 16384 && height is >= 160 and <= 16384;
    }

    public static void RestorePosition(IKeyValueStore store)
    {
        if (!store.HasKey(X) || !store.HasKey(Y)) return;
        var window = new DesktopRect(store.GetInt(X), store.GetInt(Y), RL.GetScreenWidth(), RL.GetScreenHeight());
        var monitors = new DesktopRect[RL.GetMonitorCount()];
        for (var i = 0; i < monitors.Length; i++)
        {
            var p = RL.GetMonitorPosition(i);
            monitors[i] = new DesktopRect((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
        // A monitor that has gone since: the window comes back in the middle of the one it opened on.
        var (x, y) = WindowPlacement.Restore(window, monitors, RL.GetCurrentMonitor());
        RL.SetWindowPosition(x, y);
    }

    public static bool IsFullscreen() => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Called while windowed: what the window looks like now.</summary>
    public static void Save(IKeyValueStore store)
    {
        if (IsFullscreen() || RL.IsWindowMinimized()) return;
        var p = RL.GetWindowPosition();
        SetIfChanged(store, X, (int)p.X);
        SetIfChanged(store, Y, (int)p.Y);
        SetIfChanged(store, Width, RL.GetScreenWidth());
        SetIfChanged(store, Height, RL.GetScreenHeight());
    }

    static void SetIfChanged(IKeyValueStore store, string key, int value)
    {
        if (!store.HasKey(key) || store.GetInt(key) != value) store.SetInt(key, value);
    }
}
