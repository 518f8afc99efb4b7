namespace Emberwick.Engine;

/// <summary>
/// The software mixer the device plays: every one-shot, loop and the music summed into one mono stream, then a
/// limiter, so that however many sounds meet the output never clips. Loops fade in and out instead of starting
/// and stopping on a sample, and each start begins at a random point so a loop held again does not repeat its
/// opening; the music crossfades between tracks, keeping its place, and dips while a jingle plays.
/// The game's thread calls the <see cref="IAudioBackend"/> side; the device's thread calls <see cref="Render"/>.
/// </summary>
public sealed class Mixer : IAudioBackend
{
    public const int Rate = SoundClip.SampleRate;
    /// <summary>The limiter's ceiling: −1 dBFS.</summary>
    public const float Ceiling = 0.891f;
    public const float LoopFadeIn = 0.04f;
    public const float LoopFadeOut = 0.06f;
    /// <summary>A loop's change of volume glides over this long, so it makes no step.</summary>
    public const float VolumeGlide = 0.02f;
    public const float MusicCrossfade = 1.2f;
    /// <summary>How far the music dips under a jingle (dB), how fast it goes down and comes back (seconds).</summary>
    public const float DuckDb = -11f;
    public const float DuckAttack = 0.06f;
    public const float DuckRelease = 0.5f;
    /// <summary>More one-shots than this at once: the oldest gives way.</summary>
    public const int MaxOneShots = 24;

    private enum Kind { OneShot, Loop, Music }

    private sealed class Voice
    {
        public required SoundClip clip;
        public required Kind kind;
        public double position;
        public float step = 1f;
        public float gain;
        public float target;
        public float glide;
        /// <summary>Ends once its gain reaches zero (a loop let go, a track faded out).</summary>
        public bool ending;
    }

    private readonly object _lock = new();
    private readonly List<Voice> _voices = new();
    private readonly System.Random _random;
    private readonly Limiter _limiter = new(Ceiling, Rate);
    private float[] _musicBus = new float[1024];
    private long _clock;
    private long _duckUntil = -1;
    private float _duck = 1f;
    private bool _open;

    public Mixer(int? seed = null) => _random = seed is { } s ? new System.Random(s) : new System.Random();

    /// <summary>Samples rendered so far.</summary>
    public long clock
    {
        get { lock (_lock) return _clock; }
    }

    /// <summary>Loops held now (not counting those fading out).</summary>
    public int loopsPlaying
    {
        get { lock (_lock) return _voices.Count(v => v.kind == Kind.Loop && !v.ending); }
    }

    /// <summary>Every sounding voice, fading ones included.</summary>
    public int voices
    {
        get { lock (_lock) return _voices.Count; }
    }

    /// <summary>The music track now fading in or playing, if any.</summary>
    public SoundClip? music
    {
        get { lock (_lock) return _voices.FirstOrDefault(v => v.kind == Kind.Music && !v.ending)?.clip; }
    }

    /// <summary>The music's gain under ducking now (1: not ducked).</summary>
    public float duckGain
    {
        get { lock (_lock) return _duck; }
    }

    /// <summary>Where in its clip the held loop of <paramref name="clip"/> is (seconds), or −1.</summary>
    public double LoopPosition(SoundClip clip)
    {
        lock (_lock) return _voices.FirstOrDefault(v => v.clip == clip && v.kind != Kind.OneShot && !v.ending)?.position / Rate ?? -1;
    }

    public bool Open()
    {
        _open = true;
        return true;
    }

    public void Close()
    {
        lock (_lock)
        {
            _open = false;
            _voices.Clear();
        }
    }

    // The device's thread pulls the mix as it needs it; the frame has nothing to feed.
    public void Update() { }

