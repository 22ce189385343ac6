namespace Grove.Render;

/// <summary>A rectangle of the desktop in screen coordinates: a monitor, or the window on it.</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    /// <summary>Whether enough of the other lies on this one to take hold of (a title bar's worth).</summary>
    public bool ShowsEnoughOf(DesktopRect other, int grip)
    {
        var w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        var h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w >= Math.Min(grip, other.Width) && h >= Math.Min(grip, other.Height);
    }
}

/// <summary>Where a remembered window goes back to on the desktop of today.</summary>
public static class WindowPlacement
{
    /// <summary>How much of a window a monitor must show for it to stay where it was remembered.</summary>
    public const int Grip = 64;

    /// <summary>
    /// The remembered place while some monitor still shows enough of the window there; else the
    /// middle of the current monitor (one unplugged since, or a resolution that shrank).
    /// </summary>
    public static (int X, int Y) Restore(DesktopRect remembered, IReadOnlyList<DesktopRect> monitors, int current)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        foreach (var m in monitors)
            if (m.ShowsEnoughOf(remembered, Grip)) return (remembered.X, remembered.Y);
        if (monitors.Count == 0) return (remembered.X, remembered.Y);
        var on = monitors[Math.Clamp(current, 0, monitors.Count - 1)];
        return (on.X + Math.Max(0, (on.Width - remembered.Width) / 2), on.Y + Math.Max(0, (on.Height - remembered.Height) / 2));
    }
}
