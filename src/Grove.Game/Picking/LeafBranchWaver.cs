using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The scene's one sway sampler: once per frame it fills a small table of sines with evenly
/// spaced phases, so every leaf cluster sways by reading an entry instead of doing its own trigonometry.
/// </summary>
[Unique]
public sealed class LeafBranchWaver : Component
{
    public float SineAngle;
    public int ValueSampleCount = 1;
    public float incriment;
    public float[] swingValues = [];
    public float swingSpeed;

    protected override void OnCreate()
    {
        // Allocated at creation so that a cluster set up in the same frame already finds the table.
        swingValues = new float[Math.Max(1, ValueSampleCount)];
    }

    protected override void OnUpdate()
    {
        SineAngle += DeltaTime * swingSpeed;
        if (SineAngle > 360f) SineAngle -= 360f;
        for (var i = 0; i < swingValues.Length; i++)
        {
            var a = SineAngle + incriment * i;
            if (a > 360f) a -= 360f;
            swingValues[i] = MathF.Sin(a * MathX.Deg2Rad);
        }
    }
}
