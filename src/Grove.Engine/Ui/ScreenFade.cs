namespace Grove.Engine;

/// <summary>
/// One veil of colour over the whole screen that rises to a peak and falls away again: a soft
/// cut between levels and screens. It runs in real time, so it finishes while the game is paused.
/// </summary>
public sealed class ScreenFade
{
    private float elapsed;
    private float duration;
    private float peak;
    private float rise;

    // Soft and short: the veil never hides the game longer than it takes to notice the change.
    private static readonly Color ScreenColor = new(0.04f, 0.06f, 0.1f);
    private static readonly Color CutColor = new(1f, 0.98f, 0.93f);
    public const float ScreenSeconds = 0.28f;
    public const float SceneSeconds = 0.45f;
    public const float LevelClearSeconds = 0.3f;

    public Color Color { get; private set; } = Color.White;

    /// <summary>A panel opens or closes: a light dip under the change.</summary>
    public void CutScreen() => Start(ScreenColor, ScreenSeconds, 0.3f, 0.35f);

    /// <summary>A scene was built afresh (restart, reload, another scene): it comes out from under a veil.</summary>
    public void CutScene() => Start(CutColor, SceneSeconds, 0.9f, 0f);

    /// <summary>The level changes in <paramref name="secondsToCut"/>: the veil peaks then and clears after.</summary>
    public void CutLevel(float secondsToCut)
    {
        var rise = MathF.Max(0f, secondsToCut);
        Start(CutColor, rise + LevelClearSeconds, 0.75f, rise / (rise + LevelClearSeconds));
    }

    public bool IsRunning => elapsed < duration;

    /// <summary>The veil's opacity this frame, 0 when no fade runs.</summary>
    public float Alpha
    {
        get
        {
            if (!IsRunning) return 0f;
            var t = elapsed / duration;
            // Eased both ways so neither end of the fade shows as a step.
            var shape = t < rise ? Smooth(t / rise) : Smooth((1f - t) / (1f - rise));
            return peak * shape;
        }
    }

    /// <summary>
    /// Starts a fade of <paramref name="seconds"/> whose veil reaches <paramref name="peakAlpha"/>
    /// after the <paramref name="riseFraction"/> of it (0: starts at its peak and clears).
    /// A new fade takes over from a running one at no less than the veil now shown.
    /// </summary>
    public void Start(Color color, float seconds, float peakAlpha, float riseFraction = 0.5f)
    {
        if (!(seconds > 0f) || !(peakAlpha > 0f))
        {
            elapsed = duration = 0f;
            return;
        }
        var now = Alpha;
        Color = color;
        duration = seconds;
        peak = MathF.Min(1f, MathF.Max(peakAlpha, now));
        rise = Math.Clamp(riseFraction, 0f, 0.95f);
        elapsed = 0f;
        // Carry the veil on from where a running fade left it rather than snapping it clear.
        if (now > 0f && rise > 0f) elapsed = rise * duration * InverseSmooth(now / peak);
    }

    internal void Advance(float dt)
    {
        if (IsRunning && dt > 0f) elapsed = MathF.Min(duration, elapsed + dt);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    // Close enough for carrying a fade on: the smoothstep's inverse by bisection.
    private static float InverseSmooth(float y)
    {
        float lo = 0f, hi = 1f;
        for (var i = 0; i < 16; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Smooth(mid) < y) lo = mid;
            else hi = mid;
        }
        return (lo + hi) * 0.5f;
    }
}
