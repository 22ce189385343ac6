/*
 * Checks how short on-screen notices queue, expire and get placed in the view. The first tests
 * drive time by hand, either through runtime steps or by calling Advance on a bare Notices, and
 * read back Shown, Current, Elapsed and Duration. The last two build a UI button, step a headless
 * host once and ask NoticeLayout.Place for the rectangles.
 */
namespace Grove.Engine.Tests;

public class NoticesTests
{
    [Fact]
    public void Notices_stack_each_leaves_after_its_own_seconds_and_one_waiting_takes_the_freed_place()
    {
        var runtime = TestRuntime.Create();
        var notices = runtime.Notices;
        notices.Show("Save failed", 1f);
        notices.Show("Sound is off", 0.5f);
        notices.Show("Bought", 2f);
        notices.Show("Waiting", 1f);
        Assert.Equal(["Save failed", "Sound is off", "Bought"], notices.Shown.Select(n => n.Text));

        // 25 steps of 0.02 s make 0.5 s, just enough for the second notice to leave. The waiting
        // one joins at the end with Elapsed 0, so time spent waiting does not count against it.
        for (var i = 0; i < 25; i++) runtime.Step(0.02f);
        Assert.Equal(["Save failed", "Bought", "Waiting"], notices.Shown.Select(n => n.Text));
        Assert.Equal(0f, notices.Shown[2].Elapsed);

        for (var i = 0; i < 24; i++) runtime.Step(0.02f);
        Assert.Equal("Save failed", notices.Current);
        Assert.Equal(0.98f, notices.Elapsed, 3);
        runtime.Step(0.02f);
        Assert.Equal("Bought", notices.Current);

        for (var i = 0; i < 50; i++) runtime.Step(0.02f);
        Assert.False(notices.IsShowing);
        Assert.Equal("", notices.Current);
    }

    [Fact]
    public void The_same_text_is_not_shown_twice_and_a_burst_keeps_only_the_first_few()
    {
        var notices = new Notices();
        notices.Show("one");
        notices.Show("one");
        notices.Show("two");
        notices.Show("two");
        // Three shown plus four waiting is the limit: after "one" and "two" only bursts 0 to 4
        // fit, and the other fifteen are dropped.
        for (var i = 0; i < 20; i++) notices.Show("burst " + i);

        var seen = new List<string>();
        while (notices.IsShowing)
        {
            seen.AddRange(notices.Shown.Select(n => n.Text));
            // One full default duration empties the whole stack at once, so the passes see 3, 3
            // and 1 notices. A notice that outlived its pass would appear twice in the list.
            notices.Advance(Notices.DefaultSeconds);
        }

        Assert.Equal(["one", "two", "burst 0", "burst 1", "burst 2", "burst 3", "burst 4"], seen);
    }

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
    /// NaN fails every ordinary comparison and infinity never runs out, so a plain check for zero
    /// or less would let both through.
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

    [Fact]
    public void With_no_room_free_the_stack_keeps_to_the_bottom_of_the_view_and_centred()
    {
        var runtime = TestRuntime.Create();
        runtime.CreateObject("wall").AddComponent(new UiButton { size = new System.Numerics.Vector2(1080, 1900) });
        var host = new HeadlessHost(runtime, 540, 960);
        host.Step();
        Span<UiRect> slots = new UiRect[2];
        NoticeLayout.Place(runtime.Ui.Elements, 540, 960, [200f, 300f], slots);
        // Y grows upwards: the last slot lies lowest, near the bottom edge, and the first sits
        // above it. Centred means x 270, half of 540.
        Assert.InRange(slots[1].Y, 1f, 40f);
        Assert.True(slots[0].Y > slots[1].Y + slots[1].Height);
        Assert.Equal(270f, slots[0].Center.X, 1f);
    }

    [Fact]
    public void The_stack_rises_above_a_button_low_in_the_view_but_no_higher()
    {
        var runtime = TestRuntime.Create();
        runtime.CreateObject("low").AddComponent(new UiButton { anchor = new(0.5f, 0f), pivot = new(0.5f, 0f), size = new System.Numerics.Vector2(600, 200) });
        var host = new HeadlessHost(runtime, 540, 960);
        host.Step();
        Span<UiRect> slots = new UiRect[1];
        NoticeLayout.Place(runtime.Ui.Elements, 540, 960, [200f], slots);
        Assert.InRange(slots[0].Y, 100f, 130f);
    }
}
