/*
 * Checks the position WindowPlacement.Restore returns for a remembered window, given the desktop's
 * monitors and the index of the current one. Cases feeds one theory, which compares the exact
 * corner and shows the case's name if it differs.
 */
using Grove.Render;

namespace Grove.Tests;

/// <summary>Where a remembered window opens again, on a desktop that may have changed since.</summary>
public class WindowPlacementTests
{
    private static readonly DesktopRect Laptop = new(0, 0, 1920, 1080);
    private static readonly DesktopRect RightMonitor = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Each row holds name, remembered rectangle, monitors, current index, expected x and y.
    /// Centring halves the space left over: (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60, while
    /// the right monitor adds its own left edge, 1920 + (2560 - 540) / 2.
    /// </summary>
    public static TheoryData<string, DesktopRect, DesktopRect[], int, int, int> Cases() => new()
    {
        { "still on its monitor", new(100, 80, 540, 960), [Laptop], 0, 100, 80 },
        { "on the second monitor, still plugged in", new(2400, 200, 540, 960), [Laptop, RightMonitor], 0, 2400, 200 },
        { "half off the edge, its title bar still shown", new(1700, 500, 540, 960), [Laptop], 0, 1700, 500 },
        { "on a monitor unplugged since: the middle of the current one", new(2400, 200, 540, 960), [Laptop], 0, 690, 60 },
        { "above a monitor that moved: the middle of the current one", new(300, -2000, 540, 960), [Laptop, RightMonitor], 1, 1920 + 1010, 240 },
        { "only a sliver showing: the middle", new(1900, 100, 540, 960), [Laptop], 0, 690, 60 },
        { "larger than the monitor now: its corner", new(5000, 0, 2000, 1200), [Laptop], 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_window_goes_back_where_it_was_while_a_monitor_shows_it_else_to_the_middle_of_the_current_one(
        string why, DesktopRect remembered, DesktopRect[] monitors, int current, int x, int y)
    {
        Assert.True(WindowPlacement.Restore(remembered, monitors, current) == (x, y), why);
    }
}
