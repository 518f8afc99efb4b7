namespace Emberwick.Engine;

/// <summary>
/// The game's one random generator (xorshift128). Integer ranges exclude the upper bound, real ranges
/// include both ends, and <see cref="value"/> lies in [0, 1].
/// </summary>
public static class Random
{
    public struct State
    {
        public uint s0, s1, s2, s3;
    }

    private static State _state = Seeded(Environment.TickCount);

    private static State Seeded(int seed)
    {
        // The same spreading of one seed into four words that Mersenne Twister's initialiser uses.
        var st = new State { s0 = (uint)seed };
        st.s1 = st.s0 * 1812433253u + 1u;
        st.s2 = st.s1 * 1812433253u + 1u;
        st.s3 = st.s2 * 1812433253u + 1u;
        return st;
    }

    public static void InitState(int seed) => _state = Seeded(seed);

    /// <summary>The seed the run began with (<see cref="BeginRun"/>); re-seeding within a run derives from it, so one seed gives one run and two seeds two.</summary>
    public static int runSeed { get; private set; }

    /// <summary>Seeds the generator for a new run and remembers the seed.</summary>
    public static void BeginRun(int seed)
    {
        runSeed = seed;
        InitState(seed);
    }

    /// <summary>A seed for re-seeding within the run at <paramref name="moment"/>: the same moment of the same run gives the same seed.</summary>
    public static int RunSeedAt(int moment) => unchecked((int)((uint)runSeed * 2654435761u) ^ moment);

    /// <summary>The full generator state, to put aside and restore around a re-seeded run.</summary>
    public static State state
    {
        get => _state;
        set => _state = value;
    }

    private static uint NextUInt()
    {
        uint t = _state.s0 ^ (_state.s0 << 11);
        _state.s0 = _state.s1;
        _state.s1 = _state.s2;
        _state.s2 = _state.s3;
        _state.s3 = _state.s3 ^ (_state.s3 >> 19) ^ t ^ (t >> 8);
        return _state.s3;
    }

    /// <summary>A real number in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>A real number in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        float t = value;
        return minInclusive + (maxInclusive - minInclusive) * t;
    }

    /// <summary>An integer in [min, max); returns <paramref name="minInclusive"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextUInt() % span));
    }

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public static Quaternion rotation => Rotations.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
