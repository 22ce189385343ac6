/*
 * Reads the first four bytes of the font embedded in WindowHost's assembly, which for TrueType
 * outlines are the version 0x00010000, and looks for the licence identifier in the text file
 * beside the test binaries.
 */
using Grove.Render;

namespace Grove.Tests;

public class BundledFontTests
{
    [Fact]
    public void The_interface_font_is_embedded_as_TrueType_with_its_licence_shipped()
    {
        using var stream = typeof(WindowHost).Assembly.GetManifestResourceStream("Grove.Render.Fonts.Quicksand-Bold.ttf");

        Assert.NotNull(stream);
        var head = new byte[4];
        stream.ReadExactly(head);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, head);
        Assert.Contains("OFL-1.1", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fonts", "Quicksand-OFL.txt")));
    }
}
