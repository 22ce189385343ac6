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
        var x = store.GetInt(X);
        var y = store.GetInt(Y);
        // A monitor that has gone since: keep the window where the system put it.
        var monitor = RL.GetCurrentMonitor();
        if (x < -100 || y < -100 || x > RL.GetMonitorWidth(monitor) + 4000 || y > RL.GetMonitorHeight(monitor) + 4000) return;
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
