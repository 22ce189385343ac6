/*
 * Checks the runtime's audio side at the two places where its decisions show: the requests it
 * records and the calls that reach its sink. Tests that need a runtime build a fresh one, put a
 * spy in the sink's place and drive it with calls, key states and Step, which moves time on by the
 * given seconds. Volume, mute and theme changes are expected at the sink at once, while tone, key,
 * pause and window focus changes are checked only after a Step. Malformed sound content is tested
 * through the reader alone.
 */
using System.Numerics;

namespace Grove.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Plays and tones are kept as a list of text, so their number and order can be checked;
    /// levels, ducking and theme keep only the latest value, because those tests ask about the
    /// state reached.
    /// </summary>
    private sealed class SpySink : ISoundSink
    {
        public readonly List<string> Calls = new();
        public (float Master, float Music, float Effects, bool Muted) Levels;
        public bool Ducked;
        public string? Theme;

        public void Library(SoundLibrary library) { }
        public void Play(SoundEffect effect, in SoundRequest request) => Calls.Add($"play {request.Name}");
        public void Tone(ToneSpec? tone, float frequency, float volume) => Calls.Add($"tone {volume:0.###}");
        /// <summary>
        /// Implemented explicitly because the field that stores the name is also called Theme, and
        /// a class can't have a field and a method of the same name.
        /// </summary>
        void ISoundSink.Theme(SoundTheme? theme) => Theme = theme?.Name;
        public void Volumes(float master, float music, float effects, bool muted) => Levels = (master, music, effects, muted);
        public void MusicDucked(bool ducked) => Ducked = ducked;
    }

    /// <summary>
    /// Recording fills the Requests list that the pitch and pan tests read, and the spy shows what
    /// gets through to the output. Setting the sink also hands it the current volumes, which is why
    /// tests can read Levels before any Step.
    /// </summary>
    private static Runtime WithSounds(out SpySink sink)
    {
        var rt = TestRuntime.Create();
        rt.Audio.Library = ShippedSounds.Library;
        rt.Audio.Recording = true;
        rt.Audio.Sink = sink = new SpySink();
        return rt;
    }

    [Fact]
    public void Repeats_of_an_effect_vary_in_pitch_and_volume_within_the_effect_s_spread()
    {
        var rt = WithSounds(out _);
        var effect = ShippedSounds.Library.Effects["pluck"];
        for (var i = 0; i < 30; i++) rt.Audio.Play("pluck");
        var r = rt.Audio.Requests;
        Assert.Equal(30, r.Count);
        // The draws are random, so a few of the 30 may coincide; more than 20 distinct values
        // still rules out a constant or a short cycle.
        Assert.True(r.Select(x => x.Pitch).Distinct().Count() > 20);
        Assert.True(r.Select(x => x.Volume).Distinct().Count() > 20);
        // PitchVariation is in semitones, twelve to a doubling of the pitch. A variation of 1
        // gives 2^(1/12), about 1.059, so pitches may lie between about 0.944 and 1.059. The range
        // is symmetric as a ratio, which is why the lower bound is 1 / spread, while volume varies
        // by plain addition around 1.
        var spread = MathF.Pow(2f, effect.PitchVariation / 12f);
        Assert.All(r, x => Assert.InRange(x.Pitch, 1f / spread - 1e-5f, spread + 1e-5f));
        Assert.All(r, x => Assert.InRange(x.Volume, 1f - effect.VolumeVariation - 1e-5f, 1f + effect.VolumeVariation + 1e-5f));

        // Heard, the variation makes two plays differ sample by sample.
        var a = new Mixer();
        // Two mixers, so that each buffer holds one play alone. Both get the same samples and
        // settings, which leaves the recorded volume and pitch as the only difference.
        var b = new Mixer();
        a.SetVolumes(1, 1, 1, false);
        b.SetVolumes(1, 1, 1, false);
        a.Play(ShippedSounds.Effects["pluck"], r[0].Volume, 0f, r[0].Pitch);
        b.Play(ShippedSounds.Effects["pluck"], r[1].Volume, 0f, r[1].Pitch);
        var sa = new float[8192];
        var sb = new float[8192];
        a.Render(sa);
        b.Render(sb);
        Assert.True(sa.Zip(sb, (x, y) => MathF.Abs(x - y)).Max() > 0.01f);
    }

    [Fact]
    public void A_sound_in_the_world_pans_with_its_place_on_screen_and_fades_with_distance()
    {
        var rt = WithSounds(out _);
        // A portrait window; where a point falls on screen, and so its pan, depends on this shape.
        rt.Input.SetScreenSize(540, 960);
        var cam = rt.CreateObject("Camera").AddComponent<Camera>();
        rt.Step(0.016f);
        rt.Audio.PlayAt("pluck", new Vector3(-3, 0, 8));
        rt.Audio.PlayAt("pluck", new Vector3(0, 0, 8));
        rt.Audio.PlayAt("pluck", new Vector3(3, 0, 8));
        rt.Audio.PlayAt("pluck", new Vector3(0, 0, 60));
        var r = rt.Audio.Requests;
        // The first three sounds differ only in x, so they must come out left, centre and right.
        // The bound of 0.7 below keeps them short of a pan of 1, where MixerTests expects one side
        // to be silent.
        Assert.True(r[0].Pan < -0.3f && MathF.Abs(r[1].Pan) < 0.01f && r[2].Pan > 0.3f);
        Assert.All(r, x => Assert.InRange(x.Pan, -0.7f, 0.7f));
        // Each request's volume carries its own random variation, so both distance checks are
        // loosened by it. With a variation of 0.1 the far sound must stay under 0.55 of the near
        // one's volume.
        var spread = 1f + ShippedSounds.Library.Effects["pluck"].VolumeVariation;
        Assert.True(r[3].Volume < r[1].Volume * 0.5f * spread, "far sounds are quieter");
        Assert.True(r[3].Volume >= ShippedSounds.Library.FalloffFloor / spread, "but never vanish");
        _ = cam;
    }

    [Fact]
    public void A_rate_limited_effect_plays_at_most_once_in_its_interval()
    {
        var rt = WithSounds(out var sink);
        var interval = ShippedSounds.Library.Effects["creak"].MinInterval;
        // Asks in every frame of one simulated second. With an interval of 0.25 s, 4 or 5 plays
        // may get through, the extra one being the play at time zero. The lower bound matters too:
        // it fails if the limit never lets the effect sound again.
        for (var f = 0; f < 60; f++)
        {
            rt.Audio.Play("creak");
            rt.Step(1f / 60f);
        }
        Assert.InRange(sink.Calls.Count(c => c == "play creak"), (int)(1f / interval), (int)(1f / interval) + 1);
    }

    [Fact]
    public void An_unknown_name_warns_once_and_stays_silent()
    {
        var rt = WithSounds(out var sink);
        rt.Audio.Play("kazoo");
        rt.Audio.Play("kazoo");
        Assert.Empty(sink.Calls);
        // Both calls name the same missing effect, yet the log may hold just one line about it.
        Assert.Single(rt.Log.Captured, l => l.Contains("\"kazoo\""));
    }

    [Fact]
    public void The_tone_follows_each_frame_s_level_and_fades_when_no_longer_asked()
    {
        var rt = WithSounds(out var sink);
        var stretch = ShippedSounds.Library.Tones["stretch"];
        // A tone request holds for one frame only. The first Step applies the level of 0.5; the
        // second has no new request before it, so the level drops to 0 and the sink is told a
        // volume of 0. Code that wants a lasting tone has to ask again each frame.
        rt.Audio.Tone("stretch", 0.5f);
        rt.Step(0.016f);
        Assert.Equal(0.5f, rt.Audio.ToneLevel);
        Assert.Equal(stretch.PitchAt(0.5f), rt.Audio.TonePitch);
        Assert.True(stretch.PitchAt(1f) > stretch.PitchAt(0.5f) && stretch.VolumeAt(1f) > stretch.VolumeAt(0.5f));
        rt.Step(0.016f);
        Assert.Equal(0f, rt.Audio.ToneLevel);
        Assert.Equal($"tone {0:0.###}", sink.Calls[^1]);
    }

    [Fact]
    public void Settings_are_stored_applied_at_once_and_M_toggles_the_stored_mute()
    {
        var rt = WithSounds(out var sink);
        var s = rt.Audio.Settings;
        // Master, music and effects default to 100, 70 and 80 per cent, and reach the sink as
        // fractions.
        Assert.Equal((1f, 0.7f, 0.8f, false), sink.Levels);
        s.MusicVolume = 25;
        // Out of range on purpose: 140 is cut to 100 before it is applied and stored, so the sink
        // gets 1 and the store never holds the 140.
        s.EffectsVolume = 140;
        Assert.Equal((1f, 0.25f, 1f, false), sink.Levels);
        Assert.Equal(25, rt.Store.GetInt("settings.musicVolume"));
        Assert.Equal(100, rt.Store.GetInt("settings.effectsVolume"));

        rt.Input.SetKey(Key.M, true);
        rt.Step(0.016f);
        Assert.True(sink.Levels.Muted);
        Assert.Equal(1, rt.Store.GetInt("settings.mute"));
        // The release gets a frame of its own, so that the next SetKey counts as a new press and
        // toggles the mute back.
        rt.Input.SetKey(Key.M, false);
        rt.Step(0.016f);
        rt.Input.SetKey(Key.M, true);
        rt.Step(0.016f);
        Assert.False(sink.Levels.Muted);
        Assert.Equal(0, rt.Store.GetInt("settings.mute"));
    }

    [Fact]
    public void Volumes_and_mute_stored_as_words_are_heard_at_their_defaults()
    {
        var rt = TestRuntime.Create();
        rt.Store.SetString("settings.musicVolume", "loud");
        rt.Store.SetString("settings.effectsVolume", "");
        // Even "50" counts as a word here, because it is stored as a string: the master volume
        // stays at 1, not 0.5.
        rt.Store.SetString("settings.masterVolume", "50");
        rt.Store.SetString("settings.mute", "yes");
        var sink = new SpySink();
        // The sink is attached after the bad values are stored, so the volumes it receives on
        // assignment are the ones read from them.
        rt.Audio.Sink = sink;
        Assert.Equal((1f, 0.7f, 0.8f, false), sink.Levels);
    }

    [Fact]
    public void A_run_started_muted_leaves_the_stored_setting_alone_and_ducking_reaches_the_sink()
    {
        var rt = WithSounds(out var sink);
        rt.Audio.MuteThisRun();
        Assert.True(sink.Levels.Muted);
        Assert.False(rt.Store.HasKey("settings.mute"));
        // Explicit ducking and lost focus are separate reasons to lower the music. Ending the
        // first while the second holds must leave it lowered; it comes back only when both are
        // gone.
        rt.Audio.SetMusicDucked(true);
        rt.Audio.SetFocusLost(true);
        rt.Audio.SetMusicDucked(false);
        Assert.True(sink.Ducked, "still out of focus");
        rt.Audio.SetFocusLost(false);
        Assert.False(sink.Ducked);

        // A paused game and a window out of focus lower the music by themselves.
        rt.Time.Paused = true;
        rt.Step(0.016f);
        Assert.True(sink.Ducked);
        rt.Time.Paused = false;
        rt.Display.Focused = false;
        // Pause ended and focus went before the same Step, so the music has to stay lowered for
        // the new reason alone.
        rt.Step(0.016f);
        Assert.True(sink.Ducked);
        rt.Display.Focused = true;
        rt.Step(0.016f);
        Assert.False(sink.Ducked);
    }

    [Fact]
    public void Themes_repeat_over_the_levels_and_reach_the_sink()
    {
        var rt = WithSounds(out var sink);
        var n = ShippedSounds.Library.Themes.Count;
        // Levels count from zero and wrap round the list: with 3 themes, level 4 gets index 4 % 3
        // = 1. The check needs at least two shipped themes.
        rt.Audio.SetTheme(n + 1);
        Assert.Equal(ShippedSounds.Library.Themes[1].Name, sink.Theme);
    }

    /// <summary>
    /// Each case has a single mistake and expects a single line: the path to the field, then what
    /// is wrong. An empty layer `{}` is valid and takes defaults, so the second case reports its
    /// peak and nothing else. Comparing the whole list also catches one mistake that sets off
    /// further errors.
    /// </summary>
    [Theory]
    [InlineData("""{ "effects": { "a": { "layers": [ { "wave": "kazoo" } ] } } }""", "effects.a.layers[0].wave: expected one of sine, triangle, square, saw, noise, pluck, got \"kazoo\"")]
    [InlineData("""{ "effects": { "a": { "peak": "loud", "layers": [ {} ] } } }""", "effects.a.peak: expected a number, got \"loud\"")]
    [InlineData("""{ "effects": { "a": { "layers": [] } } }""", "effects.a: an effect needs at least one layer")]
    [InlineData("""{ "effects": { "a": { "layers": [ { "duration": 0 } ] } } }""", "effects.a.layers[0].duration: expected a length between 0 and 10 seconds, got 0")]
    [InlineData("""{ "themes": [ { "name": "x", "tempo": 500 } ] }""", "themes[0].tempo: expected 30 to 240 beats a minute, got 500")]
    [InlineData("""{ "tones": { "t": { "pitch": 3 } } }""", "tones.t.pitch: unknown field")]
    public void Bad_sound_content_is_one_clear_line(string json, string expected)
    {
        // Handing Read a list makes it collect the errors; without one the first error throws.
        var errors = new List<string>();
        ShippedSounds.Read(json, errors);
        Assert.Equal([expected], errors);
    }
}
