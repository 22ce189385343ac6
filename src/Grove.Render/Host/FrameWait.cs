using System.Diagnostics;

namespace Grove.Render;

/// <summary>Waits for the end of a frame without keeping a core busy.</summary>
internal static class FrameWait
{
    // The system's sleep overshoots by up to about a millisecond; a precise wait sleeps short and spins the rest.
    private const double SpinSeconds = 0.0015;

    /// <summary>Returns at the deadline; a precise wait (before presenting a frame) spins its last moment, a coarse one only sleeps.</summary>
    public static void Until(Stopwatch clock, double deadline, bool precise)
    {
        var left = deadline - clock.Elapsed.TotalSeconds;
        if (left <= 0) return;
        var sleep = precise ? left - SpinSeconds : left;
        if (sleep >= 0.001) Thread.Sleep(TimeSpan.FromSeconds(sleep));
        if (!precise) return;
        while (clock.Elapsed.TotalSeconds < deadline) Thread.Yield();
    }
}
