using System.Diagnostics;
using Grove.Render;

namespace Grove.Tests;

/// <summary>
/// A window test that needs a sound server (CI starts one with a null sink) on a machine without a
/// sound card, so that the same run can also be made with no device at all.
/// </summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (!WindowHost.DisplayAvailable()) Skip = "no display: run the tests under xvfb-run";
        else if (AudioDevice.WhyNoDevice() != null) Skip = "no sound server: .ci/run starts one";
        else if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*").Any()) Skip = "a sound card is present, so a run without a device cannot be made";
    }
}

// Two game windows of its own: run alone, so the other window tests keep their pace.
[Collection("program")]
public class SoundWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    [SoundServerFact]
    public void A_level_in_the_window_plays_the_same_with_a_sound_server_and_with_none_and_the_terminal_stays_clean()
    {
        var dir = Directory.CreateTempSubdirectory("grove-sound-").FullName;
        var withSound = Play(dir, "with", serverReachable: true);
        var without = Play(dir, "without", serverReachable: false);

        // The terminal shows the player only the one line they must know.
        Assert.Equal(("", ""), (withSound.Out, withSound.Err));
        Assert.Equal("", without.Out);
        var offLine = Assert.Single(without.Log, l => l.StartsWith("Sound is off", StringComparison.Ordinal));
        Assert.Equal(offLine, without.Err.Trim());
        Assert.DoesNotContain(withSound.Log, l => l.StartsWith("Sound is off", StringComparison.Ordinal));
        Assert.Equal(withSound.Log, without.Log.Where(l => l != offLine));
        Assert.Contains("LevelCompleted 1", withSound.Log);
        Directory.Delete(dir, recursive: true);
    }

    private static (List<string> Log, string Out, string Err) Play(string dir, string name, bool serverReachable)
    {
        var info = GameProcess.StartInfo(GameProcess.BuiltGame, "--autoplay", "--levels", "1", "--seed", "3", "--data-dir", Path.Combine(dir, name));
        info.Environment["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY");
        if (!serverReachable)
        {
            // The server is found through these; without them it cannot be reached.
            info.Environment.Remove("PULSE_SERVER");
            info.Environment.Remove("XDG_RUNTIME_DIR");
            info.Environment["HOME"] = Path.Combine(dir, "home-" + name);
            Directory.CreateDirectory(info.Environment["HOME"]!);
        }
        using var game = Process.Start(info)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(Patience))
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            Assert.Fail($"the {name} run did not finish its level in {Patience}");
        }
        Assert.True(game.ExitCode == 0, $"the {name} run ended with {game.ExitCode}: {stderr.Result}");
        // Timings differ from run to run; the lines that carry them must still be there.
        var log = File.ReadAllLines(Path.Combine(dir, name, "grove.log")).Where(l => l.Length > 0)
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, @"\d+ ms\b", "N ms")).ToList();
        return (log, stdout.Result, stderr.Result);
    }
}
