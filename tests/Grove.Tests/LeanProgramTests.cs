using System.Diagnostics;
using Grove.Engine;

namespace Grove.Tests;

/// <summary>
/// Each draw runs only what its material uses (its texture, a highlight, the sun's shadow where
/// one can fall, the sea split around the sun's box). The pictures must be exactly those of the
/// one program that does everything for every draw.
/// </summary>
[Collection("program")]
public class LeanProgramTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [DisplayTheory]
    [InlineData("theme-1", "1280x720")] // a landscape view: the sea is split around the island
    [InlineData("tension", "540x960")] // a held fruit's rim glow and the highlight on fruit
    [InlineData("coins", "1280x720")] // lit coins in flight, the coin burst's particles
    public void NeedsDisplay_LeanProgramsDrawTheSamePictureAsTheFullOne(string moment, string size)
    {
        var dir = Directory.CreateTempSubdirectory("grove-lean-").FullName;
        try
        {
            var lean = Shot(dir, moment, size, reference: false);
            var full = Shot(dir, moment, size, reference: true);
            Assert.Equal((full.Width, full.Height), (lean.Width, lean.Height));
            var differing = 0;
            for (var y = 0; y < full.Height; y++)
                for (var x = 0; x < full.Width; x++)
                    if (full.GetPixel(x, y) != lean.GetPixel(x, y)) differing++;
            Assert.True(differing == 0, $"{moment} at {size}: {differing} pixels differ from the full program's picture");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    static Picture Shot(string dir, string moment, string size, bool reference)
    {
        var name = reference ? "full" : "lean";
        var shot = Path.Combine(dir, $"{name}.png");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.BuiltGame, "--data-dir", Path.Combine(dir, name), "--seed", "1", "--size", size, "--mute", "--moment", moment, "--frames", "7200", "--screenshot", shot })
            info.ArgumentList.Add(a);
        info.Environment["GROVE_REFERENCE_RENDER"] = reference ? "1" : "0";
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
}
