namespace Grove.Engine;

/// <summary>
/// One voice of an effect: a source, a pitch that sweeps exponentially from Frequency to
/// FrequencyEnd over SweepTime, a gain envelope (linear attack, hold, exponential decay to
/// silence at Duration), an optional filter whose cutoff sweeps too, and vibrato.
/// </summary>
public sealed class SoundLayer
{
    public Waveform Wave = Waveform.Sine;
    public float Frequency = 440f;
    public float FrequencyEnd = float.NaN;
    public float SweepTime = float.NaN;
    public float Delay;
    public float Attack = 0.005f;
    public float Hold;
    public float Duration = 0.3f;
    public float Volume = 1f;
    public FilterKind Filter = FilterKind.None;
    public float Cutoff = 2000f;
    public float CutoffEnd = float.NaN;
    public float Resonance = 0.7f;
    public float VibratoRate;
    public float VibratoDepth;

    /// <summary>For a pluck: how fast the string's brightness dies (0 keeps it ringing, 1 dulls it at once).</summary>
    public float Damping = 0.5f;

    public float End => Delay + Duration;
}

/// <summary>A named effect: its layers summed, scaled so the loudest sample sits at Peak, played with a little random spread.</summary>
public sealed class SoundEffect
{
    public required string Name;
    public List<SoundLayer> Layers = new();
    public float Peak = 0.5f;

    /// <summary>Each play is pitched up or down by up to this many semitones.</summary>
    public float PitchVariation = 0.5f;

    /// <summary>Each play is louder or softer by up to this share.</summary>
    public float VolumeVariation = 0.1f;

    /// <summary>Plays of this effect closer together than this are dropped (a creak per few rings, not per ring).</summary>
    public float MinInterval;

    /// <summary>The music dips while this plays (the level-complete jingle).</summary>
    public bool DucksMusic;

    public float Length => Layers.Count == 0 ? 0f : Layers.Max(l => l.End);
}

/// <summary>A held tone whose pitch and loudness follow a level from 0 to 1 (the stretch of a pulled fruit).</summary>
public sealed class ToneSpec
{
    public required string Name;
    public float Frequency = 180f;
    public float FrequencyEnd = 520f;
    public float Volume = 0.05f;
    public float VolumeEnd = 0.22f;
    public float Cutoff = 1800f;
    public float VibratoRate = 6f;
    public float VibratoDepth = 0.01f;

    public float PitchAt(float level) => Frequency * MathF.Pow(FrequencyEnd / Frequency, Math.Clamp(level, 0f, 1f));

    public float VolumeAt(float level) => Volume + (VolumeEnd - Volume) * Math.Clamp(level, 0f, 1f);
}
