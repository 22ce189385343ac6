using System.Diagnostics;
using System.Globalization;

namespace Grove.Render;

/// <summary>The development view's readout: frame rate and frame time, refreshed four times a second.</summary>
internal sealed class FrameStats
{
    private const double RefreshSeconds = 0.25;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double windowStart;
    private double last;
    private int frames;
    private double worst;

    public string Text { get; private set; } = "";

    /// <summary>Counts a frame; the text is rebuilt only when it is shown, so a hidden readout allocates nothing.</summary>
    public void Tick(FrameCounts counts, int meshCount, bool shown)
    {
        var now = clock.Elapsed.TotalSeconds;
        worst = Math.Max(worst, now - last);
        last = now;
        frames++;
        if (now - windowStart < RefreshSeconds) return;
        var elapsed = now - windowStart;
        if (shown) Text = string.Create(CultureInfo.InvariantCulture,
            $"{frames / elapsed:0} fps  {elapsed * 1000 / frames:0.0} ms (worst {worst * 1000:0.0})  {counts.DrawCalls} draws  {counts.Triangles} tris  {counts.Culled} culled  {meshCount} meshes");
        windowStart = now;
        frames = 0;
        worst = 0;
    }
}
