/*
 * Checks the interface font from two sides: that the assembly carries it in the expected format
 * with its licence beside it, and that layout and drawing agree on text widths.
 */
using Grove.Engine;
using Grove.Render;

namespace Grove.Tests;

public class BundledFontTests
{
    [Fact]
    public void The_interface_font_is_embedded_as_TrueType_with_its_licence_shipped()
    {
        using var stream = typeof(InterfaceFont).Assembly.GetManifestResourceStream(InterfaceFont.Resource);

        Assert.NotNull(stream);
        var head = new byte[4];
        stream.ReadExactly(head);
        // These four bytes open a font file with TrueType outlines; one with CFF outlines starts
        // with "OTTO".
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, head);
        Assert.Contains("OFL-1.1", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fonts", "Quicksand-OFL.txt")));
    }

    [Theory]
    [InlineData("Play", 64f)]
    [InlineData("Kantenglättung: FXAA", 48f)]
    [InlineData("¿Borrar todo el progreso?", 31.5f)]
    [InlineData("Gardener's glove — 350 ×2", 96f)]
    [InlineData("Łódź", 40f)] // letters the font is not loaded with are drawn, and measured, as '?'
    public void The_engine_measures_a_line_as_wide_as_the_renderer_draws_it(string line, float px)
    {
        var atlas = FontAtlas.Take();
        Assert.NotNull(atlas);
        // Compared to two decimals; a larger gap would make laid-out text miss its drawn place.
        Assert.Equal(atlas.MeasureWidth(line, px), InterfaceFont.Shipped.Width(line, px), 2);
    }
}
