/// <summary>
/// The small synthesiser the game's sounds are made with: noise, filtered and enveloped bursts, sine and FM
/// partials, mixed into a buffer, then levelled to a peak and, for loops, joined end to start.
/// </summary>
public sealed class Synth
{
    public const int Rate = SoundClip.SampleRate;
    private const float TwoPi = MathF.PI * 2f;

    private uint _state;

    public Synth(float seconds, uint seed)
    {
        buffer = new float[Math.Max(1, (int)(seconds * Rate))];
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public float[] buffer { get; }

    /// <summary>White noise in [-1, 1] from the synthesiser's own generator, so a sound comes out the same every start.</summary>
    public float Noise()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (float)uint.MaxValue * 2f - 1f;
    }

    public float Uniform(float lo, float hi) => lo + (Noise() * 0.5f + 0.5f) * (hi - lo);

    /// <summary>A decaying sine partial from <paramref name="start"/> seconds: frequency glides from f0 to f1 over <paramref name="glide"/>.</summary>
    public void Partial(float start, float f0, float f1, float glide, float amp, float decay, float attack = 0.002f)
    {
        int s0 = (int)(start * Rate);
        double phase = 0;
        for (int i = s0; i < buffer.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            float env = Envelope(t, attack, decay);
            if (env < 1e-5f && t > attack) break;
            float k = glide > 0f ? MathF.Min(1f, t / glide) : 1f;
            float f = f0 + (f1 - f0) * k;
            phase += TwoPi * f / Rate;
            buffer[i] += amp * env * MathF.Sin((float)phase);
        }
    }

    /// <summary>An FM bell: a carrier with a modulator at <paramref name="ratio"/>, its brightness dying faster than its level.</summary>
    public void Bell(float start, float freq, float ratio, float index, float amp, float decay)
    {
        int s0 = (int)(start * Rate);
        for (int i = s0; i < buffer.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            float env = Envelope(t, 0.002f, decay);
            if (env < 1e-5f && t > 0.002f) break;
            float mod = index * MathF.Exp(-t / (decay * 0.35f)) * MathF.Sin(TwoPi * freq * ratio * t);
            buffer[i] += amp * env * MathF.Sin(TwoPi * freq * t + mod);
        }
    }

    /// <summary>A burst of noise through a band-pass at <paramref name="centre"/> Hz with quality <paramref name="q"/>.</summary>
    public void NoiseBurst(float start, float centre, float q, float amp, float decay, float attack = 0.001f)
    {
        var band = Biquad.BandPass(centre, q);
        int s0 = (int)(start * Rate);
        for (int i = s0; i < buffer.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            float env = Envelope(t, attack, decay);
            if (env < 1e-5f && t > attack) break;
            buffer[i] += amp * env * band.Step(Noise());
        }
    }

    /// <summary><paramref name="count"/> tiny clicks of band-passed noise at random times over the first <paramref name="span"/> seconds: embers popping.</summary>
    public void Crackles(int count, float span, float lowHz, float highHz, float lowAmp, float highAmp)
    {
        for (int i = 0; i < count; i++)
            NoiseBurst(Uniform(0f, span), Uniform(lowHz, highHz), 1.5f, Uniform(lowAmp, highAmp), Uniform(0.002f, 0.006f));
    }

    /// <summary>Adds noise shaped by <paramref name="filter"/> and a level over time, across the whole buffer.</summary>
    public void NoiseBed(Biquad filter, Func<float, float> level)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] += level(i / (float)Rate) * filter.Step(Noise());
    }

    /// <summary>Rises over <paramref name="attack"/>, then falls away exponentially with time constant <paramref name="decay"/>.</summary>
    public static float Envelope(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Low-passes the whole buffer gently, taking the edge off the top.</summary>
    public void Soften(float cutoff)
    {
        var lp = Biquad.LowPass(cutoff, 0.707f);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = lp.Step(buffer[i]);
    }

    /// <summary>
    /// Makes the end run into the start: the last <paramref name="overlap"/> seconds are faded into the first
    /// ones and cut off, so the loop has no seam.
    /// </summary>
    public float[] Looped(float overlap)
    {
        int n = Math.Min(buffer.Length / 2, (int)(overlap * Rate));
        var result = new float[buffer.Length - n];
        Array.Copy(buffer, result, result.Length);
        for (int i = 0; i < n; i++)
        {
            // Equal-power fade keeps uncorrelated noise at an even level through the join.
            float a = (float)i / n;
            result[i] = result[i] * MathF.Sin(a * MathF.PI / 2f) + buffer[result.Length + i] * MathF.Cos(a * MathF.PI / 2f);
        }
        return result;
    }

    /// <summary>Scales <paramref name="samples"/> so the peak sits at <paramref name="peakDb"/> (below 0 dBFS), with short fades at the ends.</summary>
    public static float[] Levelled(float[] samples, float peakDb, bool fadeEnds = true)
    {
        if (fadeEnds)
        {
            int fade = Math.Min(samples.Length / 4, Rate / 50);
            for (int i = 0; i < fade; i++) samples[samples.Length - 1 - i] *= i / (float)fade;
        }
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0f || !float.IsFinite(peak)) return samples;
        float gain = MathF.Pow(10f, peakDb / 20f) / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }
}
