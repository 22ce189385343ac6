/*
 * Checks how TextFit places a text in a box: it keeps the size if the text fits, breaks between
 * words if the height allows, and otherwise shrinks in steps. Boxes are measured with the same
 * shipped font that does the fitting, so the expectations follow the font's real widths and hold
 * no fixed pixel numbers for them.
 */
namespace Grove.Engine.Tests;

public sealed class TextFitTests
{
    private static readonly InterfaceFont Font = InterfaceFont.Shipped;

    private static float Width(string line, float px) => Font.Width(line, px);

    [Fact]
    public void A_text_that_fits_keeps_its_size_and_its_line()
    {
        var fit = TextFit.Fit(Font, "Play", 300f, 60f, 48f);
        Assert.Equal(new FittedText("Play", 48f, 1, Width("Play", 48f), 48f), fit);
    }

    [Fact]
    public void A_line_too_wide_for_a_tall_box_breaks_between_words_at_its_size()
    {
        const string text = "Tap a starred level to see its tree";
        var box = Width("Tap a starred level", 40f) + 1f;
        var fit = TextFit.Fit(Font, text, box, 200f, 40f);
        Assert.Equal("Tap a starred level\nto see its tree", fit.Text);
        Assert.Equal(40f, fit.Px);
        Assert.Equal(InterfaceFont.LinesHeight(2, 40f), fit.Height);
    }

    [Theory]
    [InlineData("Restart level", 60f)] // a button's one line: two would not stand in it
    [InlineData("Kantenglättung", 400f)] // one word: no break helps, however tall the box
    public void A_text_no_break_can_fit_shrinks_until_it_does(string text, float boxHeight)
    {
        // The box is 70 % of the width at 48, so the largest size that fits is about 33.6.
        // Shrinking goes in 6 % steps and may overshoot by up to one, hence the lower bound of
        // about 31.6.
        var box = Width(text, 48f) * 0.7f;
        var fit = TextFit.Fit(Font, text, box, boxHeight, 48f);
        Assert.Equal(text, fit.Text);
        Assert.True(fit.Width <= box + 0.5f, $"{fit.Width} wide in {box}");
        Assert.InRange(fit.Px, 48f * 0.7f * 0.94f, 48f * 0.7f);
    }

    [Fact]
    public void Under_a_larger_text_size_a_text_is_never_drawn_smaller_than_its_designed_size()
    {
        const string text = "Quit to title";
        var box = Width(text, 40f) + 0.2f;
        // 60 stepped down by 6 % passes 40 between 41.3 and 38.8: it lands on 40 itself.
        Assert.Equal(40f, TextFit.Fit(Font, text, box, 60f, 60f, designed: 40f).Px);
        Assert.True(TextFit.Fit(Font, text, box, 60f, 60f).Px < 40f);
    }

    [Fact]
    public void A_texts_own_line_breaks_stay_and_each_line_wraps_on_its_own()
    {
        // Wide enough for "Not enough" but not for "Not enough coins", so the second line wraps
        // while the given break after "Paused" stays, making three lines.
        var box = Width("Not enough", 30f) + 1f;
        var fit = TextFit.Fit(Font, "Paused\nNot enough coins", box, 400f, 30f);
        Assert.Equal("Paused\nNot enough\ncoins", fit.Text);
        Assert.Equal(3, fit.Lines);
    }
}
