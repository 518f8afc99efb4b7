namespace Emberwick.Engine;

/// <summary>A mono sound as PCM samples in [-1, 1], at <see cref="SampleRate"/>.</summary>
public sealed class SoundClip
{
    public const int SampleRate = 44100;

    public SoundClip(string name, float[] samples, bool loop = false)
    {
        this.name = name;
        this.samples = samples;
        this.loop = loop;
    }

    public string name { get; }
    public float[] samples { get; }
    /// <summary>Played as a loop that runs while it is held, rather than once.</summary>
    public bool loop { get; }

    public float lengthSeconds => samples.Length / (float)SampleRate;

    /// <summary>The largest absolute sample (a sample that is not a number is skipped).</summary>
    public float peak
    {
        get
        {
            float p = 0f;
            foreach (float s in samples)
                if (MathF.Abs(s) > p) p = MathF.Abs(s);
            return p;
        }
    }

    /// <summary>The peak in decibels relative to full scale; silence is negative infinity.</summary>
    public float peakDb => 20f * MathF.Log10(peak);
}
