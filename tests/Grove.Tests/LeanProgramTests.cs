namespace Grove.Tests;

/// <summary>
/// Each draw runs only what its material uses (its texture, a highlight, the sun's shadow where
/// one can fall, the sea split around the sun's box). The pictures must be exactly those of the
/// one program that does everything for every draw.
/// </summary>
[Collection("program")]
public class LeanProgramTests
{
    [DisplayTheory]
    [InlineData("theme-1", "1280x720")] // a landscape view: the sea is split around the island
    [InlineData("tension", "540x960")] // a held fruit's rim glow and the highlight on fruit
    [InlineData("coins", "1280x720")] // lit coins in flight, the coin burst's particles
    public void NeedsDisplay_LeanProgramsDrawTheSamePictureAsTheFullOne(string moment, string size)
    {
        var dir = Directory.CreateTempSubdirectory("grove-lean-").FullName;
        try
        {
            var lean = MomentShot.Take(dir, "lean", moment, size, ("GROVE_REFERENCE_RENDER", "0"));
            var full = MomentShot.Take(dir, "full", moment, size, ("GROVE_REFERENCE_RENDER", "1"));
            var differing = MomentShot.Differing(full, lean);
            Assert.True(differing == 0, $"{moment} at {size}: {differing} pixels differ from the full program's picture");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
