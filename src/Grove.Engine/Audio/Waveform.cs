namespace Grove.Engine;

/// <summary>The sources a sound layer can start from.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,

    /// <summary>A plucked string: a burst of noise circulating in a short damped delay line.</summary>
    Pluck,
}

public enum FilterKind
{
    None,
    Lowpass,
    Highpass,
    Bandpass,
}
