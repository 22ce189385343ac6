using System.Diagnostics;
using Grove.Engine;

namespace Grove.Tests;

/// <summary>
/// The 3D view is kept from frame to frame and drawn again only where a renderer moved, changed,
/// came or went, widened by its shadow's reach. After many such frames the picture must be exactly
/// the one drawn whole every frame.
/// </summary>
[Collection("program")]
public class KeptViewTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [DisplayTheory]
    [InlineData("grown", "540x960")] // a waving tree and its shadow on the island, for a second and a half
    [InlineData("pull", "1280x720")] // a fruit dragged on its stretching stem, the branch bending after it
    [InlineData("board", "540x960")] // fruits gone from the tree, the board over the island
    public void NeedsDisplay_AViewDrawnAgainOnlyWhereItChangedIsTheWholeView(string moment, string size)
    {
        var dir = Directory.CreateTempSubdirectory("grove-kept-").FullName;
        try
        {
            var kept = Shot(dir, moment, size, whole: false);
            var whole = Shot(dir, moment, size, whole: true);
            Assert.Equal((whole.Width, whole.Height), (kept.Width, kept.Height));
            var differing = 0;
            for (var y = 0; y < whole.Height; y++)
                for (var x = 0; x < whole.Width; x++)
                    if (whole.GetPixel(x, y) != kept.GetPixel(x, y)) differing++;
            Assert.True(differing == 0, $"{moment} at {size}: {differing} pixels differ from the picture drawn whole");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    static Picture Shot(string dir, string moment, string size, bool whole)
    {
        var name = whole ? "whole" : "kept";
        var shot = Path.Combine(dir, $"{name}.png");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.BuiltGame, "--data-dir", Path.Combine(dir, name), "--seed", "1", "--size", size, "--mute", "--moment", moment, "--frames", "7200", "--screenshot", shot })
            info.ArgumentList.Add(a);
        info.Environment["GROVE_WHOLE_FRAMES"] = whole ? "1" : "0";
        info.Environment["GROVE_REFERENCE_RENDER"] = "0";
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
