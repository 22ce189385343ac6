using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Ambience;

public class FPSReporterTests
{
    private sealed class Readout
    {
        private readonly Runtime rt = new(new RuntimeOptions { CatchComponentErrors = false, Log = Log.Null });
        private readonly UiText text;
        private readonly SceneObject obj;

        public Readout()
        {
            obj = rt.CreateObject("Fps");
            text = obj.AddComponent<UiText>();
            obj.AddComponent<FPSReporter>();
        }

        public string Frame(float dt)
        {
            rt.Step(dt);
            return text.text;
        }

        public string Frames(int count, float dt)
        {
            for (var i = 0; i < count; i++) rt.Step(dt);
            return text.text;
        }

        public void Show(bool shown) => obj.SetActive(shown);
    }

    [Fact]
    public void A_steady_60_fps_shows_60_and_the_minimum_reads_0_until_a_second_has_passed()
    {
        var r = new Readout();
        Assert.Equal("FPS: 0\nMin: 0", r.Frame(1f / 60f));
        Assert.Equal("FPS: 60\nMin: 0", r.Frames(55, 1f / 60f));
        Assert.Equal("FPS: 60\nMin: 60", r.Frames(10, 1f / 60f));
        Assert.Equal("FPS: 60\nMin: 60", r.Frames(200, 1f / 60f));
    }

    [Theory]
    [InlineData(5f)] // hidden for a while: the gap would read as one long frame
    [InlineData(0.05f)] // hidden for three frames: the gap would read as a slow frame
    public void Shown_again_it_measures_only_frames_while_shown(float hiddenSeconds)
    {
        var r = new Readout();
        r.Frames(120, 1f / 60f);
        r.Show(false);
        r.Frames((int)MathF.Round(hiddenSeconds * 60f), 1f / 60f);
        r.Show(true);

        Assert.Equal("FPS: 60\nMin: 60", r.Frame(1f / 60f));
        for (var i = 0; i < 90; i++) Assert.Equal("FPS: 60\nMin: 60", r.Frame(1f / 60f));
    }

    [Fact]
    public void Shown_again_its_first_frame_is_timed_alone()
    {
        var r = new Readout();
        r.Frames(120, 1f / 60f);
        r.Show(false);
        r.Frames(30, 1f / 60f);
        r.Show(true);
        Assert.Equal("FPS: 20\nMin: 20", r.Frame(0.05f));
        Assert.Equal("FPS: 20\nMin: 20", r.Frame(1f / 60f));
    }

    [Fact]
    public void One_slow_frame_sets_the_minimum_at_once_and_it_holds_for_a_little_over_a_second()
    {
        var r = new Readout();
        r.Frames(90, 1f / 60f);
        Assert.EndsWith("Min: 20", r.Frame(0.05f));

        var framesAt20 = 0;
        while (r.Frame(1f / 60f).EndsWith("Min: 20", StringComparison.Ordinal)) framesAt20++;

        // The minimum is replaced on the first frame more than one second after it was taken.
        Assert.InRange(framesAt20, 59, 60);
        Assert.EndsWith("Min: 60", r.Frame(1f / 60f));
    }

    [Fact]
    public void A_first_frame_later_than_a_second_sets_the_minimum_at_once()
    {
        var r = new Readout();
        Assert.Equal("FPS: 1\nMin: 1", r.Frame(1.25f));
    }

    [Fact]
    public void The_shown_rate_refreshes_only_on_the_first_frame_more_than_a_tenth_of_a_second_after_the_last_refresh()
    {
        var r = new Readout();
        // Frames of about 40 ms, each with its own rate, so every refresh shows.
        float[] dts = [0.040f, 0.0385f, 0.0417f, 0.037f, 0.0435f, 0.040f, 0.0385f, 0.0417f, 0.037f];
        var shown = new List<string>();
        foreach (var dt in dts) shown.Add(r.Frame(dt).Split('\n')[0]);

        Assert.Equal(
            ["FPS: 0", "FPS: 0", "FPS: 24", "FPS: 24", "FPS: 24", "FPS: 25", "FPS: 25", "FPS: 25", "FPS: 27"],
            shown);
    }

    [Theory]
    [InlineData(false, "FPS: 4")] // exactly a tenth of a second after the refresh: not yet
    [InlineData(true, "FPS: 10")] // the smallest step later: refreshed
    public void The_shown_rate_refreshes_strictly_after_a_tenth_of_a_second(bool later, string expected)
    {
        var r = new Readout();
        Assert.StartsWith("FPS: 4\n", r.Frame(0.25f));
        // In float, as the readout reckons: the frame that lands exactly on refresh time + 0.1.
        float refreshedAt = 0.25f, interval = 0.1f;
        var at = refreshedAt + interval;
        if (later) at = MathF.BitIncrement(at);
        var dt = at - refreshedAt;
        Assert.StartsWith(expected + "\n", r.Frame(dt));
    }

    /// <summary>Rates of first frames whose reciprocal is exact in float: halves go to the even neighbour.</summary>
    [Theory]
    [InlineData(0.4f, 2)] // 2.5
    [InlineData(2f / 9f, 4)] // 4.5
    [InlineData(2f / 11f, 6)] // 5.5
    [InlineData(1f / 9.6f, 10)]
    [InlineData(1f / 9.4f, 9)]
    public void The_rate_is_rounded_to_the_nearest_whole_number_and_halves_to_even(float dt, int fps)
    {
        Assert.StartsWith($"FPS: {fps}\n", new Readout().Frame(dt));
    }

    [Fact]
    public void A_frame_that_takes_no_time_keeps_the_last_rate()
    {
        var r = new Readout();
        r.Frames(20, 1f / 30f);
        Assert.Equal("FPS: 30\nMin: 0", r.Frame(0f));
    }
}
