namespace Emberwick.Engine;

/// <summary>
/// A particle effect simulated in its own per-frame step. While playing it emits
/// <see cref="emissionRate"/> particles per second (fractions carry over between frames) and
/// <see cref="Emit"/> adds bursts at any time; each particle lives <see cref="startLifetime"/> seconds,
/// moves from the emitter's <see cref="shape"/> at <see cref="startSpeed"/>, falls with
/// <see cref="gravityModifier"/> × 9.81, and its size and colour follow <see cref="sizeOverLifetime"/> and
/// <see cref="colorOverLifetime"/>. <see cref="Stop"/> ends emission and lets live particles run out.
/// The particle store is allocated once per <see cref="maxParticles"/>, so frames allocate nothing.
/// Random draws come from the system's own generator, so effects never shift the game's random sequence.
/// </summary>
public sealed class ParticleSystem : SceneComponent, IEnabledListMember
{
    public enum ShapeType { Cone, Sphere, Box }
    public enum BlendMode { Additive, Alpha }
    public enum SimulationSpace { Local, World }
    /// <summary>How a particle is drawn: a camera-facing square, or a streak stretched along its velocity.</summary>
    public enum RenderMode { Billboard, Stretched }

    /// <summary>A value drawn uniformly between two bounds for each particle; a plain number converts to a constant.</summary>
    public readonly record struct MinMax(float min, float max)
    {
        public static implicit operator MinMax(float v) => new(v, v);
    }

    public struct Particle
    {
        /// <summary>In the system's space: local to its transform or world, by <see cref="simulationSpace"/>.</summary>
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float startSize;
        public float rotation;
        public Color startColor;

