/*
 * Runs the built game as a child process, sends it mouse and key input through xdotool, and judges
 * it from outside by its log, exit code and screenshot. Each test starts the game with a fixed
 * number of frames and a data folder of its own, drains its output, finds its window, and only
 * then sends input. Log lines are the signal that an input took effect, so the helpers poll the
 * file while the game is still writing it. A finally block kills a game that is still running.
 */
using System.Diagnostics;
using Grove.Engine;
using Grove.Render;

namespace Grove.Tests;

/// <summary>
/// Opens the real window of the built program, presses and drags in it with xdotool and checks
/// the screenshot it leaves. Runs only where there is a display (CI runs the tests under xvfb-run).
/// </summary>
public class WindowSmokeTests
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// Bounds each wait for an xdotool call and the wait for the game to finish its frames.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [DisplayFact]
    public void NeedsDisplay_WindowTakesClickAndDragThenSavesItsLastFrame()
    {
        var dir = Directory.CreateTempSubdirectory("grove-smoke-").FullName;
        var shot = Path.Combine(dir, "smoke.png");
        using var game = Start(
            Path.Combine(AppContext.BaseDirectory, "grove.dll"),
            "--frames", "600", "--size", $"{Width}x{Height}", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
        var output = new System.Text.StringBuilder();
        // The two streams raise their events on other threads and a StringBuilder is not
        // thread-safe, hence the lock. Reading both streams also keeps the game from blocking on a
        // full pipe.
        game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();

        try
        {
            // With --sync the search waits until a visible window matches. It prints one id per
            // line, and the first is used.
            var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "Grove").Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "no Grove window appeared");
            // A plain click sends its press and release together: the game must still see a press.
            // The first one presses Play on the title, the second throws the seed.
            Xdotool("mousemove", "--window", window, "270", "365", "click", "1");
            Xdotool("sleep", "0.3", "mousemove", "--window", window, "270", "700", "click", "1");
            var log = Path.Combine(dir, "data", "grove.log");
            Assert.True(WaitForLine(log, "LevelStarted 1"), $"the click did not throw the seed:\n{output}");
            // The drag is split into moves with pauses between them while the button is held, so
            // the game can see a path and not one jump.
            Xdotool(
                "mousemove", "--window", window, "270", "700", "mousedown", "1", "sleep", "0.05",
                "mousemove", "--window", window, "300", "600", "sleep", "0.05",
                "mousemove", "--window", window, "330", "500", "sleep", "0.05", "mouseup", "1");

            Assert.True(game.WaitForExit(Patience), "the game did not finish its frames");
            // The overload with a timeout can return before the last output events are handled;
            // this one waits for them, so the message below has the full output.
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{output}");
            var picture = Picture.DecodePng(File.ReadAllBytes(shot));
            Assert.Equal((Width, Height), (picture.Width, picture.Height));
            Assert.True(HasDetail(picture), "the screenshot is a single flat colour");
        }
        finally
        {
            // A failed step must not leave the game holding the display and the test host's pipes.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        // Reached only when the test passes, so a failure leaves the log and screenshot on disk.
        Directory.Delete(dir, recursive: true);
    }

    [DisplayFact]
    public void NeedsDisplay_the_development_view_writes_the_walker_s_debug_lines_to_the_log_only_while_it_is_open()
    {
        var dir = Directory.CreateTempSubdirectory("grove-f3-").FullName;
        var log = Path.Combine(dir, "data", "grove.log");
        using var game = Start(
            Path.Combine(AppContext.BaseDirectory, "grove.dll"),
            "--scene", "walk", "--frames", "1200", "--mute", "--data-dir", Path.Combine(dir, "data"));
        // The text is not needed, but the pipes must still be drained or the game could stall
        // while writing.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "Grove").Split('\n')[0].Trim();
            Thread.Sleep(1000);
            Assert.Equal(0, DebugLines(log));

            Xdotool("key", "--window", window, "F3");
            Assert.True(WaitForLine(log, "on update method."), "the open development view wrote no debug line");
            Xdotool("key", "--window", window, "F3");
            // Gives the key time to take effect before the count is taken; after that, a further
            // second must add no line.
            Thread.Sleep(500);
            var closed = DebugLines(log);
            Thread.Sleep(1000);
            Assert.Equal(closed, DebugLines(log));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            // Kill does not wait for the process to end, so this does, before the folder is
            // deleted.
            game.WaitForExit();
        }

        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Counts lines equal to the whole text; a log not yet created counts as zero. Sharing read and
    /// write lets the file open while the game holds it for writing.
    /// </summary>
    private static int DebugLines(string logPath)
    {
        if (!File.Exists(logPath)) return 0;
        using var reader = new StreamReader(new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd().Split('\n').Count(l => l == "on update method.");
    }

    /// <summary>Polls the game's log file, which it flushes every frame, for a line.</summary>
    private static bool WaitForLine(string logPath, string line)
    {
        // Rereads the whole file every 50 ms for up to 20 seconds. The text may be any part of a
        // line, unlike the exact match in DebugLines.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(logPath))
            {
                using var reader = new StreamReader(new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                if (reader.ReadToEnd().Contains(line, StringComparison.Ordinal)) return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>
    /// Compares every seventh pixel across and down with the top left one, 78 by 138 samples at
    /// 540x960, and stops at the first that differs.
    /// </summary>
    private static bool HasDetail(Picture picture)
    {
        var first = picture.GetPixel(0, 0);
        for (var y = 0; y < picture.Height; y += 7)
            for (var x = 0; x < picture.Width; x += 7)
                if (picture.GetPixel(x, y) != first) return true;
        return false;
    }

    /// <summary>
    /// Both outputs are redirected, so the caller must read them. ArgumentList passes each argument
    /// whole, so paths with spaces need no quoting.
    /// </summary>
    private static Process Start(string program, params string[] args)
    {
        // The test host knows which dotnet runs it; a bare "dotnet" is the fallback.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>
    /// Returns what xdotool printed; a missing tool, a timeout or a non-zero exit code fails the
    /// test with its own message.
    /// </summary>
    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        Process tool;
        try
        {
            tool = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("xdotool is needed to drive the window (apt-get install xdotool)");
        }
        using (tool)
        {
            // Reading starts before the wait, so a long output cannot fill the pipe and keep the
            // tool from exiting.
            var stdout = tool.StandardOutput.ReadToEndAsync();
            if (!tool.WaitForExit(Patience))
            {
                tool.Kill();
                throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
            }
            Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {tool.StandardError.ReadToEnd()}");
            return stdout.Result;
        }
    }
}
