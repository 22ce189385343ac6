using Grove.Render;

namespace Grove.Tests;

/// <summary>
/// A test that opens a real window: skipped, and counted as skipped, where there is no display,
/// so that a run without one cannot pass for a window it never opened.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!WindowHost.DisplayAvailable()) Skip = "no display (DISPLAY or WAYLAND_DISPLAY): run the tests under xvfb-run";
    }
}

/// <summary>A table of window tests: skipped, like <see cref="DisplayFactAttribute"/>, where there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!WindowHost.DisplayAvailable()) Skip = "no display (DISPLAY or WAYLAND_DISPLAY): run the tests under xvfb-run";
    }
}
