namespace Grove.Game;

/// <summary>
/// A small random source of its own (SplitMix64), so that a level's tree depends only on its number:
/// not on the run's seed, nor on how the platform's generator is built.
/// </summary>
public struct SeededRandom(ulong seed)
{
    private ulong state = seed;

    public ulong Next()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (Next() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>Integer in [min, max] (both included).</summary>
    public int Between(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min + 1));

    public float Signed(float amount) => Range(-amount, amount);

    public T Pick<T>(T[] items) => items[(int)(Next() % (ulong)items.Length)];
}
