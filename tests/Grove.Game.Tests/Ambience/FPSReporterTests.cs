using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Ambience;

public class FPSReporterTests
{
    sealed class Readout
    {
        readonly Runtime rt = new(new RuntimeOptions { CatchComponentErrors = false, Log = Log.Null });
        readonly UiText text;

        public Readout()
        {
            var obj = rt.CreateObject("Fps");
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

    [Fact]
    public void A_frame_that_takes_no_time_keeps_the_last_rate()
    {
        var r = new Readout();
        r.Frames(20, 1f / 30f);
        Assert.Equal("FPS: 30\nMin: 0", r.Frame(0f));
    }
}
