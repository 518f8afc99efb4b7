namespace Emberwick.Engine;

/// <summary>
/// A small generator of its own (SplitMix64) so a look depends on its seed alone: the game's shared
/// <see cref="Random"/> is neither consulted nor disturbed, and the same seed gives the same figure on every run.
/// </summary>
internal struct LookRandom
{
    private ulong _state;

    public LookRandom(int seed) => _state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xD1B54A32D192ED03UL;

    private ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>In [0, 1).</summary>
    public float Value() => (Next() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>In [0, count).</summary>
    public int Index(int count) => (int)((Next() >> 33) % (ulong)count);

    public bool Chance(float p) => Value() < p;

    public T Pick<T>(T[] items) => items[Index(items.Length)];
}
