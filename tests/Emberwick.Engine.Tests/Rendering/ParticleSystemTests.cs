/*
 * Checks particle emission, lifetime, motion, colour and memory use by stepping a scene in fixed
 * frames of 1/60 second, so that counts can be worked out by hand. Make builds an active scene
 * with one configured system, and Run advances it. The clock and the active scene are static
 * state, which is why Time is reset before each scene is built.
 */
namespace Emberwick.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private const float Frame = 1f / 60f;

    private static (Scene scene, ParticleSystem ps) Make(Action<ParticleSystem> setup)
    {
        Time.Reset();
        var scene = new Scene("particles") { rethrowErrors = true };
        Scene.Active = scene;
        var o = new SceneObject("fx");
        // The object stays inactive during setup, so settings such as playOnAwake are in place
        // before the system wakes.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        setup(ps);
        o.SetActive(true);
        return (scene, ps);
    }

    private static void Run(Scene s, int frames)
    {
        for (int i = 0; i < frames; i++) s.Step(Frame);
    }

    /// <summary>
    /// Sixty frames are one second, so a rate of 10 gives 10 particles, and 15 after 90 frames.
    /// With a rate of 30 and a lifetime of 0.5 the count levels off at 30 x 0.5 = 15, as births
    /// match deaths. A rate of 0.5 needs two seconds for its first particle, so fractions must
    /// carry over between frames.
    /// </summary>
    [Theory]
    // rate, lifetime, frames, live particles afterwards
    [InlineData(10f, 5f, 60, 10)]
    [InlineData(10f, 5f, 90, 15)]
    [InlineData(60f, 5f, 30, 30)]
    [InlineData(30f, 0.5f, 120, 15)]
    [InlineData(0.5f, 5f, 120, 1)]
    [InlineData(0f, 5f, 120, 0)]
    public void Emission_over_time_gives_exact_counts(float rate, float lifetime, int frames, int expected)
    {
        var (s, ps) = Make(p =>
        {
            p.emissionRate = rate;
            p.startLifetime = lifetime;
        });
        Run(s, frames);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_particles_run_out()
    {
        var (s, ps) = Make(p =>
        {
            p.emissionRate = 20f;
            p.startLifetime = 1f;
        });
        Run(s, 30);
        Assert.True(ps.isPlaying);
        ps.Stop();
        Assert.False(ps.isPlaying);
        int live = ps.particleCount;
        // Half a second at 20 per second. Stop leaves these ten alive.
        Assert.Equal(10, live);
        Run(s, 30);
        Assert.InRange(ps.particleCount, 1, live);
        // The extra frame brings the total since Stop to 61, just past the one second lifetime, so
        // even the youngest particle has expired.
        Run(s, 31);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        Run(s, 6);
        // Six frames are 0.1 second, which at 20 per second gives two particles.
        Assert.Equal(2, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Bursts_respect_the_particle_limit_and_need_no_playing()
    {
        var (s, ps) = Make(p =>
        {
            p.playOnAwake = false;
            p.maxParticles = 50;
            p.startLifetime = 1f;
        });
        Run(s, 5);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Emit(30);
        ps.Emit(30);
        // The second burst is cut to the 20 places left under the limit of 50.
        Assert.Equal(50, ps.particleCount);
        // Particles age although the system is not playing; 61 frames outlast their lifetime of
        // one second.
        Run(s, 61);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_first_frame_unless_told_otherwise()
    {
        Time.Reset();
        var scene = new Scene("auto") { rethrowErrors = true };
        Scene.Active = scene;
        var auto = new SceneObject("auto").AddComponent<ParticleSystem>();
        var off = new SceneObject("off").AddComponent<ParticleSystem>();
        off.playOnAwake = false;
        var stopped = new SceneObject("stopped").AddComponent<ParticleSystem>();
        // Stopping before the first frame cancels the automatic start.
        stopped.Stop();
        Assert.False(auto.isPlaying);
        scene.Step(Frame);
        Assert.True(auto.isPlaying);
        Assert.False(off.isPlaying);
        Assert.False(stopped.isPlaying);
    }

    [Fact]
    public void A_one_shot_system_stops_after_its_duration_and_its_particles()
    {
        var (s, ps) = Make(p =>
        {
            p.looping = false;
            p.duration = 0.5f;
            p.emissionRate = 20f;
            p.startLifetime = 0.25f;
        });
        // Emission ends after 0.5 second and the last particle dies 0.25 later, well inside this
        // one second run.
        Run(s, 60);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Particles_move_fall_and_follow_the_space()
    {
        var (s, ps) = Make(p =>
        {
            p.playOnAwake = false;
            p.startSpeed = 0f;
            p.radius = 0f;
            p.gravityModifier = 1f;
            p.startLifetime = 10f;
            p.simulationSpace = ParticleSystem.SimulationSpace.World;
            p.sizeOverLifetime = new Vector2(1f, 0f);
            p.startSize = 2f;
        });
        ps.transform.position = new Vector3(5f, 0f, 0f);
        ps.Emit(1);
        Run(s, 60);
        var buf = new ParticleSystem.Particle[4];
        Assert.Equal(1, ps.GetParticles(buf));
        Assert.Equal(5f, buf[0].position.X, 3);
        // One second of free fall from rest is about 4.9 units; the range leaves room for the
        // error of moving in steps.
        Assert.InRange(buf[0].position.Y, -5.2f, -4.7f);
        // World particles stay put when the emitter moves.
        ps.transform.position = Vector3.Zero;
        Assert.Equal(5f, ps.WorldPosition(buf[0]).X, 3);
        // After one of ten seconds the size factor has gone from 1 to 0.9, and the start size of 2
        // makes that 1.8.
        Assert.Equal(1.8f, ps.SizeOf(buf[0]), 2);
    }

    [Fact]
    public void Colour_over_lifetime_blends_its_keys()
    {
        var g = new Gradient(new Gradient.Key(0f, Color.white), new Gradient.Key(0.5f, Color.red), new Gradient.Key(1f, Color.clear));
        Assert.Equal(Color.white, g.Evaluate(-1f));
        // 0.25 lies halfway between the keys at 0 and 0.5, so white and red mix equally. Alpha
        // blends too, as the next line shows, and times outside 0 to 1 take the nearest end key.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), g.Evaluate(0.25f));
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), g.Evaluate(0.75f));
        Assert.Equal(Color.clear, g.Evaluate(2f));
    }

    [Fact]
    public void Frames_allocate_nothing_once_warm()
    {
        var (s, ps) = Make(p =>
        {
            p.emissionRate = 200f;
            p.startLifetime = 0.5f;
            p.gravityModifier = 0.5f;
            p.colorOverLifetime = new Gradient(Color.white, Color.clear);
        });
        // Two seconds are four lifetimes, so the count has settled at about 200 x 0.5 = 100 and
        // buffers have reached their working size before measuring starts.
        Run(s, 120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Simulate is called directly, so allocations by the rest of the scene step are not
        // counted.
        for (int i = 0; i < 60; i++) ps.Simulate(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(ps.particleCount, 90, 110);
    }
}
