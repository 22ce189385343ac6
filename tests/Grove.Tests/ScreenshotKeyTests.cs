/*
 * Starts the built game in a real window, with an empty work folder as its current directory and a
 * separate data folder, sends it F12 through xdotool and then counts the files in both. The game
 * ends by itself after 240 frames, so the key has to arrive while those run. The folders are
 * looked at only after the game has exited. Run serves the xdotool calls; the game is started
 * directly, because it must keep running beside them.
 */
using System.Diagnostics;

namespace Grove.Tests;

/// <summary>F12 saves the frame into the data folder, and only there: nothing lands in the folder the game was started from.</summary>
[Collection("program")]
public class ScreenshotKeyTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [DisplayFact]
    public void NeedsDisplay_F12_saves_one_shot_into_the_data_folder_and_none_into_the_working_folder()
    {
        var dir = Directory.CreateTempSubdirectory("grove-f12-").FullName;
        var work = Directory.CreateDirectory(Path.Combine(dir, "work")).FullName;
        var data = Path.Combine(dir, "data");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = work };
        foreach (var a in new[] { GameProcess.BuiltGame, "--frames", "240", "--size", "540x960", "--mute", "--data-dir", data })
            info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        // Both streams are drained from the start, so the game cannot block on a full pipe while
        // the test is busy with xdotool.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            // With --sync xdotool waits until a matching window is there. It prints one id a line,
            // and the first is used.
            var window = Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "Grove").Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "no Grove window appeared");
            Run("xdotool", "key", "--window", window, "F12");
            Assert.True(game.WaitForExit(Patience), "the game did not finish its frames");
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {stderr.Result}{stdout.Result}");
            Assert.Single(Directory.GetFiles(data, "shot-*.png"));
            Assert.Empty(Directory.GetFiles(work));
        }
        finally
        {
            // The game is still running here only if a step above failed. It is stopped before the
            // delete, as its working and data folders lie inside dir.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var tool = Process.Start(info)!;
        // Output is read to its end before the wait: a program that fills the pipe would otherwise
        // never exit.
        var output = tool.StandardOutput.ReadToEnd();
        Assert.True(tool.WaitForExit(Patience), $"{program} did not finish");
        Assert.True(tool.ExitCode == 0, $"{program} {string.Join(' ', args)} failed: {tool.StandardError.ReadToEnd()}");
        return output;
    }
}
