using System.Diagnostics;
using Grove.Engine;

namespace Grove.Bench;

/// <summary>
/// Sound figures: rendering every effect (the start-up cost), one island's bed and music (done
/// on a worker when first needed), and the mixer's cost per block of 1024 frames while a busy
/// moment plays, each beside a floor measured in the same run: a plain sine table of as many samples.
/// </summary>
internal static class SoundBench
{
    private const int Repeats = 9;

    public static void Run(ContentSet content)
    {
        var library = content.Sounds;
        var effectSamples = library.RenderEffects().Values.Sum(s => s.Length);
        var effects = Median(() => library.RenderEffects());
        Figures.Line("sound_effects_render_ms", effects);
        Figures.Line("sound_effects_render_per_floor", effects / Floor(effectSamples));

        var theme = library.Themes[0];
        var bed = Median(() => Soundscape.RenderAmbience(theme, 1), 3);
        var music = Median(() => Soundscape.RenderMusic(theme, 1), 3);
        Figures.Line("sound_theme_ambience_ms", bed);
        Figures.Line("sound_theme_music_ms", music);
        Figures.Line("sound_theme_per_floor", (bed + music) / Floor((int)(theme.AmbienceLength * Synth.SampleRate * 2) + Soundscape.MusicFrames(theme) * 2));

        var sink = new MixerSink(1);
        sink.Load(library);
        var loops = Soundscape.Render(theme, 1);
        var mixer = sink.Mixer;
        mixer.SetVolumes(1, 0.7f, 0.8f, false);
        mixer.SetLoops(loops.Ambience, loops.Music);
        mixer.SetTone(300f, 0.1f, 1400f, 7f, 0.01f);
        var rendered = library.RenderEffects();
        var block = new float[2048];
        var blocks = new Figures();
        for (var i = 0; i < 2000; i++)
        {
            // Twelve effects at once, renewed as they end: a coin ladder over a growing tree.
            if (i % 8 == 0)
                foreach (var name in new[] { "coin", "creak", "rustle" })
                    for (var k = 0; k < 4; k++) mixer.Play(rendered[name], 0.8f, k * 0.3f - 0.45f, 1f + 0.1f * k);
            blocks.Measure(() => mixer.Render(block));
        }
        blocks.Print("sound_mixer_block");
        Figures.Line("sound_mixer_block_per_floor", blocks.Median / Floor(2048));
        Figures.Line("sound_mixer_share_of_realtime", blocks.Median / (1024 * 1000.0 / Synth.SampleRate));
    }

    private static double Median(Action work, int repeats = Repeats)
    {
        var times = new double[repeats];
        for (var i = 0; i < repeats; i++)
        {
            var w = Stopwatch.StartNew();
            work();
            times[i] = w.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[repeats / 2];
    }

    private static float sink;

    /// <summary>A tight loop writing a sine per sample: the least any synthesis of that many samples costs.</summary>
    private static double Floor(int samples)
    {
        var buffer = new float[samples];
        return Median(() =>
        {
            var phase = 0f;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] = MathF.Sin(phase);
                phase += 0.0627f;
                if (phase > MathF.Tau) phase -= MathF.Tau;
            }
            sink += buffer[^1];
        });
    }
}