    public void PlayOneShot(SoundClip clip, float volume, float pitch)
    {
        if (clip.samples.Length == 0) return;
        lock (_lock)
        {
            if (!_open) return;
            int shots = 0;
            int oldest = -1;
            for (int i = 0; i < _voices.Count; i++)
            {
                if (_voices[i].kind != Kind.OneShot) continue;
                shots++;
                if (oldest < 0) oldest = i;
            }
            if (shots >= MaxOneShots) _voices.RemoveAt(oldest);
            float g = Gain(volume);
            _voices.Add(new Voice { clip = clip, kind = Kind.OneShot, step = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.25f, 4f), gain = g, target = g });
        }
    }

    public void StartLoop(SoundClip clip, float volume)
    {
        if (clip.samples.Length == 0) return;
        lock (_lock)
        {
            if (!_open) return;
            var held = _voices.FirstOrDefault(v => v.clip == clip && v.kind == Kind.Loop && !v.ending);
            if (held != null) return;
            var v = new Voice { clip = clip, kind = Kind.Loop, position = _random.Next(clip.samples.Length) };
            Fade(v, Gain(volume), LoopFadeIn);
            _voices.Add(v);
        }
    }

    public void SetLoopVolume(SoundClip clip, float volume)
    {
        lock (_lock)
            foreach (var v in _voices)
                if (v.clip == clip && v.kind != Kind.OneShot && !v.ending) Fade(v, Gain(volume), VolumeGlide);
    }

    public void StopLoop(SoundClip clip)
    {
        lock (_lock)
            foreach (var v in _voices)
                if (v.clip == clip && v.kind == Kind.Loop && !v.ending) End(v, LoopFadeOut);
    }

    /// <summary>
    /// Crossfades the music to <paramref name="clip"/> (null: fades it out). The new track starts where the old one
    /// was, so two tracks of one tempo and length change over on the beat.
    /// </summary>
    public void SetMusic(SoundClip? clip, float volume)
    {
        lock (_lock)
        {
            if (!_open) return;
            var current = _voices.FirstOrDefault(v => v.kind == Kind.Music && !v.ending);
            if (current != null && current.clip == clip)
            {
                Fade(current, Gain(volume), VolumeGlide);
                return;
            }
            double at = current?.position ?? 0;
            if (current != null) End(current, clip == null ? LoopFadeOut * 4 : MusicCrossfade);
            if (clip == null || clip.samples.Length == 0) return;
            var v = new Voice { clip = clip, kind = Kind.Music, position = at % clip.samples.Length };
            Fade(v, Gain(volume), current == null ? MusicCrossfade * 0.5f : MusicCrossfade);
            _voices.Add(v);
        }
    }

    /// <summary>Dips the music for <paramref name="seconds"/> from now, and longer if a dip is already running past it.</summary>
    public void Duck(float seconds)
    {
        if (!(seconds > 0f)) return;
        lock (_lock) _duckUntil = Math.Max(_duckUntil, _clock + (long)(seconds * Rate));
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix, limited below <see cref="Ceiling"/>.</summary>
    public void Render(Span<float> output)
    {
        lock (_lock)
        {
            output.Clear();
            if (_musicBus.Length < output.Length) _musicBus = new float[output.Length];
            var music = _musicBus.AsSpan(0, output.Length);
            music.Clear();
            for (int i = _voices.Count - 1; i >= 0; i--)
                if (!Mix(_voices[i], _voices[i].kind == Kind.Music ? music : output)) _voices.RemoveAt(i);
            float duckLow = MathF.Pow(10f, DuckDb / 20f);
            float attack = 1f - MathF.Exp(-1f / (DuckAttack * Rate));
            float release = 1f - MathF.Exp(-1f / (DuckRelease * Rate));
            for (int i = 0; i < output.Length; i++)
            {
                float target = _clock + i < _duckUntil ? duckLow : 1f;
                _duck += (target - _duck) * (target < _duck ? attack : release);
                output[i] += music[i] * _duck;
            }
            _clock += output.Length;
            _limiter.Process(output);
        }
    }

    /// <summary>Adds one voice into <paramref name="into"/>; false once it has finished.</summary>
    private static bool Mix(Voice v, Span<float> into)
    {
        var s = v.clip.samples;
        int n = s.Length;
        bool wraps = v.kind != Kind.OneShot;
        for (int i = 0; i < into.Length; i++)
        {
            if (v.position >= n)
            {
                if (!wraps) return false;
                v.position -= n;
            }
            int a = (int)v.position;
            float frac = (float)(v.position - a);
            int b = a + 1 < n ? a + 1 : wraps ? 0 : a;
            float x = s[a] + (s[b] - s[a]) * frac;
            if (v.gain != v.target)
            {
                float d = v.target - v.gain;
                v.gain = MathF.Abs(d) <= v.glide ? v.target : v.gain + MathF.Sign(d) * v.glide;
            }
            if (v.ending && v.gain <= 0f) return false;
            into[i] += x * v.gain;
            v.position += v.step;
        }
        return !(v.ending && v.gain <= 0f);
    }

    private static float Gain(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    /// <summary>Sets a straight ramp from the voice's gain to <paramref name="target"/> over <paramref name="seconds"/>.</summary>
    private static void Fade(Voice v, float target, float seconds)
    {
        v.target = target;
        float span = MathF.Max(MathF.Abs(target - v.gain), 1e-3f);
        v.glide = span / MathF.Max(1f, seconds * Rate);
    }

    private static void End(Voice v, float seconds)
    {
        v.ending = true;
        Fade(v, 0f, seconds);
    }
}

/// <summary>
/// A look-ahead peak limiter: the signal is delayed a little while the gain it will need is found ahead of
/// it, the gain comes down before a peak and recovers slowly after; a last clamp holds the ceiling whatever comes.
/// </summary>
public sealed class Limiter
{
    private readonly float _ceiling;
    private readonly float[] _delay;
    private readonly float[] _need;
    private readonly float _attack;
    private readonly float _release;
    private int _at;
    private int _over;
    private float _gain = 1f;

    public Limiter(float ceiling, int rate, float lookAhead = 0.002f, float release = 0.15f)
    {
        _ceiling = ceiling;
        int n = Math.Max(2, (int)(lookAhead * rate));
        _delay = new float[n];
        _need = new float[n];
        Array.Fill(_need, 1f);
        // Most of the way down within the look-ahead.
        _attack = 1f - MathF.Exp(-4f / n);
        _release = 1f - MathF.Exp(-1f / (release * rate));
    }

    /// <summary>The gain applied to the last sample (1: untouched).</summary>
    public float gain => _gain;

    public void Process(Span<float> samples)
    {
        int n = _delay.Length;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            if (!float.IsFinite(x)) x = 0f;
            float a = MathF.Abs(x);
            // The window holds the sample leaving now as well as the one coming in; while nothing in it is over
            // the ceiling (nearly always) there is nothing to look for.
            float need = a > _ceiling ? _ceiling / a : 1f;
            float target = need;
            if (_over > 0)
                for (int k = 0; k < n; k++)
                    if (_need[k] < target) target = _need[k];
            if (_need[_at] < 1f) _over--;
            if (need < 1f) _over++;
            _need[_at] = need;
            _gain += (target - _gain) * (target < _gain ? _attack : _release);
            float y = _delay[_at] * _gain;
            _delay[_at] = x;
            _at = (_at + 1) % n;
            samples[i] = Math.Clamp(y, -_ceiling, _ceiling);
        }
    }
}