        public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
    }

    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);
    private static uint _seedCounter = 0x9E3779B9u;

    private Particle[] _particles = [];
    private int _count;
    private double _emitCarry;
    private uint _rng;
    private bool _playing;
    private bool _toldToPlayOrStop;

    // Main settings.
    public bool looping = true;
    /// <summary>Seconds one cycle of emission lasts; a non-looping system stops emitting after it.</summary>
    public float duration = 5f;
    public bool playOnAwake = true;
    public int maxParticles = 1000;
    public MinMax startLifetime = new(1f, 1f);
    public MinMax startSpeed = new(2f, 2f);
    public MinMax startSize = new(0.2f, 0.2f);
    public MinMax startRotation = new(0f, 360f);
    public Color startColor = Color.white;
    public float gravityModifier;
    /// <summary>Share of the speed lost per second (0 keeps it).</summary>
    public float drag;
    public SimulationSpace simulationSpace = SimulationSpace.Local;

    // Emission and shape.
    public float emissionRate = 10f;
    public ShapeType shape = ShapeType.Cone;
    /// <summary>Half-angle of the cone in degrees; particles leave along the local +Z spread by it.</summary>
    public float coneAngle = 25f;
    /// <summary>Radius of the cone's base disc or of the sphere.</summary>
    public float radius = 0.25f;
    public Vector3 boxSize = Vector3.One;

    // Over lifetime and drawing.
    /// <summary>Size multiplier at birth (x) and at death (y), changing linearly in between.</summary>
    public Vector2 sizeOverLifetime = Vector2.One;
    /// <summary>Multiplies the start colour over the particle's life; null keeps it.</summary>
    public Gradient? colorOverLifetime;
    public BlendMode blending = BlendMode.Additive;
    /// <summary>Sprite of each particle; null draws a soft round dot (a streak's own soft line when stretched).</summary>
    public Texture2D? texture;
    public RenderMode renderMode = RenderMode.Billboard;
    /// <summary>A stretched particle's length in world units per unit of speed (its size is its width)...</summary>
    public float velocityScale = 0.01f;
    /// <summary>... kept between these, so a slow spark is still a streak and a fast one never a line across the view.</summary>
    public float minStreakLength, maxStreakLength = float.PositiveInfinity;

    /// <summary>Seconds since the current cycle started.</summary>
    public float time { get; private set; }
    public bool isPlaying => _playing;
    public bool isEmitting => _playing && (looping || time < duration);
    public bool isStopped => !_playing && _count == 0;
    /// <summary>Live particles.</summary>
    public int particleCount => _count;

    internal Particle[] particles => _particles;
    private static readonly EnabledList<ParticleSystem> _enabled = new();
    private int _enabledIndex = -1;
    internal static EnabledList<ParticleSystem> enabledSystems => _enabled;
    int IEnabledListMember.enabledIndex { get => _enabledIndex; set => _enabledIndex = value; }

    protected internal override void Awake()
    {
        _seedCounter = _seedCounter * 1664525u + 1013904223u;
        _rng = _seedCounter | 1u;
        EnsureCapacity();
    }

    /// <summary>Auto-play waits for the first frame, so settings made right after AddComponent still count.</summary>
    protected internal override void Start()
    {
        if (playOnAwake && !_toldToPlayOrStop) Play(false);
    }

    protected internal override void OnEnable() => _enabled.Add(this);

    protected internal override void OnDisable() => _enabled.Remove(this);

    protected internal override void OnCopied(SceneComponent original)
    {
        _enabledIndex = -1;
        _particles = [];
        _count = 0;
        _playing = false;
        _toldToPlayOrStop = false;
        _emitCarry = 0;
        time = 0f;
    }

    /// <summary>Seeds the system's generator, for effects that must repeat exactly.</summary>
    public void SetRandomSeed(uint seed) => _rng = seed | 1u;

    /// <summary>Starts emitting (from the start of a cycle) unless already playing.</summary>
    public void Play(bool withChildren = true)
    {
        _toldToPlayOrStop = true;
        if (!_playing)
        {
            _playing = true;
            time = 0f;
            _emitCarry = 0;
        }
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _toldToPlayOrStop = true;
        _playing = false;
        _emitCarry = 0;
        if (clear) _count = 0;
        if (withChildren) ForChildren(p => p.Stop(false, clear));
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    private void ForChildren(Action<ParticleSystem> act)
    {
        foreach (var p in sceneObject.GetComponentsInChildren<ParticleSystem>(true))
            if (p != this) act(p);
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not; beyond <see cref="maxParticles"/> they are dropped.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Advances the simulation by <paramref name="deltaTime"/> seconds; the per-frame step calls it.</summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        EnsureCapacity();
        Age(deltaTime);
        if (_playing)
        {
            float from = time;
            time += deltaTime;
            bool emitting = looping || from < duration;
            if (emitting && emissionRate > 0f)
            {
                float span = looping ? deltaTime : MathF.Min(time, duration) - from;
                _emitCarry += emissionRate * (double)span;
                // A small tolerance so 10 per second over 60 frames of 1/60 s gives exactly 10.
                int n = (int)Math.Floor(_emitCarry + 1e-6);
                _emitCarry = Math.Max(0, _emitCarry - n);
                for (int i = 0; i < n && _count < _particles.Length; i++) Spawn();
            }
            if (looping && duration > 0f && time >= duration) time -= duration * MathF.Floor(time / duration);
            if (!looping && time >= duration && _count == 0) _playing = false;
        }
    }

    /// <summary>Runs on the world's clock, so a hit-stop holds every effect where it is and the time is paid back after.</summary>
    protected internal override void Update() => Simulate(Time.worldDeltaTime);

    private void Age(float dt)
    {
        var g = Gravity * (gravityModifier * dt);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        if (simulationSpace == SimulationSpace.Local && gravityModifier != 0f)
        {
            // Gravity pulls down in the world, whatever way the emitter faces.
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        }
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void EnsureCapacity()
    {
        int cap = Math.Clamp(maxParticles, 0, 100_000);
        if (_particles.Length == cap) return;
        var next = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    private void Spawn()
    {
        Vector3 pos, dir;
        switch (shape)
        {
            case ShapeType.Sphere:
                {
                    dir = UnitVector();
                    pos = dir * (radius * MathF.Cbrt(Next()));
                    break;
                }
            case ShapeType.Box:
                pos = new Vector3((Next() - 0.5f) * boxSize.X, (Next() - 0.5f) * boxSize.Y, (Next() - 0.5f) * boxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
                {
                    // A point of the base disc; the farther out, the more the direction leans outwards.
                    float a = Next() * MathF.Tau, r = MathF.Sqrt(Next());
                    var d = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                    float spread = MathF.Tan(Mathf.Clamp(coneAngle, 0f, 89f) * Mathf.Deg2Rad);
                    pos = new Vector3(d.X * radius, d.Y * radius, 0f);
                    dir = Vector3.Normalize(new Vector3(d.X * spread, d.Y * spread, 1f));
                    break;
                }
        }
        var vel = dir * Draw(startSpeed);
        if (simulationSpace == SimulationSpace.World)
        {
            pos = transform.TransformPoint(pos);
            vel = transform.TransformDirection(vel);
        }
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = vel,
            age = 0f,
            lifetime = MathF.Max(1e-3f, Draw(startLifetime)),
            startSize = Draw(startSize),
            rotation = Draw(startRotation),
            startColor = startColor,
        };
    }

    /// <summary>Size of a particle now, before the emitter's scale.</summary>
    internal float SizeOf(in Particle p) => p.startSize * Mathf.LerpUnclamped(sizeOverLifetime.X, sizeOverLifetime.Y, p.normalizedAge);

    internal Color ColorOf(in Particle p) => colorOverLifetime == null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(p.normalizedAge);

    /// <summary>
    /// A stretched particle's two ends in the world: the head where it is, the tail behind it along its
    /// velocity (straight down when it is still), before the emitter's scale.
    /// </summary>
    public (Vector3 head, Vector3 tail) StreakEnds(in Particle p)
    {
        var head = WorldPosition(p);
        var v = simulationSpace == SimulationSpace.World ? p.velocity : transform.TransformDirection(p.velocity);
        float speed = v.Length();
        float length = Math.Clamp(speed * velocityScale, minStreakLength, MathF.Max(minStreakLength, maxStreakLength));
        var back = speed > 1e-6f ? -v / speed : -Vector3.UnitY;
        return (head, head + back * length);
    }

    /// <summary>World position of a particle.</summary>
    internal Vector3 WorldPosition(in Particle p) => simulationSpace == SimulationSpace.World ? p.position : transform.TransformPoint(p.position);

    private float Draw(MinMax m) => m.min == m.max ? m.min : m.min + (m.max - m.min) * Next();

    private Vector3 UnitVector()
    {
        float z = Next() * 2f - 1f, a = Next() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    // xorshift32, in [0, 1).
    private float Next()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
