using System.Diagnostics;
using System.Globalization;

namespace Grove.Bench;

/// <summary>Per-frame samples of one phase: time and allocated bytes, printed as name=value lines.</summary>
internal sealed class Figures
{
    private readonly List<double> milliseconds = new();
    private readonly List<long> bytes = new();

    public int Count => milliseconds.Count;

    /// <summary>Runs one frame and records what it cost.</summary>
    public void Measure(Action frame)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        frame();
        var ticks = Stopwatch.GetTimestamp() - start;
        bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
        milliseconds.Add(ticks * 1000.0 / Stopwatch.Frequency);
    }

    public double Median => Percentile(0.5);

    public double Percentile(double p)
    {
        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public void Print(string name)
    {
        Line($"{name}_frames", Count);
        Line($"{name}_median_ms", Median);
        Line($"{name}_p99_ms", Percentile(0.99));
        Line($"{name}_bytes_per_frame_mean", bytes.Count == 0 ? 0 : bytes.Average());
        Line($"{name}_bytes_per_frame_max", bytes.Count == 0 ? 0 : bytes.Max());
        Line($"{name}_frames_allocating", bytes.Count(b => b > 0));
    }

    /// <summary>The check the per-frame rule asks for: 1 when no frame of the phase allocated, else 0 (and a line on the error stream).</summary>
    public void CheckAllocatesNothing(string name)
    {
        var allocating = bytes.Count(b => b > 0);
        Line($"{name}_allocates_nothing", allocating == 0 ? 1 : 0);
        if (allocating > 0) Console.Error.WriteLine($"check failed: {allocating} of {Count} {name} frames allocated (largest {bytes.Max()} bytes)");
    }

    public static void Line(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}={value:0.####}"));
}
