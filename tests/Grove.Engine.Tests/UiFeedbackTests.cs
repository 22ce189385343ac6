/*
 * Runs a real button, screen fade and notice through a headless host, frame by frame, and checks
 * both what they show and whether they ask for a redraw. Each test builds its own Fixture, sends
 * pointer input or starts a fade, then steps the host. Redraw requests are read with TakeChange,
 * which also clears them, so a test that counts requests from a given moment calls it once
 * beforehand to drop the earlier ones.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Engine.Tests;

/// <summary>Buttons that sink in and spring back, and the veil between screens: both run in real time and keep a still screen drawing while they move.</summary>
public class UiFeedbackTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly Runtime Runtime = TestRuntime.Create();
        public readonly HeadlessHost Host;
        public readonly UiButton Button;

        public Fixture()
        {
            Host = new HeadlessHost(Runtime, 1080, 1920);
            Button = (UiButton)Runtime.CreateObject("button").AddComponent(new UiButton { size = new Vector2(400, 200) });
            // One frame runs before a test reads ScreenRect through Centre or sends a pointer, so
            // the button has been through a frame of the 1080 by 1920 screen.
            Host.Step();
        }

        public Vector2 Centre => Button.ScreenRect.Center;

        /// <summary>Steps frames and says whether the host was asked to redraw in each.</summary>
        public bool[] StepWatchingRedraw(int frames)
        {
            var asked = new bool[frames];
            for (var i = 0; i < frames; i++)
            {
                Host.Step();
                // Taken after every step, so each entry belongs to one frame alone; a request left
                // standing would otherwise count for the next frame too.
                asked[i] = Runtime.Redraw.TakeChange();
            }
            return asked;
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void A_held_button_sinks_in_and_springs_back_to_rest_when_let_go()
    {
        using var f = new Fixture();
        f.Host.PointerDown(f.Centre);
        f.Host.Step(12);
        // The range reaches above 1 because a spring may overshoot its full press before settling.
        Assert.InRange(f.Button.PressAmount, 0.9f, 1.1f);
        Assert.True(f.Button.PressScale < 1f);
        Assert.Equal(0, f.Button.ClickCount);

        f.Host.PointerUp();
        f.Host.Step();
        Assert.Equal(1, f.Button.ClickCount);
        // Starts at rest, so only a negative PressAmount can lower it. That catches the overshoot
        // whichever of the 60 frames it falls in.
        var lowest = 0f;
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step();
            lowest = MathF.Min(lowest, f.Button.PressAmount);
        }
        Assert.True(lowest < 0f, "springs back past rest a little");
        // Compared exactly: the spring has to end on 0 itself and not merely creep towards it, or
        // it would go on moving.
        Assert.Equal(0f, f.Button.PressAmount);
        Assert.Equal(1f, f.Button.PressScale);
    }

    [Fact]
    public void Sliding_off_a_held_button_lets_it_rise_and_cancels_the_click()
    {
        using var f = new Fixture();
        f.Host.PointerDown(f.Centre);
        f.Host.Step(10);
        Assert.True(f.Button.PressAmount > 0.8f);

        // The pointer must land outside ScreenRect while still held. The button is 400 wide, so
        // 600 from its centre is far beyond the half width of 200.
        f.Host.PointerMove(f.Centre + new Vector2(600, 0));
        f.Host.Step(40);
        Assert.Equal(0f, f.Button.PressAmount);

        f.Host.PointerUp();
        f.Host.Step(5);
        Assert.Equal(0, f.Button.ClickCount);
    }

    [Fact]
    public void A_click_within_one_frame_or_from_the_keyboard_still_shows_a_press()
    {
        using var f = new Fixture();
        f.Host.Click(f.Centre);
        // Press and release fall together here, so no held state lasts long enough to measure; the
        // deepest value over ten frames shows whether the button visibly dipped.
        var deepest = 0f;
        for (var i = 0; i < 10; i++)
        {
            f.Host.Step();
            deepest = MathF.Max(deepest, f.Button.PressAmount);
        }
        Assert.Equal(1, f.Button.ClickCount);
        Assert.True(deepest > 0.5f, $"a quick click pressed in only {deepest:0.00}");

        // Lets the first press settle completely, so that the depth measured next comes from
        // Click() alone, which involves no pointer.
        f.Host.Step(60);
        f.Button.Click();
        deepest = 0f;
        for (var i = 0; i < 10; i++)
        {
            f.Host.Step();
            deepest = MathF.Max(deepest, f.Button.PressAmount);
        }
        Assert.True(deepest > 0.5f, $"a keyboard press pressed in only {deepest:0.00}");
        f.Host.Step(60);
        Assert.Equal(0f, f.Button.PressAmount);
    }

    [Fact]
    public void The_spring_moves_while_the_game_is_paused_and_keeps_a_still_screen_drawing_until_it_rests()
    {
        using var f = new Fixture();
        // With game time paused, a spring driven by it would stand still, and with StillFrame on
        // the screen is redrawn only on request, so the spring must both use real time and ask for
        // its own frames.
        f.Runtime.Time.Paused = true;
        f.Runtime.Display.StillFrame = true;
        f.Host.Click(f.Centre);
        var asked = f.StepWatchingRedraw(90);
        Assert.True(asked[0] && asked[5] && asked[10], "redraw asked while the spring moves");
        Assert.Equal(0f, f.Button.PressAmount);
        // The last ten of 90 frames, 80 to 89, come well after the spring has settled; a request
        // there would keep a still screen drawing for nothing.
        Assert.DoesNotContain(true, asked[^10..]);
    }

    [Fact]
    public void A_button_held_still_asks_for_no_redraws()
    {
        using var f = new Fixture();
        f.Host.PointerDown(f.Centre);
        f.Host.Step(60);
        // Drops the requests made while the button was sinking, so the next ten frames count only
        // what a fully pressed, unmoving button asks for.
        f.Runtime.Redraw.TakeChange();
        Assert.DoesNotContain(true, f.StepWatchingRedraw(10));
    }

    [Fact]
    public void A_backdrop_that_does_not_sink_stays_still_under_a_press_and_still_clicks()
    {
        using var f = new Fixture();
        f.Button.sinks = false;
        f.Runtime.Redraw.TakeChange();
        f.Host.PointerDown(f.Centre);
        var asked = f.StepWatchingRedraw(10);
        Assert.Equal(0f, f.Button.PressAmount);
        Assert.DoesNotContain(true, asked);
        f.Host.PointerUp();
        f.Host.Step(10);
        Assert.Equal(1, f.Button.ClickCount);
        Assert.Equal(0f, f.Button.PressAmount);
    }

    [Fact]
    public void A_fade_rises_clears_in_real_time_while_paused_and_asks_for_redraws_until_clear()
    {
        using var f = new Fixture();
        f.Runtime.Time.Paused = true;
        f.Runtime.Display.StillFrame = true;
        var fade = f.Runtime.Ui.Fade;
        fade.Start(Color.White, 0.4f, 0.8f, 0.5f);
        Assert.True(fade.IsRunning);
        // Clears whatever was asked for before the first step, so every true in the list below was
        // requested during the fade's own frames.
        f.Runtime.Redraw.TakeChange();

        var peak = 0f;
        var alphas = new List<float>();
        var asked = new List<bool>();
        for (var i = 0; i < 40; i++)
        {
            f.Host.Step();
            alphas.Add(fade.Alpha);
            asked.Add(f.Runtime.Redraw.TakeChange());
            peak = MathF.Max(peak, fade.Alpha);
        }
        // The veil is sampled once a frame, so the highest sample may fall a little short of the
        // peak of 0.8 but must not pass it.
        Assert.InRange(peak, 0.75f, 0.8f);
        Assert.False(fade.IsRunning);
        Assert.Equal(0f, fade.Alpha);
        // 0.4 s at 60 frames a second: about 24 frames asked for, including the one that shows it clear.
        var lastAsked = asked.LastIndexOf(true);
        Assert.InRange(lastAsked, 22, 25);
        Assert.DoesNotContain(false, asked.Take(lastAsked));
        Assert.Equal(0f, alphas[lastAsked]);
    }

    [Fact]
    public void A_notice_keeps_a_still_screen_drawing_while_it_shows_and_not_after()
    {
        using var f = new Fixture();
        f.Runtime.Display.StillFrame = true;
        f.Runtime.Notices.Show("Saved", 0.5f);
        f.Runtime.Redraw.TakeChange();
        var asked = f.StepWatchingRedraw(50);
        // Half a second is 30 frames; 28 leaves room for rounding at the end. The last ten, 40 to
        // 49, lie clearly past it.
        Assert.DoesNotContain(false, asked[..28]);
        Assert.DoesNotContain(true, asked[^10..]);
    }

    /// <summary>
    /// The NaN row matters because every ordered comparison with NaN is false: a test such as
    /// seconds &lt;= 0 alone would let it through and start a fade that has no end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    public void A_fade_of_no_length_or_no_veil_does_not_run(float seconds, float peak)
    {
        var fade = new ScreenFade();
        fade.Start(Color.White, seconds, peak);
        Assert.False(fade.IsRunning);
        Assert.Equal(0f, fade.Alpha);
    }

    [Fact]
    public void A_new_fade_over_a_running_one_carries_on_from_the_veil_shown()
    {
        using var f = new Fixture();
        var fade = f.Runtime.Ui.Fade;
        fade.Start(Color.White, 0.4f, 1f, 0.5f);
        // 12 frames are 0.2 s, half of the first fade, where the veil is nearly opaque.
        f.Host.Step(12);
        var shown = fade.Alpha;
        Assert.True(shown > 0.8f);
        fade.Start(Color.Black, 0.3f, 0.3f, 0.3f);
        // Read before any step, so it shows the handover itself: the veil stays above 0.8 although
        // the new fade's peak is only 0.3, and the screen does not jump.
        Assert.InRange(fade.Alpha, shown - 0.02f, shown + 0.02f);
        // 20 frames are a third of a second, just past the new fade's 0.3 s.
        f.Host.Step(20);
        Assert.False(fade.IsRunning);
    }
}
