namespace Grove.Tests;

/// <summary>
/// The 3D view is kept from frame to frame and drawn again only where a renderer moved, changed,
/// came or went, widened by its shadow's reach. After many such frames the picture must be exactly
/// the one drawn whole every frame.
/// </summary>
[Collection("program")]
public class KeptViewTests
{
    [DisplayTheory]
    [InlineData("grown", "540x960")] // a waving tree and its shadow on the island, for a second and a half
    [InlineData("pull", "1280x720")] // a fruit dragged on its stretching stem, the branch bending after it
    [InlineData("board", "540x960")] // fruits gone from the tree, the board over the island
    public void NeedsDisplay_AViewDrawnAgainOnlyWhereItChangedIsTheWholeView(string moment, string size)
    {
        var dir = Directory.CreateTempSubdirectory("grove-kept-").FullName;
        try
        {
            var kept = MomentShot.Take(dir, "kept", moment, size, ("GROVE_WHOLE_FRAMES", "0"), ("GROVE_REFERENCE_RENDER", "0"));
            var whole = MomentShot.Take(dir, "whole", moment, size, ("GROVE_WHOLE_FRAMES", "1"), ("GROVE_REFERENCE_RENDER", "0"));
            var differing = MomentShot.Differing(whole, kept);
            Assert.True(differing == 0, $"{moment} at {size}: {differing} pixels differ from the picture drawn whole");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
