using com.quorvane.SDK;
using Grove.Engine;

namespace Grove.Services.Tests;

public sealed class CardLettersTests
{
    [Theory]
    [InlineData("Zoë", "ZOE")]
    [InlineData("Jürgen Groß", "JURGEN GROSS")]
    [InlineData("Ñandú & Æsa!", "NANDU & AESA!")]
    // Letters the alphabet has no cells for are left out rather than drawn as boxes.
    [InlineData("李 Li", " LI")]
    public void Names_are_written_in_capitals_without_accents_and_unknown_letters_are_left_out(string name, string written) =>
        Assert.Equal(written, CardLetters.Writable(name));

    [Fact]
    public void A_letter_fills_its_cells_and_nothing_beside_them()
    {
        var picture = Picture.Solid(40, 40, Color.Black);
        CardLetters.Write(picture, "I", 5, 5, 2, Color.White);
        // "I": a bar across the top, a stem down the middle; its first column stays empty.
        Assert.Equal(Color.White, picture.GetPixel(5 + 2 * 2, 5));
        Assert.Equal(Color.White, picture.GetPixel(5 + 2 * 2, 5 + 2 * 3));
        Assert.Equal(Color.Black, picture.GetPixel(5, 5));
        Assert.Equal(Color.Black, picture.GetPixel(5 + 2 * 5, 5));
        Assert.Equal(10, CardLetters.Width("I", 2));
    }
}
