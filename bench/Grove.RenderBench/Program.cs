/*
 * Measures what a frame costs in the window renderer and prints the result, or hands over to
 * `GameMode.Run` when `--game` is given. Otherwise it builds a synthetic scene, and a callback
 * before each frame stamps the time and the thread's allocated bytes while moving parts of the
 * interface. Once the window closes, differences between neighbouring stamps after the warm-up
 * become the frame rate, median, 99th percentile and bytes per frame. Exit code 2 means no
 * display, and a failing code from the window host is passed on without a report.
 */
using System.Diagnostics;
using System.Globalization;
using Grove.Engine;
using Grove.Render;
using Grove.RenderBench;

// Frame cost of the window renderer: run under xvfb-run (software GL) with vsync off.
// --game [--hold game|floor|pause|game-present|floor-present [--size WxH] [--hold-frames N] [--hold-fps N] [--whole] [--screenshot FILE]]: the game mode, or one of its scenes held for profiling.
// Arguments: [--frames N] [--warmup N] [--size WxH] [--aa off|msaa|fxaa] [--no-shadows] [--skip tubes,spheres,particles,ui,waving] [--screenshot FILE]
if (args.Contains("--game"))
{
    if (!WindowHost.DisplayAvailable())
    {
        Console.Error.WriteLine("render bench: no display; run under xvfb-run -a -s \"-screen 0 1920x1200x24\"");
        return 2;
    }
    return GameMode.Run(ShippedContent.Folder, Arg("--size") ?? "540x960", Arg("--grove"), Arg("--hold"),
        Enum.Parse<AntialiasingMode>(Arg("--aa") ?? "fxaa", ignoreCase: true), !args.Contains("--no-shadows"),
        int.Parse(Arg("--hold-frames") ?? "3000", System.Globalization.CultureInfo.InvariantCulture),
        int.Parse(Arg("--hold-fps") ?? "0", System.Globalization.CultureInfo.InvariantCulture), args.Contains("--whole"), Arg("--screenshot"));
}

var frames = IntArg("--frames", 900);
var warmup = IntArg("--warmup", 120);
var size = Arg("--size") ?? "540x960";
// `--msaa` wins over `--aa`; with neither, edges stay unfiltered here, while the game mode falls
// back to fxaa.
var aa = args.Contains("--msaa") ? AntialiasingMode.Msaa : Enum.Parse<AntialiasingMode>(Arg("--aa") ?? "off", ignoreCase: true);
var wh = size.Split('x');
var skip = (Arg("--skip") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
WavingTube.Waving = !skip.Contains("waving");

if (!WindowHost.DisplayAvailable())
{
    Console.Error.WriteLine("render bench: no display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
    return 2;
}

using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = Log.Null });
RenderBenchScene.Build(runtime, skip);
// Formatted before the run, so that changing the counter allocates no strings inside the measured
// frames.
var counterTexts = new string[100];
for (var i = 0; i < counterTexts.Length; i++) counterTexts[i] = (1000 + i * 7).ToString("N0", CultureInfo.InvariantCulture);

// One slot more than the frames asked for, since n intervals need n + 1 stamps; the callback
// indexes these without a bounds check of its own.
var stamps = new long[frames + 1];
var allocated = new long[frames + 1];
var frame = 0;
var options = new WindowOptions
{
    Width = int.Parse(wh[0], CultureInfo.InvariantCulture),
    Height = int.Parse(wh[1], CultureInfo.InvariantCulture),
    VSync = false,
    Antialiasing = aa,
    Shadows = !args.Contains("--no-shadows"),
    Frames = frames,
    ScreenshotPath = Arg("--screenshot"),
    BeforeFrame = r =>
    {
        stamps[frame] = Stopwatch.GetTimestamp();
        allocated[frame] = GC.GetAllocatedBytesForCurrentThread();
        // The text moves on every tenth frame and wraps after 100 strings, so it repeats after
        // 1000 frames.
        RenderBenchUi.Counter.text = counterTexts[frame / 10 % counterTexts.Length];
        var t = frame * 0.02f;
        RenderBenchUi.Hand.position = new System.Numerics.Vector2(540 + MathF.Sin(t) * 300, 900 + MathF.Cos(t * 0.7f) * 400);
        frame++;
    },
};
var code = WindowHost.Run(runtime, options);
if (code != 0) return code;

// `frame` stamps enclose `frame - 1` intervals: 900 stamps with a warm-up of 120 leave 779. The
// run must outlast the warm-up, or there is nothing to index below.
var measured = frame - 1 - warmup;
var ms = new double[measured];
for (var i = 0; i < measured; i++) ms[i] = (stamps[warmup + i + 1] - stamps[warmup + i]) * 1000.0 / Stopwatch.Frequency;
var total = (stamps[frame - 1] - stamps[warmup]) / (double)Stopwatch.Frequency;
// The median and p99 are read by position, so order matters: of 779 values they are entries 389
// and 771.
Array.Sort(ms);
var bytesPerFrame = (allocated[frame - 1] - allocated[warmup]) / (double)measured;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"render bench {size}, anti-aliasing {aa}, shadows {(args.Contains("--no-shadows") ? "off" : "on")}: {RenderBenchScene.TubeCount} tubes × 300 vertices updated per frame, {RenderBenchScene.SphereCount} spheres, particles, full interface{(skip.Length > 0 ? ", without " + string.Join(", ", skip) : "")}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"  {measured} frames: {measured / total:0.0} fps, median {ms[measured / 2]:0.00} ms, p99 {ms[(int)(measured * 0.99)]:0.00} ms, allocated {bytesPerFrame:0.0} bytes/frame"));
return 0;

string? Arg(string name)
{
    var i = Array.IndexOf(args, name);
    // A name given last, with no value after it, counts as absent.
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

int IntArg(string name, int fallback) =>
    Arg(name) is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : fallback;
