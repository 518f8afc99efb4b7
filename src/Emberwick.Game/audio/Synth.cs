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

    /// <summary>
    /// A small metal disc struck: the inharmonic modes of a thin plate, the high ones dying first, over a click.
    /// Coins and blades ring like this rather than like a tuned bell.
    /// </summary>
    public void Plate(float start, float freq, float amp, float decay)
    {
        ReadOnlySpan<float> ratios = [1f, 1.594f, 2.136f, 2.296f, 2.653f, 2.918f, 3.156f, 3.501f];
        ReadOnlySpan<float> levels = [1f, 0.8f, 0.55f, 0.5f, 0.35f, 0.3f, 0.22f, 0.15f];
        for (int i = 0; i < ratios.Length; i++)
        {
            float f = freq * ratios[i] * Uniform(0.995f, 1.005f);
            if (f > Rate * 0.45f) continue;
            Partial(start, f, f, 0f, amp * levels[i] * Uniform(0.7f, 1f), decay / (1f + i * 0.35f), 0.0005f);
        }
        NoiseBurst(start, MathF.Min(freq * 2f, 9000f), 1.2f, amp * 0.6f, 0.0025f, 0.0003f);
    }

    /// <summary>
    /// Noise through a band-pass whose centre glides from <paramref name="f0"/> to <paramref name="f1"/> and on to
    /// <paramref name="f2"/>, under a rise-and-fall envelope: air moving past.
    /// </summary>
    public void NoiseSweep(float start, float length, float f0, float f1, float f2, float q, float amp)
    {
        int s0 = (int)(start * Rate);
        int n = (int)(length * Rate);
        float low = 0f, band = 0f;
        float damp = 1f / MathF.Max(q, 0.3f);
        for (int i = 0; i < n && s0 + i < buffer.Length; i++)
        {
            float k = i / (float)n;
            float fc = k < 0.5f ? f0 + (f1 - f0) * (k * 2f) : f1 + (f2 - f1) * ((k - 0.5f) * 2f);
            // A state-variable filter: its centre can move every sample without a jump.
            float g = 2f * MathF.Sin(MathF.PI * MathF.Min(fc, Rate / 7f) / Rate);
            low += g * band;
            float high = Noise() - low - damp * band;
            band += g * high;
            float env = MathF.Sin(MathF.PI * k);
            buffer[s0 + i] += amp * env * env * band;
        }
    }

    /// <summary>
    /// A soft voiced syllable: a buzz gliding from <paramref name="f0"/> to <paramref name="f1"/> through two vowel
    /// formants, rounded at both ends.
    /// </summary>
    public void Syllable(float start, float length, float f0, float f1, float formant1, float formant2, float amp)
    {
        int s0 = (int)(start * Rate);
        int n = (int)(length * Rate);
        var a = Biquad.BandPass(formant1, 4f);
        var b = Biquad.BandPass(formant2, 5f);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buffer.Length; i++)
        {
            float k = i / (float)n;
            phase += (f0 + (f1 - f0) * k) / Rate;
            // A band-limited buzz: a few harmonics falling away.
            float p = (float)(phase % 1.0) * TwoPi;
            float buzz = MathF.Sin(p) + 0.5f * MathF.Sin(2f * p) + 0.33f * MathF.Sin(3f * p) + 0.25f * MathF.Sin(4f * p) + 0.2f * MathF.Sin(5f * p);
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, k * 1.6f)) * (1f - k * 0.5f);
            if (k > 0.625f) env = MathF.Sin(MathF.PI * 0.5f * (1f - k) / 0.375f) * (1f - k * 0.5f);
            buffer[s0 + i] += amp * env * (a.Step(buzz) + 0.6f * b.Step(buzz) + 0.08f * buzz);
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

    /// <summary>
    /// Rounds the peaks of the whole buffer (a soft saturation, <paramref name="drive"/> times into it): a strike's
    /// first instant stops towering over its body, so it can be played louder under the same peak.
    /// </summary>
    public void Drive(float drive)
    {
        float peak = 0f;
        foreach (float s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0f) return;
        float k = drive / peak;
        float norm = peak / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * k) * norm;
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

    /// <summary>
    /// Scales <paramref name="samples"/> to a loudness: a one-shot's loudest 0.4 s (momentary), a loop's loudest
    /// 3 s (short-term), in LUFS, its peak kept at or below <paramref name="maxPeakDb"/>. One-shots get a short fade at the end.
    /// </summary>
    public static float[] ToLoudness(float[] samples, float lufs, bool loop = false, float maxPeakDb = -1.2f)
    {
        if (!loop) Levelled(samples, -6f);
        float measured = Loudness.Max(samples, loop ? Loudness.ShortTerm : Loudness.Momentary, loop);
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0f || !float.IsFinite(peak) || measured <= Loudness.Floor) return samples;
        float gain = MathF.Min(MathF.Pow(10f, (lufs - measured) / 20f), MathF.Pow(10f, maxPeakDb / 20f) / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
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
