using System.Diagnostics;

/// <summary>The two arrangements of the game's tune: the forge's and the shop's, of one tempo, key and length.</summary>
public enum MusicTrack
{
    Forge,
    Shop,
}

/// <summary>
/// The music, composed here and synthesised at start-up like the sounds: a light tune in C major at 120 beats a
/// minute, 32 bars (64 s) of a mallet melody over a plucked bass, arpeggios and soft percussion. The shop's
/// arrangement plays the same tune on a music box over a pad, without the kick, so the two crossfade on the beat.
/// Notes that ring past the last bar are wrapped onto the first, so the end runs into the start without a seam.
/// </summary>
public static class Music
{
    public const int Rate = SoundClip.SampleRate;
    public const float Bpm = 120f;
    public const int Bars = 32;
    public const int SamplesPerBeat = (int)(Rate * 60 / Bpm);
    public const int SamplesPerBar = SamplesPerBeat * 4;
    public const int Length = SamplesPerBar * Bars;
    /// <summary>Short-term loudness the tracks are made at: under the effects.</summary>
    public const float TargetLufs = -25f;

    private static readonly Lazy<SoundClip>[] Tracks =
    [
        new(() => Make(MusicTrack.Forge)),
        new(() => Make(MusicTrack.Shop)),
    ];
    private static int _started;

    /// <summary>Milliseconds the last start-up took to make both tracks (on worker threads); −1 until done.</summary>
    public static double madeInMs { get; private set; } = -1;

