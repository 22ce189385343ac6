namespace Grove.Engine;

/// <summary>
/// A state-variable filter in trapezoidal form: stable at any cutoff below Nyquist and under
/// fast sweeps, which the simple textbook form is not.
/// </summary>
public struct SvFilter
{
    private float ic1, ic2, a1, a2, a3, k;
    private float cutoff;

    public FilterKind Kind;

    public SvFilter(FilterKind kind, float cutoff, float q, int sampleRate)
    {
        Kind = kind;
        ic1 = ic2 = 0f;
        k = 1f / MathF.Max(q, 0.05f);
        a1 = a2 = a3 = 0f;
        this.cutoff = -1f;
        SetCutoff(cutoff, sampleRate);
    }

    public void SetCutoff(float hz, int sampleRate)
    {
        hz = Math.Clamp(hz, 10f, sampleRate * 0.45f);
        if (hz == cutoff) return;
        cutoff = hz;
        var g = MathF.Tan(MathF.PI * hz / sampleRate);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float v0)
    {
        if (Kind == FilterKind.None) return v0;
        var v3 = v0 - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return Kind switch
        {
            FilterKind.Lowpass => v2,
            FilterKind.Bandpass => v1,
            _ => v0 - k * v1 - v2,
        };
    }
}
