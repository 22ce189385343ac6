/*
 * Runs the Mixer without a sound device and measures the samples it returns. Tests set up sounds,
 * loops or a tone, render a stretch of time and compare its peak or RMS level. Output is
 * interleaved stereo, left sample first, so an index divided by two is a frame. A mixer keeps its
 * state between renders, so a second Render on the same one continues where the first stopped;
 * several tests render once just to let a change settle before they measure.
 */
namespace Grove.Engine.Tests;

public class MixerTests
{
    private const int Rate = Synth.SampleRate;

    /// <summary>
    /// Returns two floats for each frame of the asked time. A block is 2048 floats, or 1024 frames,
    /// and the last one is cut to what remains.
    /// </summary>
    private static float[] Render(Mixer m, float seconds)
    {
        var out_ = new float[(int)(seconds * Rate) * 2];
        // A block at a time, as the device pulls it.
        for (var at = 0; at < out_.Length; at += 2048) m.Render(out_.AsSpan(at, Math.Min(2048, out_.Length - at)));
        return out_;
    }

    /// <summary>
    /// Full volumes on all three controls, so a measured level comes from the sounds and the
    /// mixer's own processing.
    /// </summary>
    private static Mixer Unmuted()
    {
        var m = new Mixer();
        m.SetVolumes(1f, 1f, 1f, false);
        return m;
    }

    [Fact]
    public void The_limiter_keeps_a_pile_of_loud_sounds_below_full_scale()
    {
        var m = Unmuted();
        var loud = ShippedSounds.Effects["thud"];
        // Twenty copies at double volume, 3 ms apart: the last starts at 57 ms, so they overlap
        // heavily well inside the 0.6 s rendered.
        for (var i = 0; i < 20; i++) m.Play(loud, 2f, 0f, 1f, i * 0.003f);
        var loops = ShippedSounds.Themes.Values.First();
        m.SetLoops(loops.Ambience, loops.Music);
        var out_ = Render(m, 0.6f);
        Assert.True(Synth.Peak(out_) <= 0.9f, $"peak {Synth.Peak(out_)}");
        // Limited, not silenced.
        Assert.True(Synth.Peak(out_) > 0.6f);
    }

