/*
 * Runs the built game as a child process and compares what reaches the terminal with what lands in
 * grove.log. Play makes one run in a fresh data folder and hands back stdout, stderr and the log's
 * lines. The tests differ in the arguments they pass and in how the three results must relate:
 * silent streams beside a filled log, or a stdout that repeats the log.
 */
namespace Grove.Tests;

/// <summary>A normal run keeps the terminal for the player; the log file and --verbose are for the developer.</summary>
[Collection("program")]
public class QuietRunTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The log must be read before the folder goes. A run with a nonzero exit stops at the assert,
    /// which leaves its folder in place.
    /// </summary>
    private static (string Out, string Err, string[] Log) Play(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("grove-quiet-").FullName;
        var (code, stdout, stderr) = GameProcess.Run(GameProcess.BuiltGame, Patience, [.. args, "--data-dir", data]);
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        var log = File.ReadAllLines(Path.Combine(data, "grove.log"));
        Directory.Delete(data, recursive: true);
        return (stdout, stderr, log);
    }

    [Theory]
    [InlineData("LevelCompleted 2", "--headless", "--autoplay", "--levels", "2")]
    [InlineData(null, "--scene", "walk", "--headless", "--frames", "120")]
    public void A_normal_run_prints_nothing_and_its_log_keeps_the_game_s_lines_without_the_per_frame_ones(string? kept, params string[] args)
    {
        var (stdout, stderr, log) = Play(args);

        Assert.Equal(("", ""), (stdout, stderr));
        if (kept != null) Assert.Contains(kept, log);
        // These two compare whole lines; the tap line carries coordinates, so it is matched by its
        // start.
        Assert.DoesNotContain("on update method.", log);
        Assert.DoesNotContain("Did Hit", log);
        Assert.DoesNotContain(log, l => l.StartsWith("on manage tap point-", StringComparison.Ordinal));
    }

    [Fact]
    public void Verbose_prints_the_log_with_the_debug_channel_on_the_terminal_and_in_the_file()
    {
        var (stdout, stderr, log) = Play("--scene", "walk", "--headless", "--frames", "120", "--verbose");

        Assert.Equal("", stderr);
        var printed = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(log, printed);
        // Each per-frame line must appear once for each of the 120 frames asked for.
        Assert.Equal(120, printed.Count(l => l == "on update method."));
        Assert.Equal(120, printed.Count(l => l == "on manage tap point-(0.00, 0.00, 0.00)"));
        Assert.Equal(120, printed.Count(l => l == "Did Hit"));
    }
}
