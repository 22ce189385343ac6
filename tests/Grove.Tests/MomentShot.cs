using System.Diagnostics;
using Grove.Engine;

namespace Grove.Tests;

/// <summary>The built game played in a window to one named moment, its last frame read back; for comparing two ways of drawing it.</summary>
internal static class MomentShot
{
    // A watchdog for a hung game, not a timing: a loaded machine may take minutes over a moment.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(240);

    /// <summary>Plays to the moment in a fresh save under <paramref name="dir"/> with the given environment, and returns the picture.</summary>
    public static Picture Take(string dir, string name, string moment, string size, params (string Name, string Value)[] environment)
    {
        var shot = Path.Combine(dir, $"{name}.png");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.BuiltGame, "--data-dir", Path.Combine(dir, name), "--seed", "1", "--size", size, "--mute", "--moment", moment, "--frames", "7200", "--screenshot", shot })
            info.ArgumentList.Add(a);
        foreach (var (key, value) in environment) info.Environment[key] = value;
        using var game = Process.Start(info)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(Patience))
        {
            game.Kill(entireProcessTree: true);
            throw new TimeoutException($"the {moment} moment did not finish");
        }
        Assert.True(game.ExitCode == 0, $"{moment} ({name}) exited {game.ExitCode}: {stderr.Result}{stdout.Result}");
        return Picture.DecodePng(File.ReadAllBytes(shot));
    }

    /// <summary>How many pixels of two pictures of one size differ.</summary>
    public static int Differing(Picture expected, Picture actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var differing = 0;
        for (var y = 0; y < expected.Height; y++)
            for (var x = 0; x < expected.Width; x++)
                if (expected.GetPixel(x, y) != actual.GetPixel(x, y)) differing++;
        return differing;
    }
}