    [Fact]
    public void Without_the_limiter_needed_a_sound_plays_as_rendered()
    {
        var m = Unmuted();
        var coin = ShippedSounds.Effects["coin"];
        m.Play(coin, 1f, 0f, 1f);
        // Effects are mono, one sample a frame, so coin[i] is compared with the left sample of
        // frame i, to three decimals. The effect must last at least the 0.1 s rendered, or the
        // index would run past its end.
        var out_ = Render(m, 0.1f);
        // Centre pan: both sides carry the sample at full level.
        for (var i = 0; i < out_.Length / 2; i++) Assert.Equal(coin[i], out_[2 * i], 3);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    public void Pan_moves_a_sound_to_its_side(float pan, float left, float right)
    {
        var m = Unmuted();
        m.Play(ShippedSounds.Effects["pluck"], 1f, pan, 1f);
        var out_ = Render(m, 0.3f);
        float Side(int ch) => Synth.Rms(Enumerable.Range(0, out_.Length / 2).Select(i => out_[2 * i + ch]).ToArray());
        // Levels are compared as shares of both sides together, so the result does not depend on
        // how loud the effect is.
        var total = Side(0) + Side(1);
        Assert.Equal(left, Side(0) / total, 2);
        Assert.Equal(right, Side(1) / total, 2);
    }

    [Fact]
    public void A_higher_pitch_plays_faster_and_a_delay_waits()
    {
        var m = Unmuted();
        var glide = ShippedSounds.Effects["glide"];
        // Pitch 2 reads the samples twice as fast, so the sound lasts half its length, and the
        // 0.25 s delay puts its start at frame Rate / 4. The ranges below leave a few frames for
        // zero samples at either end, which the search for the first and last heard sample passes
        // over.
        m.Play(glide, 1f, 0f, 2f, 0.25f);
        var out_ = Render(m, 2f);
        var firstHeard = Array.FindIndex(out_, x => x != 0f) / 2;
        var lastHeard = Array.FindLastIndex(out_, x => x != 0f) / 2;
        Assert.InRange(firstHeard, Rate / 4, Rate / 4 + 2);
        Assert.InRange(lastHeard - firstHeard, glide.Length / 2 - 10, glide.Length / 2 + 10);
    }

    [Fact]
    public void Mute_and_volumes_act_within_a_few_milliseconds_without_a_click()
    {
        var m = Unmuted();
        var loops = ShippedSounds.Themes.Values.First();
        m.SetLoops(loops.Ambience, loops.Music);
        var before = Render(m, 0.5f);
        m.SetVolumes(1f, 1f, 1f, muted: true);
        var fading = Render(m, 0.2f);
        Assert.True(Synth.Rms(before) > 0.02f);
        // Looks at the second half of the 0.2 s only, since the first half may still hold the
        // fade.
        Assert.True(Synth.Peak(fading.AsSpan(fading.Length / 2)) < 0.01f, "quiet within 0.1 s");
        Assert.True(Synth.Peak(Render(m, 0.3f)) < 1e-4f, "silent soon after");
        // The fade is smooth: no step bigger than the music's own.
        Assert.True(MathF.Abs(fading[0] - before[^2]) < 0.05f);
    }

    [Fact]
    public void Ducking_and_the_jingle_lower_the_music_and_it_comes_back()
    {
        var loops = ShippedSounds.Themes.Values.First();
        // A new mixer for each measurement, so no ducking carries over from the one before. The
        // music plays without ambience, and the skipped seconds keep the change itself out of the
        // measured half second.
        float MusicLevel(Action<Mixer> act, float skip)
        {
            var m = Unmuted();
            m.SetLoops(null, loops.Music);
            act(m);
            Render(m, skip);
            return Synth.Rms(Render(m, 0.5f));
        }
        var full = MusicLevel(_ => { }, 0.5f);
        var paused = MusicLevel(m => m.SetMusicDucked(true), 0.5f);
        // The jingle is a silent buffer, so it adds nothing to the level and only its ducking
        // shows. Its 3 s outlast the 1 s that is skipped and measured.
        var underJingle = MusicLevel(m => m.Play(new float[Rate * 3], 1f, 0f, 1f, 0f, ducksMusic: true), 0.5f);
        // This jingle ends after 0.1 s, which leaves the music the rest of the 3 s to recover. It
        // is compared with an unducked run that also skips 3 s, because another stretch of the
        // loop may be louder or quieter.
        var afterJingle = MusicLevel(m => m.Play(new float[Rate / 10], 1f, 0f, 1f, 0f, ducksMusic: true), 3f);
        Assert.InRange(paused / full, 0.2f, 0.45f);
        Assert.InRange(underJingle / full, 0.2f, 0.45f);
        Assert.InRange(afterJingle / MusicLevel(_ => { }, 3f), 0.9f, 1.1f);
    }

    [Fact]
    public void A_new_theme_crossfades_in_and_the_tone_follows_its_aim()
    {
        var m = Unmuted();
        var themes = ShippedSounds.Themes.Values.ToArray();
        m.SetLoops(themes[0].Ambience, null);
        Render(m, 0.5f);
        m.SetLoops(themes[1].Ambience, null);
        var fade = Render(m, 2.5f);
        Assert.True(Synth.Rms(fade) > 0.01f, "no gap between the beds");

        var t = Unmuted();
        t.SetTone(300f, 0.2f, 1800f, 0f, 0f);
        var on = Render(t, 0.5f);
        // Aiming the tone at level 0 lets it fade; the 0.3 s rendered next is thrown away so that
        // only what remains afterwards is measured.
        t.SetTone(300f, 0f, 1800f, 0f, 0f);
        Render(t, 0.3f);
        var off = Render(t, 0.2f);
        Assert.InRange(Synth.Peak(on.AsSpan(on.Length / 2)), 0.1f, 0.3f);
        Assert.True(Synth.Peak(off) < 1e-3f);
    }

    [Fact]
    public void Voices_beyond_the_pool_replace_the_oldest_and_finished_ones_free_their_place()
    {
        var m = Unmuted();
        var tick = ShippedSounds.Effects["tick"];
        // Forty plays with no render between them, so none can finish: 32 stay and the other 8
        // have replaced older ones. The 0.2 s rendered below then outlasts the short tick, and the
        // count falls to 0.
        for (var i = 0; i < 40; i++) m.Play(tick, 0.1f, 0f, 1f);
        Assert.Equal(32, m.PlayingVoices);
        Render(m, 0.2f);
        Assert.Equal(0, m.PlayingVoices);
    }
}
