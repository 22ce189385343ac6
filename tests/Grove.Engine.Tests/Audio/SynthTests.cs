/*
 * Measures rendered audio sample by sample: loudness, peak, length, pitch, and whether a loop's
 * end joins its start. Shipped effects and themes come from ShippedSounds by name, one case per
 * name, while the other tests build a small effect, filter or theme by hand. Loops hold
 * interleaved stereo, so lengths are doubled and AssertSeamless steps through one channel at a
 * time. One test hands AssertSeamless a loop that does not join, to show that the check can fail.
 */
namespace Grove.Engine.Tests;

public class SynthTests
{
    private const int Rate = Synth.SampleRate;

    [Theory]
    [MemberData(nameof(ShippedSounds.EffectNames), MemberType = typeof(ShippedSounds))]
    public void Every_effect_is_heard_stays_below_full_scale_and_lasts_its_layers(string name)
    {
        var effect = ShippedSounds.Library.Effects[name];
        var samples = ShippedSounds.Effects[name];
        Assert.True(Synth.Rms(samples) > 0.005f, $"{name} is nearly silent (rms {Synth.Rms(samples)})");
        // The render must reach the effect's own Peak to within 1% below and 0.1% above, so Peak
        // is the level heard and not just a limit.
        Assert.InRange(Synth.Peak(samples), effect.Peak * 0.99f, effect.Peak * 1.001f);
        Assert.True(effect.Peak < 0.9f, $"{name} is set too close to full scale");
        Assert.Equal((int)MathF.Ceiling(effect.Length * Rate) + 1, samples.Length);
        // Each layer ends faded out, so a sound never stops on a step.
        Assert.True(MathF.Abs(samples[^2]) < 0.01f, $"{name} ends on {samples[^2]}");
        Assert.All(samples, x => Assert.True(float.IsFinite(x)));
    }

    [Fact]
    public void A_render_is_the_same_each_time_and_the_noise_seed_changes_it()
    {
        var effect = ShippedSounds.Library.Effects["throw"];
        Assert.Equal(Synth.Render(effect, 5), Synth.Render(effect, 5));
        Assert.NotEqual(Synth.Render(effect, 5), Synth.Render(effect, 6));
    }

    [Fact]
    public void A_sweep_ends_at_its_end_frequency()
    {
        var effect = new SoundEffect
        {
            Name = "sweep",
            Peak = 0.5f,
            Layers = { new SoundLayer { Frequency = 200f, FrequencyEnd = 800f, Duration = 1f, Attack = 0.01f, Hold = 1f } },
        };
        var s = Synth.Render(effect, 1);
        // Each window is 50 ms long and gives a mean pitch. A linear sweep from 200 to 800 Hz
        // averages 245 Hz over 0.05 to 0.10 s and 755 Hz over 0.90 to 0.95 s.
        Assert.InRange(ZeroCrossingRate(s.AsSpan(Rate / 20, Rate / 20)), 150f, 260f);
        Assert.InRange(ZeroCrossingRate(s.AsSpan(Rate - Rate / 10, Rate / 20)), 700f, 820f);
    }

    [Theory]
    [InlineData(FilterKind.Lowpass, 300f, 5000f)]
    [InlineData(FilterKind.Highpass, 5000f, 300f)]
    public void The_filter_passes_its_side_and_damps_the_other(FilterKind kind, float passed, float damped)
    {
        // Each call builds its own filter, so no state carries between frequencies, and measures
        // only the second half, after the filter has settled. An untouched sine has an RMS of
        // about 0.707, which the 0.6 and 0.08 limits are set against.
        float Through(float hz)
        {
            var f = new SvFilter(kind, 1500f, 0.7f, Rate);
            var out_ = new float[Rate / 4];
            for (var i = 0; i < out_.Length; i++) out_[i] = f.Process(MathF.Sin(2f * MathF.PI * hz * i / Rate));
            return Synth.Rms(out_.AsSpan(out_.Length / 2));
        }
        Assert.True(Through(passed) > 0.6f);
        Assert.True(Through(damped) < 0.08f);
    }

