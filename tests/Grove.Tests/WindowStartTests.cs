using System.Diagnostics;

namespace Grove.Tests;

/// <summary>
/// A window run reads its content while the window opens: content it cannot run must still end the
/// run with the error line and the exit code a headless run gives, not a window left open or a crash.
/// </summary>
public class WindowStartTests
{
    [DisplayFact]
    public void NeedsDisplay_a_window_run_that_cannot_build_its_scene_says_why_and_exits_with_its_code()
    {
        var dir = Directory.CreateTempSubdirectory("grove-start-").FullName;
        var empty = Directory.CreateDirectory(Path.Combine(dir, "empty")).FullName;
        var data = Path.Combine(dir, "data");
        (string[] Args, int Code, string Line)[] cases =
        [
            (["--content", empty], 1, "scenes.json: file not found"),
            (["--scene", "nowhere"], 2, "no scene named \"nowhere\""),
        ];
        foreach (var (args, code, line) in cases)
        {
            var (exit, err) = RunWindowed([.. args, "--frames", "3", "--data-dir", data]);
            Assert.True(exit == code, $"grove {string.Join(' ', args)} exited {exit}, expected {code}:\n{err}");
            Assert.Contains(line, err);
        }
        Directory.Delete(dir, recursive: true);
    }

    private static (int Code, string Err) RunWindowed(string[] args)
    {
        var info = GameProcess.StartInfo(GameProcess.BuiltGame, args);
        // Unlike the headless runs, this one keeps the test's display.
        info.Environment["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"grove {string.Join(' ', args)} did not end");
        }
        _ = stdout.Result;
        return (process.ExitCode, stderr.Result);
    }
}
