/// <summary>A second-order filter (the usual audio cookbook forms), stepped one sample at a time.</summary>
public sealed class Biquad
{
    private readonly float _b0, _b1, _b2, _a1, _a2;
    /// <summary>
    /// The last two inputs and outputs, zero at first. Each signal needs an instance of its own, or
    /// one sound's history leaks into another.
    /// </summary>
    private float _x1, _x2, _y1, _y2;

    private Biquad(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        // Dividing by a0 here scales its term to 1, so Step needs no division per sample.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    private static (float cos, float alpha) Angle(float freq, float q)
    {
        // The clamp keeps the frequency above zero and below half the sample rate, so the sine
        // stays positive and a0 above 1 in the pass filters; the floor on q prevents division by
        // zero.
        float w = 2f * MathF.PI * Math.Clamp(freq, 10f, SoundClip.SampleRate * 0.45f) / SoundClip.SampleRate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * MathF.Max(q, 0.05f)));
    }

    public static Biquad LowPass(float freq, float q)
    {
        var (c, a) = Angle(freq, q);
        return new Biquad((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad HighPass(float freq, float q)
    {
        var (c, a) = Angle(freq, q);
        return new Biquad((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(float freq, float q)
    {
        var (c, a) = Angle(freq, q);
        return new Biquad(a, 0, -a, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Lifts (or cuts) everything above <paramref name="freq"/> by <paramref name="gainDb"/>.</summary>
    public static Biquad HighShelf(float freq, float q, float gainDb)
    {
        var (c, a) = Angle(freq, q);
        // A is the square root of the linear gain, hence 40 rather than 20: 12 dB gives A ≈ 2 and
        // a lift of A² ≈ 4 at the top.
        float A = MathF.Pow(10f, gainDb / 40f);
        float r = 2f * MathF.Sqrt(A) * a;
        return new Biquad(
            A * ((A + 1) + (A - 1) * c + r), -2 * A * ((A - 1) + (A + 1) * c), A * ((A + 1) + (A - 1) * c - r),
            (A + 1) - (A - 1) * c + r, 2 * ((A - 1) - (A + 1) * c), (A + 1) - (A - 1) * c - r);
    }

    public float Step(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older values move first; storing x in _x1 earlier would lose the previous sample.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
