/*
 * Checks the one-line notice display: how long a text stays, how waiting texts take over, and what
 * is cleaned or refused. Show supplies a text, and time passed by runtime.Step or directly by
 * Advance retires it and brings up the next.
 */
namespace Grove.Engine.Tests;

public class NoticesTests
{
    [Fact]
    public void A_notice_shows_for_its_seconds_of_frames_then_the_next_one_waiting_takes_the_line()
    {
        var runtime = TestRuntime.Create();
        var notices = runtime.Notices;
        notices.Show("Save failed", 1f);
        notices.Show("Sound is off", 0.5f);
        Assert.Equal("Save failed", notices.Current);

        // 49 frames of 0.02 s make 0.98 s, just short of the first notice's one second; the next
        // frame completes it.
        for (var i = 0; i < 49; i++) runtime.Step(0.02f);
        Assert.Equal("Save failed", notices.Current);
        Assert.Equal(0.98f, notices.Elapsed, 3);

        runtime.Step(0.02f);
        Assert.Equal("Sound is off", notices.Current);
        Assert.Equal(0.5f, notices.Duration);

        // The second notice's time starts when it takes the line, not when it was queued, so it
        // needs its own 25 frames.
        for (var i = 0; i < 25; i++) runtime.Step(0.02f);
        Assert.False(notices.IsShowing);
        Assert.Equal("", notices.Current);
    }

    [Fact]
    public void The_same_text_is_not_queued_twice_and_a_burst_keeps_only_the_first_few()
    {
        var notices = new Notices();
        notices.Show("one");
        notices.Show("one");
        notices.Show("two");
        notices.Show("two");
        // One text is showing and "two" waits, so three of the burst still fit: four may wait and
        // later ones are dropped.
        for (var i = 0; i < 20; i++) notices.Show("burst " + i);

        var seen = new List<string>();
        while (notices.IsShowing)
        {
            seen.Add(notices.Current);
            // These notices last the default time, so one such advance retires exactly one of
            // them.
            notices.Advance(Notices.DefaultSeconds);
        }

        Assert.Equal(["one", "two", "burst 0", "burst 1", "burst 2"], seen);
    }

    /// <summary>
    /// Inner line breaks become a space and outer whitespace is trimmed. Only the escape character
    /// itself is removed, so the rest of the colour code stays visible.
    /// </summary>
    [Theory]
    [InlineData("two\nlines", "two lines")]
    [InlineData("  padded\r\n", "padded")]
    [InlineData("\u001b[31mred", "[31mred")]
    public void A_notice_is_one_clean_line(string text, string shown)
    {
        var notices = new Notices();
        notices.Show(text);
        Assert.Equal(shown, notices.Current);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Empty_text_shows_nothing(string text)
    {
        var notices = new Notices();
        notices.Show(text);
        Assert.False(notices.IsShowing);
    }

    /// <summary>
    /// Elapsed time never reaches NaN or infinity, so such a notice would block those waiting
    /// behind it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_senseless_duration_gets_the_default_so_the_line_always_frees_up(float seconds)
    {
        var notices = new Notices();
        notices.Show("x", seconds);
        Assert.Equal(Notices.DefaultSeconds, notices.Duration);
    }
}
