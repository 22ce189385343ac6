/*
 * Renders a sound library to WAV files and returns their paths. Write saves each effect in mono,
 * then each theme's ambience and music loops in stereo, and last a mix if the library has a theme.
 * RenderMix plays the sorted cues of Script through a MixerSink, block by block, while PullTone
 * drives the held tone beside them. Script and PullTone both hold the pull timing (start at 9 +
 * 2.2k seconds, 1.2 s long), so a change to one must be made in the other.
 */
namespace Grove.Engine;

/// <summary>Writes every effect and a half-minute soundscape mix as WAV files, for listening outside the game.</summary>
public static class SoundExport
{
    /// <summary>
    /// Must outlast the script: its last cue falls at 28.5 s, and a cue later than the start of the
    /// final block is not played.
    /// </summary>
    public const float MixSeconds = 30f;

    /// <summary>The files written, in order.</summary>
    public static List<string> Write(SoundLibrary library, string dir, int seed)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        foreach (var (name, samples) in library.RenderEffects())
            written.Add(Save(dir, name + ".wav", WavFile.Encode(samples, 1)));
        foreach (var theme in library.Themes)
        {
            var loops = Soundscape.Render(theme, seed);
            written.Add(Save(dir, $"ambience-{theme.Name}.wav", WavFile.Encode(loops.Ambience, 2)));
            written.Add(Save(dir, $"music-{theme.Name}.wav", WavFile.Encode(loops.Music, 2)));
        }
        // RenderMix reads Themes[0], so it needs at least one theme.
        if (library.Themes.Count > 0) written.Add(Save(dir, "soundscape.wav", WavFile.Encode(RenderMix(library, seed), 2)));
        return written;
    }

    private static string Save(string dir, string file, byte[] bytes)
    {
        var path = Path.Combine(dir, file);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// A level's worth of play through the game's own mixer, a block at a time as the device
    /// pulls it: the first island's bed and music with a throw, growth, picks, tears, coins and
    /// the jingle over it, then the glide to the next island.
    /// </summary>
    public static float[] RenderMix(SoundLibrary library, int seed)
    {
        var sink = new MixerSink(seed);
        sink.Load(library);
        var mixer = sink.Mixer;
        // The defaults are percentages, divided by 100 to give gains.
        mixer.SetVolumes(AudioSettings.Master.Default / 100f, AudioSettings.Music.Default / 100f, AudioSettings.Effects.Default / 100f, false);
        var first = Soundscape.Render(library.Themes[0], seed);
        // With a single theme the index is Min(1, 0) = 0, so the glide leads back to the same
        // island's loops.
        var second = Soundscape.Render(library.Themes[Math.Min(1, library.Themes.Count - 1)], seed);
        mixer.SetLoops(first.Ambience, first.Music);

        var cues = Script();
        var rng = new Random(seed);
        const int block = 1024;
        var frames = (int)(MixSeconds * Synth.SampleRate);
        var output = new float[frames * 2];
        var next = 0;
        var tone = library.Tones.Values.FirstOrDefault();
        for (var at = 0; at < frames; at += block)
        {
            var t = at / (float)Synth.SampleRate;
            // A cue sounds at the first block that starts at or after its time, so up to 1024
            // frames late. The loop takes every cue that has come due, and relies on the list
            // being sorted by time.
            while (next < cues.Count && cues[next].Time <= t)
            {
                var (_, name, pitch, pan) = cues[next++];
                // This name is a command to swap loops, not an effect. A cue whose effect the
                // library lacks is skipped.
                if (name == "@next-island") mixer.SetLoops(second.Ambience, second.Music);
                else if (library.Effects.TryGetValue(name, out var fx))
                {
                    // The draw in [-1, 1) is scaled to semitones: with PitchVariation 0.5 the
                    // pitch factor stays within 2^(±0.5/12), about 0.97 to 1.03. Pitch is drawn
                    // before volume, and swapping the two changes the mix a seed gives.
                    var vary = MathF.Pow(2f, (rng.NextSingle() * 2f - 1f) * fx.PitchVariation / 12f);
                    sink.Play(fx, new SoundRequest(name, pitch * vary, pan, 1f + (rng.NextSingle() * 2f - 1f) * fx.VolumeVariation, 0f, t));
                }
            }
            if (tone != null) PullTone(sink, tone, t);
            // The last block is cut to the frames left, so the slice stays inside output.
            var n = Math.Min(block, frames - at);
            mixer.Render(output.AsSpan(2 * at, 2 * n));
        }
        return output;
    }

    // Three fruits pulled from 9 s, each for about 1.2 s before it tears.
    private static void PullTone(MixerSink sink, ToneSpec tone, float t)
    {
        for (var k = 0; k < 3; k++)
        {
            // At t = 11.8 the second pull (k = 1, start 11.2) is halfway: level 0.5. Pulls start
            // 2.2 s apart and last 1.2 s, so at most one matches.
            var start = 9f + 2.2f * k;
            if (t < start || t > start + 1.2f) continue;
            var level = (t - start) / 1.2f;
            sink.Tone(tone, tone.PitchAt(level), tone.VolumeAt(level));
            return;
        }
        // Between pulls the volume is set to 0, otherwise the tone would hold its last level.
        sink.Tone(tone, tone.Frequency, 0f);
    }

    private static List<(float Time, string Name, float Pitch, float Pan)> Script()
    {
        var cues = new List<(float, string, float, float)>
        {
            (1.0f, "button", 1f, 0f),
            (1.5f, "throw", 1f, 0.1f),
            (2.7f, "land", 1f, 0f),
        };
        for (var i = 0; i < 12; i++) cues.Add((3f + 0.45f * i, "creak", 1f, 0.3f * MathF.Sin(i)));
        for (var i = 0; i < 8; i++) cues.Add((4.2f + 0.55f * i, "rustle", 1f, 0.5f * MathF.Cos(i * 1.7f)));
        for (var k = 0; k < 3; k++)
        {
            var start = 9f + 2.2f * k;
            var pan = -0.4f + 0.4f * k;
            cues.Add((start, "pluck", 1f, pan));
            // Falls at the moment PullTone reaches level 1 and the pull ends.
            cues.Add((start + 1.2f, "snap", 1f, pan));
            cues.Add((start + 1.9f, "thud", 1f, pan));
        }
        // Each fruit's coins: a rising ladder.
        for (var k = 0; k < 3; k++)
            for (var c = 0; c < 5; c++)
                cues.Add((12f + 2.2f * k + 0.09f * c, "coin", Audio.LadderPitch(c), 0f));
        for (var i = 0; i < 12; i++) cues.Add((19f + 0.08f * i, "tick", 1f, 0f));
        cues.Add((20.5f, "jingle", 1f, 0f));
        cues.Add((24f, "button", 1f, 0f));
        cues.Add((24.3f, "glide", 1f, 0f));
        cues.Add((24.5f, "@next-island", 1f, 0f));
        cues.Add((27.5f, "marker", 1f, 0f));
        cues.Add((28.5f, "purchase", 1f, 0f));
        // RenderMix only steps forward, and cues are added out of order: the first coins (12 s)
        // come after the third thud (15.3 s).
        cues.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return cues;
    }
}