    /// <summary>Starts making both tracks side by side on worker threads; a second call does nothing.</summary>
    public static void Prepare()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        var sw = Stopwatch.StartNew();
        Task.Run(() =>
        {
            Parallel.For(0, Tracks.Length, i => _ = Tracks[i].Value);
            madeInMs = sw.Elapsed.TotalMilliseconds;
        });
    }

    /// <summary>
    /// The track if it is made; never waits and never starts the making: a run with a window prepares it at its
    /// start, a headless run, which no one hears, spends nothing on it.
    /// </summary>
    public static bool TryGet(MusicTrack track, out SoundClip clip)
    {
        var lazy = Tracks[(int)track];
        clip = lazy.IsValueCreated ? lazy.Value : null!;
        return lazy.IsValueCreated;
    }

    /// <summary>Waits for the track (tests and tools).</summary>
    public static SoundClip Get(MusicTrack track) => Tracks[(int)track].Value;

    // The chords, one a bar, as scale roots: I, vi, IV, V, iii in C major.
    private static readonly string[] Chords =
    [
        "C", "Am", "F", "G", "C", "Am", "F", "G",
        "F", "G", "Em", "Am", "F", "G", "C", "C",
        "C", "Am", "F", "G", "C", "Am", "F", "G",
        "F", "G", "Em", "Am", "F", "G", "C", "G",
    ];

    // The tune, a bar a line: note and length in eighths; "-" rests. The last bar climbs back to the first.
    private static readonly string[] Melody =
    [
        "E5:2 G5:2 C6:3 B5:1", "A5:2 E5:2 C5:4", "F5:2 A5:2 C6:2 A5:2", "G5:3 F5:1 E5:2 D5:2",
        "E5:2 G5:2 C6:2 D6:2", "E6:3 D6:1 C6:2 A5:2", "A5:2 C6:2 F5:2 A5:2", "G5:6 -:2",
        "C6:1 A5:1 F5:2 A5:2 C6:2", "D6:1 B5:1 G5:2 B5:2 D6:2", "E6:2 B5:2 G5:2 E5:2", "A5:3 G5:1 A5:2 C6:2",
        "A5:2 G5:2 F5:2 A5:2", "G5:2 F5:2 E5:2 D5:2", "E5:2 C5:2 E5:2 G5:2", "C6:6 -:2",
        "E5:1 F5:1 G5:2 C6:3 B5:1", "A5:2 E5:1 G5:1 A5:2 C6:2", "F5:2 A5:2 C6:2 F6:2", "E6:2 D6:2 B5:2 G5:2",
        "C6:2 E6:2 D6:2 C6:2", "B5:2 A5:2 E5:2 A5:2", "C6:3 A5:1 F5:2 A5:2", "G5:6 -:2",
        "C6:1 A5:1 F5:2 A5:2 C6:2", "D6:1 B5:1 G5:2 B5:2 D6:2", "E6:2 B5:2 G5:2 E5:2", "A5:3 G5:1 A5:2 C6:2",
        "A5:2 G5:2 F5:2 A5:2", "G5:2 A5:2 B5:2 D6:2", "C6:2 B5:2 G5:2 E5:2", "D5:2 G5:2 B5:2 D6:2",
    ];

    private static readonly Dictionary<string, int[]> ChordNotes = new()
    {
        // MIDI notes of each chord in the octave under middle C's, root first.
        ["C"] = [48, 52, 55],
        ["Am"] = [45, 48, 52],
        ["F"] = [41, 45, 48],
        ["G"] = [43, 47, 50],
        ["Em"] = [40, 43, 47],
    };

    public static SoundClip Make(MusicTrack track)
    {
        bool shop = track == MusicTrack.Shop;
        var b = new Score(Length, 0xC0FFEEu);
        var feel = new Score(1, 0x5EEDu); // the same small timing and level nudges for both tracks
        for (int bar = 0; bar < Bars; bar++)
        {
            int at = bar * SamplesPerBar;
            var chord = ChordNotes[Chords[bar]];
            PlayMelody(b, feel, Melody[bar], at, shop);
            // Plucked bass: root on one, fifth on three, a pickup into the next bar every other bar.
            float bassLevel = shop ? 0.3f : 0.42f;
            b.Bass(at, Midi(chord[0] - 12), bassLevel);
            b.Bass(at + 2 * SamplesPerBeat, Midi(chord[2] - 12), bassLevel * 0.85f);
            if (bar % 2 == 1) b.Bass(at + 3 * SamplesPerBeat + SamplesPerBeat / 2, Midi(chord[0] - 12), bassLevel * 0.6f);
            // Arpeggios on a soft pluck: the second half of each section in the forge, all through the shop.
            if (shop || bar % 8 >= 4 || bar >= 16)
                for (int e = 0; e < 8; e++)
                {
                    int note = chord[(e % 4 == 3 ? 1 : e % 4) % 3] + 12 + (e % 4 == 2 ? 12 : 0);
                    b.Pluck(at + e * SamplesPerBeat / 2, Midi(note), (e % 2 == 0 ? 0.12f : 0.08f) * (shop ? 1.1f : 1f));
                }
            if (shop)
                foreach (int note in chord) b.Pad(at, SamplesPerBar, Midi(note + 12), 0.045f);
            for (int beat = 0; beat < 4; beat++)
            {
                int t = at + beat * SamplesPerBeat;
                if (!shop && beat % 2 == 0) b.Kick(t, 0.32f);
                if (beat % 2 == 1) b.Snap(t, shop ? 0.06f : 0.1f, brush: shop);
                b.Shaker(t, 0.025f);
                b.Shaker(t + SamplesPerBeat / 2, shop ? 0.04f : 0.05f);
            }
        }
        var samples = Synth.ToLoudness(b.buffer, TargetLufs, loop: true, maxPeakDb: -3f);
        return new SoundClip(shop ? "ShopMusic" : "Music", samples, loop: true);
    }

    private static void PlayMelody(Score b, Score feel, string bar, int at, bool shop)
    {
        int eighth = SamplesPerBeat / 2;
        int pos = 0;
        foreach (var token in bar.Split(' '))
        {
            var parts = token.Split(':');
            int len = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] != "-")
            {
                float f = Midi(NoteNumber(parts[0]));
                // Played by a hand: a few milliseconds early or late, a touch louder on the beat.
                int nudge = (int)(feel.Uniform(-0.004f, 0.004f) * Rate);
                float level = (pos % 4 == 0 ? 0.5f : 0.42f) * feel.Uniform(0.9f, 1.05f);
                float seconds = len * eighth / (float)Rate;
                if (shop) b.MusicBox(at + pos * eighth + nudge, f, level * 0.8f, seconds);
                else b.Mallet(at + pos * eighth + nudge, f, level, seconds);
            }
            pos += len;
        }
        if (pos != 8) throw new InvalidOperationException("A bar of the tune is " + pos + " eighths long: " + bar);
    }

    private static float Midi(int n) => 440f * MathF.Pow(2f, (n - 69) / 12f);

    /// <summary>"C5" → 72, "F#4" → 66.</summary>
    private static int NoteNumber(string name)
    {
        int step = name[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => throw new FormatException(name) };
        int i = 1;
        if (name[i] == '#') { step++; i++; }
        int octave = name[i] - '0';
        return 12 * (octave + 1) + step;
    }

    /// <summary>A circular buffer the instruments add into: whatever runs past the end comes in at the start.</summary>
    private sealed class Score
    {
        public readonly float[] buffer;
        private uint _state;

        public Score(int length, uint seed)
        {
            buffer = new float[length];
            _state = seed;
        }

        private float Noise()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }

        public float Uniform(float lo, float hi) => lo + (Noise() * 0.5f + 0.5f) * (hi - lo);

        /// <summary>
        /// A decaying sine from sample <paramref name="start"/>, stepped as a turning phasor (no sine per sample).
        /// The attack is a short ramp; it stops 60 dB down (lost under the rest) or after <paramref name="maxSeconds"/>.
        /// </summary>
        public void Tone(int start, float freq, float amp, float decay, float attack = 0.004f, float maxSeconds = 3f)
        {
            if (freq >= Rate * 0.45f || amp <= 0f) return;
            double w = 2 * Math.PI * freq / Rate;
            double c = Math.Cos(w), s = Math.Sin(w);
            double re = 1, im = 0;
            double fall = Math.Exp(-1.0 / (decay * Rate));
            double env = 1;
            int rise = Math.Max(1, (int)(attack * Rate));
            int n = Math.Min((int)(maxSeconds * Rate), buffer.Length);
            int len = buffer.Length;
            int at = ((start % len) + len) % len;
            for (int i = 0; i < n; i++)
            {
                double a = i < rise ? i / (double)rise : (env *= fall);
                if (a < 1e-3 && i >= rise) break;
                buffer[at] += (float)(amp * a * im);
                double nr = re * c - im * s;
                im = re * s + im * c;
                re = nr;
                if (++at == len) at = 0;
                // Keep the phasor on the unit circle.
                if ((i & 1023) == 0)
                {
                    double m = 1.0 / Math.Sqrt(re * re + im * im);
                    re *= m;
                    im *= m;
                }
            }
        }

        /// <summary>A marimba-like bar: the fundamental, its bright fourth overtone fading first, a soft knock.</summary>
        public void Mallet(int start, float f, float amp, float seconds)
        {
            float ring = 0.18f + 0.25f * MathF.Min(seconds, 1f);
            Tone(start, f, amp, ring);
            Tone(start, f * 3.93f, amp * 0.22f, 0.05f, 0.001f);
            Tone(start, f * 2f, amp * 0.08f, ring * 0.5f);
            Click(start, MathF.Min(f * 6f, 6000f), amp * 0.12f);
        }

        /// <summary>A music box's tine: bright partials, a long soft ring.</summary>
        public void MusicBox(int start, float f, float amp, float seconds)
        {
            float ring = 0.35f + 0.3f * MathF.Min(seconds, 1f);
            Tone(start, f * 2f, amp * 0.7f, ring, 0.002f);
            Tone(start, f * 4f, amp * 0.2f, ring * 0.45f, 0.001f);
            Tone(start, f * 6.1f, amp * 0.08f, ring * 0.25f, 0.001f);
            Tone(start, f, amp * 0.35f, ring * 1.2f, 0.003f);
        }

        /// <summary>A round plucked bass: the root with its low harmonics, which carry it on small speakers.</summary>
        public void Bass(int start, float f, float amp)
        {
            Tone(start, f, amp, 0.35f, 0.006f);
            Tone(start, f * 2f, amp * 0.55f, 0.22f, 0.004f);
            Tone(start, f * 3f, amp * 0.3f, 0.12f, 0.003f);
            Tone(start, f * 4f, amp * 0.12f, 0.08f, 0.002f);
        }

        /// <summary>A soft nylon pluck.</summary>
        public void Pluck(int start, float f, float amp)
        {
            Tone(start, f, amp, 0.22f, 0.002f);
            Tone(start, f * 2f, amp * 0.35f, 0.1f, 0.001f);
            Tone(start, f * 3f, amp * 0.15f, 0.05f, 0.001f);
        }

        /// <summary>A held note that swells and fades over <paramref name="length"/> samples, two voices a breath apart in pitch.</summary>
        public void Pad(int start, int length, float f, float amp)
        {
            int len = buffer.Length;
            double w1 = 2 * Math.PI * f * 0.998 / Rate, w2 = 2 * Math.PI * f * 1.002 / Rate;
            double c1 = Math.Cos(w1), s1 = Math.Sin(w1), c2 = Math.Cos(w2), s2 = Math.Sin(w2);
            double r1 = 1, i1 = 0, r2 = 0, i2 = 1;
            int at = start % len;
            for (int i = 0; i < length; i++)
            {
                float k = i / (float)length;
                float env = MathF.Sin(MathF.PI * k);
                buffer[at] += amp * env * (float)(i1 + i2);
                double n1 = r1 * c1 - i1 * s1; i1 = r1 * s1 + i1 * c1; r1 = n1;
                double n2 = r2 * c2 - i2 * s2; i2 = r2 * s2 + i2 * c2; r2 = n2;
                if (++at == len) at = 0;
            }
        }

        /// <summary>A soft kick: a short falling sine with its second harmonic for small speakers.</summary>
        public void Kick(int start, float amp)
        {
            int len = buffer.Length;
            int n = (int)(0.25f * Rate);
            double phase = 0;
            int at = start % len;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float f = 55f + 95f * MathF.Exp(-t / 0.03f);
                phase += 2 * Math.PI * f / Rate;
                float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.09f);
                buffer[at] += amp * env * (float)(Math.Sin(phase) + 0.35 * Math.Sin(2 * phase));
                if (++at == len) at = 0;
            }
        }

        /// <summary>A finger snap on two and four, or in the shop a brush.</summary>
        public void Snap(int start, float amp, bool brush)
        {
            Burst(start, brush ? 3800f : 1900f, brush ? 0.8f : 1.4f, amp, brush ? 0.07f : 0.035f);
            if (!brush) Tone(start, 820f, amp * 0.4f, 0.02f, 0.0005f);
        }

        public void Shaker(int start, float amp) => Burst(start, 7000f, 0.9f, amp, 0.025f, 0.006f);

        private void Click(int start, float centre, float amp) => Burst(start, centre, 1.2f, amp, 0.004f, 0.0003f);

        private void Burst(int start, float centre, float q, float amp, float decay, float attack = 0.001f)
        {
            var band = Biquad.BandPass(centre, q);
            int len = buffer.Length;
            int n = (int)(decay * 8f * Rate);
            int at = ((start % len) + len) % len;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                buffer[at] += amp * Synth.Envelope(t, attack, decay) * band.Step(Noise());
                if (++at == len) at = 0;
            }
        }
    }
}