    [Theory]
    [MemberData(nameof(ShippedSounds.ThemeNames), MemberType = typeof(ShippedSounds))]
    public void Each_island_bed_and_music_loop_is_quiet_sized_and_joins_itself(string name)
    {
        var loops = ShippedSounds.Themes[name];
        var theme = loops.Theme;
        // Truncating to whole frames before doubling keeps the sample count even, one left and one
        // right per frame.
        Assert.Equal((int)(theme.AmbienceLength * Rate) * 2, loops.Ambience.Length);
        Assert.Equal(Soundscape.MusicFrames(theme) * 2, loops.Music.Length);
        foreach (var (what, loop) in new[] { ("ambience", loops.Ambience), ("music", loops.Music) })
        {
            Assert.True(Synth.Rms(loop) > 0.01f, $"{name} {what} is silent");
            Assert.True(Synth.Peak(loop) <= 0.5f, $"{name} {what} is loud: peak {Synth.Peak(loop)}");
            AssertSeamless(loop, $"{name} {what}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_seam_check_sees_a_loop_cut_from_a_longer_sound(int seed)
    {
        // Four seconds cut from six seconds of wind: what a naive loop would be.
        var whole = Soundscape.RenderAmbience(new SoundTheme { Name = "cut", Wind = 1f, Birds = 0f, Water = 0f, AmbienceLength = 6f }, seed);
        var cut = whole.AsSpan(0, 4 * Rate * 2).ToArray();
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => AssertSeamless(cut, "cut"));
    }

    [Fact]
    public void Themes_differ_in_key_and_seed_changes_the_melody()
    {
        var lib = ShippedSounds.Library;
        // The pair is compared, so two themes may share a Root if only one is Minor.
        Assert.True(lib.Themes.Select(t => (t.Root, t.Minor)).Distinct().Count() == lib.Themes.Count, "every island has its own key");
        var t0 = lib.Themes[0];
        Assert.NotEqual(Soundscape.RenderMusic(t0, 1), Soundscape.RenderMusic(t0, 2));
    }

    /// <summary>
    /// The jump from the last frame to the first is no bigger than the loop's ordinary steps, and
    /// the level just before the end matches the level just after the start.
    /// </summary>
    private static void AssertSeamless(float[] loop, string what)
    {
        var frames = loop.Length / 2;
        for (var ch = 0; ch < 2; ch++)
        {
            var steps = new float[frames - 1];
            for (var i = 1; i < frames; i++) steps[i - 1] = MathF.Abs(loop[2 * i + ch] - loop[2 * (i - 1) + ch]);
            Array.Sort(steps);
            // The 99.9th percentile, not the maximum, so a rare click inside the loop cannot raise
            // the allowance for the seam.
            var ordinary = steps[(int)(steps.Length * 0.999)];
            var seam = MathF.Abs(loop[ch] - loop[2 * (frames - 1) + ch]);
            Assert.True(seam <= ordinary, $"{what} channel {ch}: jump of {seam} at the seam, ordinary steps up to {ordinary}");

            // Slope across the seam: the last few frames lead into the first few.
            var predicted = 2f * loop[2 * (frames - 1) + ch] - loop[2 * (frames - 2) + ch];
            Assert.True(MathF.Abs(predicted - loop[ch]) <= 2f * ordinary, $"{what} channel {ch}: the seam breaks the wave's slope");
        }
    }

    private static float ZeroCrossingRate(ReadOnlySpan<float> s)
    {
        var n = 0;
        // A sine changes sign twice per cycle, hence the halving below: 20 changes in 0.05 s are
        // 10 cycles, or 200 Hz. Zero counts as positive.
        for (var i = 1; i < s.Length; i++) if (s[i - 1] < 0f != s[i] < 0f) n++;
        return n / 2f / (s.Length / (float)Rate);
    }
}
