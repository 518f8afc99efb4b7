/// <summary>
/// How loud a sound is heard, not how high its peak: the signal is K-weighted (a high shelf of +4 dB above
/// 1.7 kHz and a high-pass at 38 Hz, the weighting of broadcast loudness meters, here at 44.1 kHz), squared,
/// averaged over a sliding window and given in LUFS (−0.691 + 10·log10 of the mean square). The momentary
/// window is 0.4 s, the short-term 3 s, both stepped by 0.1 s; the loudest window counts. A one-shot shorter
/// than the window is measured with silence after it, as it is heard alone; a loop's windows wrap round.
/// </summary>
public static class Loudness
{
    public const float Momentary = 0.4f;
    public const float ShortTerm = 3f;
    public const float Hop = 0.1f;
    /// <summary>What silence measures: the meters' floor.</summary>
    public const float Floor = -70f;

    /// <summary>The K-weighted signal; a loop's filters run over it once first so the join has no start-up.</summary>
    public static float[] KWeighted(float[] samples, bool loop)
    {
        var shelf = Biquad.HighShelf(1681.97f, 0.7072f, 4f);
        var highPass = Biquad.HighPass(38.14f, 0.5003f);
        if (loop)
            foreach (float s in samples) highPass.Step(shelf.Step(s));
        var w = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) w[i] = highPass.Step(shelf.Step(samples[i]));
        return w;
    }

    /// <summary>The loudest <paramref name="window"/>-second stretch of <paramref name="samples"/> played at <paramref name="gain"/>, in LUFS.</summary>
    public static float Max(float[] samples, float window, bool loop, float gain = 1f)
    {
        if (samples.Length == 0) return Floor;
        var w = KWeighted(samples, loop);
        int n = w.Length;
        int size = Math.Max(1, (int)(window * SoundClip.SampleRate));
        int hop = Math.Max(1, (int)(Hop * SoundClip.SampleRate));
        // Running sums of squares: a window is one subtraction, wrapped or not.
        var sums = new double[n + 1];
        for (int i = 0; i < n; i++) sums[i + 1] = sums[i] + (double)w[i] * w[i];
        double Sum(long from, long count)
        {
            double total = 0;
            long laps = count / n;
            total += laps * sums[n];
            count -= laps * n;
            long a = from % n, b = a + count;
            return b <= n ? total + sums[b] - sums[a] : total + sums[n] - sums[a] + sums[b - n];
        }
        double best = 0;
        if (loop)
            for (long start = 0; start < n; start += hop) best = Math.Max(best, Sum(start, size));
        else if (n <= size) best = sums[n];
        else
            for (int start = 0; start + size <= n + hop - 1; start += hop) best = Math.Max(best, sums[Math.Min(n, start + size)] - sums[start]);
        double meanSquare = best / size * gain * gain;
        return meanSquare > 0 ? MathF.Max(Floor, (float)(-0.691 + 10 * Math.Log10(meanSquare))) : Floor;
    }

    public static float MomentaryMax(SoundClip clip, float gain = 1f) => Max(clip.samples, Momentary, clip.loop, gain);

    public static float ShortTermMax(SoundClip clip, float gain = 1f) => Max(clip.samples, ShortTerm, clip.loop, gain);
}
