namespace Grove.Engine;

/// <summary>The one random source; a seed makes a run repeatable.</summary>
public sealed class GameRandom
{
    private readonly Random random;

    public GameRandom(int? seed = null) => random = seed is int s ? new Random(s) : new Random();

    /// <summary>Integer in [min, max): the upper bound is excluded; an empty range gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>Float in [min, max]: both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble excludes 1; scaling by the next double above 1 lets max itself come out.
        var t = Math.Min(random.NextDouble() * (1.0 + 1.0 / (1L << 53)), 1.0);
        return (float)(min + (max - min) * t);
    }

    /// <summary>Float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
