/*
 * Renders a SoundEffect into mono samples. Render sizes the buffer, has AddLayer mix each layer
 * into it in turn, then scales the sum to the effect's peak. For each sample AddLayer takes a
 * source (Oscillate, or a delay line filled by PluckString and advanced by PluckStep), then the
 * optional SvFilter, then the envelope. Nothing is kept between calls; only the Noise passed by
 * ref carries state from layer to layer.
 */
namespace Grove.Engine;

/// <summary>Renders effects offline into mono float buffers; all of the game's sounds start here.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    // A short fade at the very end of each layer, so no layer stops on a step.
    private const float EndFade = 0.004f;

    // -60 dB at the end of the decay.
    private const float DecayToSilence = 6.9f;

    /// <summary>The effect's layers summed and scaled to its peak; the seed fixes its noise.</summary>
    public static float[] Render(SoundEffect effect, uint seed)
    {
        var length = (int)MathF.Ceiling(effect.Length * SampleRate) + 1;
        var buffer = new float[length];
        // The layers share this one generator, so their order matters: one that draws more noise
        // shifts what later ones get.
        var noise = new Noise(seed);
        foreach (var layer in effect.Layers) AddLayer(buffer, layer, ref noise);
        Normalize(buffer, effect.Peak);
        return buffer;
    }

    public static void AddLayer(float[] buffer, SoundLayer layer, ref Noise noise, int offset = 0, float gain = 1f)
    {
        var start = offset + (int)(layer.Delay * SampleRate);
        // A layer that runs past the buffer is cut, and its envelope is fitted to the cut length.
        // One that starts outside adds nothing and draws no noise.
        var count = Math.Min((int)(layer.Duration * SampleRate), buffer.Length - start);
        if (count <= 0 || start < 0) return;
        var filter = new SvFilter(layer.Filter, layer.Cutoff, layer.Resonance, SampleRate);
        var f0 = layer.Frequency;
        var f1 = float.IsNaN(layer.FrequencyEnd) ? f0 : layer.FrequencyEnd;
        var sweepSamples = (int)((float.IsNaN(layer.SweepTime) ? layer.Duration : MathF.Max(layer.SweepTime, 1e-4f)) * SampleRate);
        // Exponential sweeps and decays as a factor per sample: no power or exponential in the loop.
        var sweepStep = f1 == f0 ? 1.0 : Math.Pow(f1 / f0, 1.0 / Math.Max(sweepSamples, 1));
        var c0 = layer.Cutoff;
        var c1 = float.IsNaN(layer.CutoffEnd) ? c0 : layer.CutoffEnd;
        // The cutoff moves once per 16 samples, so about count/16 steps reach c1. Equal ends skip
        // the division, which would be 0/0 with both at zero.
        var cutoffStep = c1 == c0 ? 1.0 : Math.Pow(c1 / c0, 16.0 / count);
        var cutoff = (double)c0;
        var pluck = layer.Wave == Waveform.Pluck ? PluckString(f0, ref noise) : null;
        var pluckAt = 0;
        var phase = 0.0;
        var freq = (double)f0;
        var vol = layer.Volume * gain;

        var attack = Math.Max(1, (int)(layer.Attack * SampleRate));
        var holdEnd = attack + (int)(layer.Hold * SampleRate);
        // Over the samples left after the hold, the factor multiplies up to e^-6.9, about 0.001.
        // Math.Max keeps the divisor positive when attack and hold fill the layer.
        var decayPerSample = (float)Math.Exp(-DecayToSilence / Math.Max(1, count - holdEnd));
        var fade = (int)(EndFade * SampleRate);
        var env = 1f;
        var vibrato = layer.VibratoDepth > 0f ? 2.0 * Math.PI * layer.VibratoRate / SampleRate : 0.0;

        for (var i = 0; i < count; i++)
        {
            // Vibrato bends this copy, so it does not build up in freq, which the sweep
            // multiplies.
            var f = freq;
            if (vibrato != 0.0) f *= 1.0 + layer.VibratoDepth * Math.Sin(vibrato * i);
            if (i < sweepSamples) freq *= sweepStep;
            float x;
            if (pluck != null) x = PluckStep(pluck, ref pluckAt, layer.Damping);
            else
            {
                x = Oscillate(layer.Wave, phase, ref noise);
                phase += f / SampleRate;
                // Keeps the phase in [0, 1); Floor also copes with a step of more than one cycle.
                if (phase >= 1.0) phase -= Math.Floor(phase);
            }
            if (layer.Filter != FilterKind.None)
            {
                if ((i & 15) == 0)
                {
                    filter.SetCutoff((float)cutoff, SampleRate);
                    cutoff *= cutoffStep;
                }
                x = filter.Process(x);
            }
            float e;
            if (i < attack) e = i / (float)attack;
            else if (i < holdEnd) e = 1f;
            else e = env *= decayPerSample;
            var toEnd = count - i;
            if (toEnd < fade) e *= toEnd / (float)fade;
            buffer[start + i] += x * vol * e;
        }
    }

    /// <summary>
    /// Expects a phase in [0, 1). Triangle runs from -1 at 0 through 0 at 0.25 to 1 at 0.5. Pluck
    /// gives 0 because AddLayer reads it from its delay line.
    /// </summary>
    public static float Oscillate(Waveform wave, double phase, ref Noise noise)
    {
        var p = (float)phase;
        return wave switch
        {
            Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
            Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            // Softened edges: a bare square or saw buzzes harshly at game volumes.
            Waveform.Square => MathF.Tanh(4f * MathF.Sin(2f * MathF.PI * p)) * 0.8f,
            Waveform.Saw => SoftSaw(p),
            Waveform.Noise => noise.Next(),
            _ => 0f,
        };
    }

    private static float SoftSaw(float p)
    {
        // The sum of the first partials: bright without aliasing.
        var x = 2f * MathF.PI * p;
        return 0.55f * (MathF.Sin(x) + MathF.Sin(2f * x) / 2f + MathF.Sin(3f * x) / 3f + MathF.Sin(4f * x) / 4f);
    }

    // The string starts from noise with nothing above a few kHz: a bright burst at the pluck is a click.
    private const float ExcitationHarmonics = 8f;
    private const float ExcitationCeiling = 3600f;
    private const float ExcitationRms = 0.33f;

    /// <summary>
    /// The line holds about one period, so its length sets the pitch: 220 Hz gives 200 samples. The
    /// 20 Hz floor caps it at 2205, and the minimum of two gives PluckStep a neighbour to blend.
    /// </summary>
    private static float[] PluckString(float frequency, ref Noise noise)
    {
        var burst = new float[Math.Max(2, (int)(SampleRate / MathF.Max(frequency, 20f)))];
        for (var i = 0; i < burst.Length; i++) burst[i] = noise.Next();
        // Two lowpass stages run round the burst twice; the settled second pass joins itself.
        var line = new float[burst.Length];
        var cutoff = MathF.Min(frequency * ExcitationHarmonics, ExcitationCeiling);
        var first = new SvFilter(FilterKind.Lowpass, cutoff, 0.7f, SampleRate);
        var second = new SvFilter(FilterKind.Lowpass, cutoff, 0.7f, SampleRate);
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < burst.Length; i++) line[i] = second.Process(first.Process(burst[i]));
        // The loop in PluckStep barely damps a constant offset, so the mean is removed, and before
        // the RMS is measured, or it would count as loudness.
        var mean = 0f;
        foreach (var x in line) mean += x / line.Length;
        for (var i = 0; i < line.Length; i++) line[i] -= mean;
        var rms = Rms(line);
        if (rms > 0f) for (var i = 0; i < line.Length; i++) line[i] *= ExcitationRms / rms;
        return line;
    }

    /// <summary>
    /// Returns the current sample and writes its damped value back for the next round. Damping 0
    /// leaves only the 0.996 loss, so a 220 Hz string falls to about 0.41 in a second; damping 1
    /// averages neighbours, which wears down high partials first.
    /// </summary>
    private static float PluckStep(float[] line, ref int at, float damping)
    {
        var next = at + 1 == line.Length ? 0 : at + 1;
        var x = line[at];
        var blend = 0.5f + 0.5f * (1f - Math.Clamp(damping, 0f, 1f));
        line[at] = 0.996f * (blend * x + (1f - blend) * line[next]);
        at = next;
        return x;
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        var peak = 0f;
        foreach (var x in buffer) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0f;
        var sum = 0.0;
        foreach (var x in buffer) sum += x * x;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    public static void Normalize(Span<float> buffer, float peak)
    {
        var p = Peak(buffer);
        // A silent or empty buffer has peak 0 and stays as it is; the gain would divide by zero.
        if (p <= 0f) return;
        var g = peak / p;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= g;
    }
}
