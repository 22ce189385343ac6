namespace Grove.Engine;

/// <summary>
/// Renders a theme's ambient bed and music as seamless loops. Everything is written around a
/// circle: a note or gust that runs past the end carries on at the start, filters run over the
/// loop twice and keep the settled second pass, and slow movements make whole cycles per loop.
/// </summary>
public static class Soundscape
{
    private const int Rate = Synth.SampleRate;
    // The air's level against the bed's (-42 dB) and where it starts.
    private const float AirLevel = 0.008f;
    private const float AirCutoff = 9000f;
    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] MajorPentatonic = [0, 2, 4, 7, 9];
    private static readonly int[] MinorPentatonic = [0, 3, 5, 7, 10];

    public static ThemeLoops Render(SoundTheme theme, int seed) => new()
    {
        Theme = theme,
        Ambience = RenderAmbience(theme, seed),
        Music = RenderMusic(theme, seed),
    };

    /// <summary>Frames of one pass of the music: whole beats of the theme's tempo.</summary>
    public static int MusicFrames(SoundTheme theme) => (int)Math.Round(theme.Bars * 4 * 60.0 / theme.Tempo * Rate);

    public static float[] RenderAmbience(SoundTheme theme, int seed)
    {
        var frames = (int)(theme.AmbienceLength * Rate);
        var loop = new float[frames * 2];
        var rng = new Random(seed ^ (int)SoundLibrary.SeedOf(theme.Name) ^ 0x51ED);
        if (theme.Wind > 0f) AddWind(loop, theme.Wind, rng);
        if (theme.Water > 0f) AddWater(loop, theme.Water, rng);
        if (theme.Birds > 0f) AddBirds(loop, theme.Birds, rng);
        AddAir(loop, rng);
        Synth.Normalize(loop, theme.AmbienceVolume);
        return loop;
    }

    private static void AddWind(float[] loop, float amount, Random rng)
    {
        var frames = loop.Length / 2;
        // Gusts: slow sines with whole cycles per loop, so the wind's swell joins itself.
        var c1 = rng.Next(2, 4);
        var c2 = rng.Next(5, 8);
        var p1 = rng.NextSingle() * MathF.Tau;
        var p2 = rng.NextSingle() * MathF.Tau;
        for (var ch = 0; ch < 2; ch++)
        {
            var noise = PeriodicNoise(frames, (uint)rng.Next(1, int.MaxValue));
            var filter = new SvFilter(FilterKind.Lowpass, 500f, 0.9f, Rate);
            var pink = 0f;
            for (var pass = 0; pass < 2; pass++)
                for (var i = 0; i < frames; i++)
                {
                    var u = i / (float)frames;
                    var gust = 0.6f + 0.25f * MathF.Sin(MathF.Tau * c1 * u + p1 + ch * 0.7f) + 0.15f * MathF.Sin(MathF.Tau * c2 * u + p2);
                    if ((i & 31) == 0) filter.SetCutoff(250f + 700f * gust * gust, Rate);
                    pink = 0.97f * pink + 0.03f * noise[i];
                    var x = filter.Process(noise[i] * 0.3f + pink * 3f);
                    if (pass == 1) loop[2 * i + ch] += x * gust * amount;
                }
        }
    }

    /// <summary>
    /// A faint breath above 8 kHz that follows the loop's own loudness, sized so that every island
    /// gets the same share: without it the beds sound muffled, with much more it is hiss. Riding
    /// the level, it never stands out in a quiet moment nor ahead of a note's soft start.
    /// </summary>
    private static void AddAir(float[] loop, Random rng)
    {
        var frames = loop.Length / 2;
        var bed = Synth.Rms(loop);
        if (bed <= 0f) return;
        var level = LevelCircular(loop);
        var air = new float[loop.Length];
        for (var ch = 0; ch < 2; ch++)
        {
            var noise = PeriodicNoise(frames, (uint)rng.Next(1, int.MaxValue));
            var filter = new SvFilter(FilterKind.Highpass, AirCutoff, 0.7f, Rate);
            for (var pass = 0; pass < 2; pass++)
                for (var i = 0; i < frames; i++)
                {
                    var x = filter.Process(noise[i]);
                    if (pass == 1) air[2 * i + ch] = x * level[i];
                }
        }
        var gain = bed * AirLevel / Synth.Rms(air);
        for (var i = 0; i < loop.Length; i++) loop[i] += air[i] * gain;
    }

    /// <summary>The loop's loudness frame by frame, smoothed over about 30 ms round the circle.</summary>
    private static float[] LevelCircular(float[] loop)
    {
        var frames = loop.Length / 2;
        var level = new float[frames];
        var k = 1f - MathF.Exp(-1f / (0.03f * Rate));
        var energy = 0f;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < frames; i++)
            {
                var l = loop[2 * i];
                var r = loop[2 * i + 1];
                energy += k * (0.5f * (l * l + r * r) - energy);
                if (pass == 1) level[i] = MathF.Sqrt(energy);
            }
        return level;
    }

    private static void AddWater(float[] loop, float amount, Random rng)
    {
        var frames = loop.Length / 2;
        var laps = Math.Max(2, (int)(frames / (float)Rate / 2.4f));
        var swell = new float[frames];
        for (var k = 0; k < laps; k++)
        {
            var centre = (k + 0.3f * rng.NextSingle()) / laps * frames;
            var width = (0.7f + 0.5f * rng.NextSingle()) * Rate;
            var height = 0.6f + 0.4f * rng.NextSingle();
            for (var j = (int)-width; j < (int)(width * 1.6f); j++)
            {
                // A lap rises quickly and drains away slowly.
                var x = j < 0 ? 1f + j / width : 1f - j / (width * 1.6f);
                var at = Wrap((int)centre + j, frames);
                swell[at] += height * x * x * (3f - 2f * x);
            }
        }
        for (var ch = 0; ch < 2; ch++)
        {
            var noise = PeriodicNoise(frames, (uint)rng.Next(1, int.MaxValue));
            var band = new SvFilter(FilterKind.Bandpass, 700f, 1.2f, Rate);
            var low = new SvFilter(FilterKind.Lowpass, 1400f, 0.7f, Rate);
            for (var pass = 0; pass < 2; pass++)
                for (var i = 0; i < frames; i++)
                {
                    if ((i & 31) == 0) band.SetCutoff(450f + 600f * swell[i], Rate);
                    var x = low.Process(band.Process(noise[i]));
                    if (pass == 1) loop[2 * i + ch] += x * swell[i] * amount * 1.6f;
                }
        }
    }

    private static void AddBirds(float[] loop, float amount, Random rng)
    {
        var frames = loop.Length / 2;
        var calls = Math.Max(1, (int)(frames / (float)Rate / 3.5f * (0.5f + amount)));
        var noise = new Noise((uint)rng.Next(1, int.MaxValue));
        for (var c = 0; c < calls; c++)
        {
            var start = rng.Next(frames);
            var pan = rng.NextSingle() * 1.4f - 0.7f;
            var pitch = 2200f + 1800f * rng.NextSingle();
            var notes = rng.Next(2, 6);
            var call = new float[(int)(notes * 0.11f * Rate) + Rate / 10];
            for (var n = 0; n < notes; n++)
            {
                var f = pitch * (1f + 0.12f * (rng.NextSingle() - 0.5f));
                Synth.AddLayer(call, new SoundLayer
                {
                    Wave = Waveform.Sine,
                    Frequency = f,
                    FrequencyEnd = f * (rng.Next(2) == 0 ? 1.35f : 0.8f),
                    Delay = n * (0.07f + 0.05f * rng.NextSingle()),
                    Attack = 0.008f,
                    Duration = 0.06f + 0.04f * rng.NextSingle(),
                    VibratoRate = 40f,
                    VibratoDepth = 0.02f,
                    Volume = 0.5f + 0.5f * rng.NextSingle(),
                }, ref noise);
            }
            WrapAdd(loop, call, start, amount * 0.05f, pan);
        }
    }

    public static float[] RenderMusic(SoundTheme theme, int seed)
    {
        var frames = MusicFrames(theme);
        var loop = new float[frames * 2];
        var rng = new Random(seed ^ (int)SoundLibrary.SeedOf(theme.Name) ^ 0x3A51C);
        var beat = frames / (theme.Bars * 4f);
        var scale = theme.Minor ? MinorScale : MajorScale;
        var penta = theme.Minor ? MinorPentatonic : MajorPentatonic;
        var noise = new Noise((uint)rng.Next(1, int.MaxValue));
        var pads = new float[frames * 2];

        for (var bar = 0; bar < theme.Bars; bar++)
        {
            var degree = theme.Chords.Length == 0 ? 1 : theme.Chords[bar % theme.Chords.Length];
            var start = (int)(bar * 4 * beat);
            // A soft three-note pad that swells in over the bar and lets go into the next.
            for (var v = 0; v < 3; v++)
            {
                var note = theme.Root - 12 + ScaleNote(scale, degree - 1 + 2 * v);
                for (var d = 0; d < 2; d++)
                {
                    var layer = new SoundLayer
                    {
                        Wave = Waveform.Triangle,
                        Frequency = Midi(note) * (d == 0 ? 0.997f : 1.003f),
                        Attack = 1.2f * beat / Rate,
                        Hold = 2.2f * beat / Rate,
                        Duration = 6f * beat / Rate,
                        Volume = 0.22f,
                    };
                    Render(pads, layer, start, d == 0 ? -0.35f : 0.35f, ref noise);
                }
            }
            // The chord's root an octave down, once a bar.
            Render(loop, new SoundLayer
            {
                Wave = Waveform.Sine,
                Frequency = Midi(theme.Root - 24 + ScaleNote(scale, degree - 1)),
                Attack = 0.03f,
                Hold = 0.5f * beat / Rate,
                Duration = 3.8f * beat / Rate,
                Volume = 0.35f,
            }, start, 0f, ref noise);
        }
        LowpassCircular(pads, 1100f);
        for (var i = 0; i < loop.Length; i++) loop[i] += pads[i];

        // The melody: a gentle walk over the pentatonic scale, on beats and half beats, with rests.
        var melody = new float[frames * 2];
        var step = rng.Next(3, 7);
        for (var half = 0; half < theme.Bars * 8; half++)
        {
            var onBeat = half % 2 == 0;
            if (rng.NextSingle() > (onBeat ? 0.55f : 0.22f)) continue;
            step = Math.Clamp(step + rng.Next(-2, 3), 0, 9);
            var note = theme.Root + 12 * (step / 5) + penta[step % 5];
            Render(melody, new SoundLayer
            {
                Wave = Waveform.Pluck,
                Frequency = Midi(note),
                Damping = 0.6f,
                Attack = 0.004f,
                Duration = 1.6f,
                Volume = onBeat ? 0.5f : 0.38f,
            }, (int)(half * beat / 2), rng.NextSingle() * 0.6f - 0.3f, ref noise);
        }
        EchoCircular(melody, (int)(beat * 0.75f), 0.3f);
        // Takes the edge off the plucks' attack.
        LowpassCircular(melody, 3800f);
        for (var i = 0; i < loop.Length; i++) loop[i] += melody[i];
        AddAir(loop, rng);
        Synth.Normalize(loop, theme.MusicVolume);
        return loop;
    }

    private static int ScaleNote(int[] scale, int index) => 12 * (index / scale.Length) + scale[index % scale.Length];

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    [ThreadStatic] private static float[]? scratch;

    private static void Render(float[] loop, SoundLayer layer, int start, float pan, ref Noise noise)
    {
        var length = (int)(layer.End * Rate) + 1;
        if (scratch == null || scratch.Length < length) scratch = new float[length];
        var note = scratch;
        Array.Clear(note, 0, length);
        Synth.AddLayer(note, layer, ref noise);
        WrapAdd(loop, note.AsSpan(0, length), start, 1f, pan);
    }

    /// <summary>Adds a mono sound into a stereo loop at a frame, carrying what runs past the end on at the start.</summary>
    private static void WrapAdd(float[] loop, ReadOnlySpan<float> sound, int start, float gain, float pan)
    {
        var frames = loop.Length / 2;
        var left = gain * MathF.Sqrt(0.5f * (1f - pan));
        var right = gain * MathF.Sqrt(0.5f * (1f + pan));
        var at = Wrap(start, frames);
        for (var i = 0; i < sound.Length; i++, at = at + 1 == frames ? 0 : at + 1)
        {
            loop[2 * at] += sound[i] * left;
            loop[2 * at + 1] += sound[i] * right;
        }
    }

    private static void LowpassCircular(float[] loop, float cutoff)
    {
        var frames = loop.Length / 2;
        for (var ch = 0; ch < 2; ch++)
        {
            var f = new SvFilter(FilterKind.Lowpass, cutoff, 0.7f, Rate);
            for (var i = 0; i < frames; i++) f.Process(loop[2 * i + ch]);
            for (var i = 0; i < frames; i++) loop[2 * i + ch] = f.Process(loop[2 * i + ch]);
        }
    }

    private static void EchoCircular(float[] loop, int delayFrames, float feedback)
    {
        var frames = loop.Length / 2;
        var dry = (float[])loop.Clone();
        // Repeats fade geometrically; a few taps around the circle are as good as a feedback line.
        var g = feedback;
        for (var tap = 1; tap <= 4; tap++, g *= feedback)
            for (var i = 0; i < frames; i++)
            {
                var from = Wrap(i - tap * delayFrames, frames);
                // Each repeat crosses to the other side, which widens the melody.
                var swap = tap % 2;
                loop[2 * i] += g * dry[2 * from + swap];
                loop[2 * i + 1] += g * dry[2 * from + 1 - swap];
            }
    }

    private static float[] PeriodicNoise(int frames, uint seed)
    {
        var n = new Noise(seed);
        var buffer = new float[frames];
        for (var i = 0; i < frames; i++) buffer[i] = n.Next();
        return buffer;
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
