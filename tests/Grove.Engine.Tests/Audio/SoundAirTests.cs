/*
 * Measures the shipped sounds against limits on how much of their energy lies above 8 kHz, using
 * HighBand over a whole sound or just after a note's start. Levels are in dB relative to the sound
 * itself, so making it louder or quieter does not change the result. The last test checks the
 * onset measure on a made-up note, since the softness checks mean nothing if it can't hear a
 * click.
 */
namespace Grove.Engine.Tests;

/// <summary>The shipped sounds have air without hiss: bright effects kept in check, notes that start softly, beds that are not muffled.</summary>
public class SoundAirTests
{
    private const int Rate = Synth.SampleRate;

    [Theory]
    [InlineData("snap")]
    [InlineData("rustle")]
    [InlineData("pluck")]
    public void Bright_effects_keep_the_band_above_8_kHz_at_least_18_dB_under_their_whole(string name) =>
        AssertAtMost(HighBand.ShareDb(ShippedSounds.Effects[name], 1), -18, name);

    [Fact]
    public void Every_note_of_the_jingle_starts_without_a_click()
    {
        var samples = ShippedSounds.Effects["jingle"];
        foreach (var layer in ShippedSounds.Library.Effects["jingle"].Layers)
            AssertAtMost(HighBand.OnsetShareDb(samples, 1, (int)(layer.Delay * Rate), looped: false), -30, $"the jingle's note at {layer.Delay} s");
    }

    [Theory]
    [MemberData(nameof(ShippedSounds.ThemeNames), MemberType = typeof(ShippedSounds))]
    public void Each_island_s_beds_have_air_its_notes_start_softly_and_a_pick_is_heard_over_its_music(string name)
    {
        var loops = ShippedSounds.Themes[name];
        Assert.InRange(HighBand.ShareDb(loops.Ambience, 2), -45, -35);
        Assert.InRange(HighBand.ShareDb(loops.Music, 2), -45, -35);

        // Every note, pad and bass starts on the half-beat grid.
        var theme = loops.Theme;
        // Frames per beat, at four beats a bar; the loop below takes eight half-beats a bar. The
        // position is worked out from the start each time, so cutting it to a whole frame does not
        // add up over the loop.
        var beat = Soundscape.MusicFrames(theme) / (theme.Bars * 4f);
        for (var half = 0; half < theme.Bars * 8; half++)
            AssertAtMost(HighBand.OnsetShareDb(loops.Music, 2, (int)(half * beat / 2), looped: true), -30, $"{name}'s music at half-beat {half}");

        // Default volumes are percentages and both sides carry the same factor of 100, so it is
        // divided out only in the message.
        var pick = Synth.Rms(ShippedSounds.Effects["pluck"]) * AudioSettings.Effects.Default;
        var music = Synth.Rms(loops.Music) * AudioSettings.Music.Default;
        Assert.True(pick >= music, $"at the default volumes the pick ({pick / 100f:0.000} rms) is under {name}'s music ({music / 100f:0.000})");
    }

    [Fact]
    public void The_onset_measure_hears_a_one_sample_click_on_a_soft_note()
    {
        var note = new float[Rate / 2];
        var noise = new Noise(3);
        Synth.AddLayer(note, new SoundLayer { Frequency = 600f, Attack = 0.005f, Duration = 0.4f }, ref noise);
        AssertAtMost(HighBand.OnsetShareDb(note, 1, 0, looped: false), -30, "the soft note");

        // Frame 10 lies inside the 5 ms measured from frame 0, so the click must push the same
        // note over the limit it has just met.
        note[10] += 0.3f;
        Assert.True(HighBand.OnsetShareDb(note, 1, 0, looped: false) > -30, "the click went unheard");
    }

    private static void AssertAtMost(double db, double limit, string what) =>
        Assert.True(db <= limit, $"{what}: {db:0.0} dB above 8 kHz, at most {limit} dB allowed");
}
