namespace Emberwick.Engine.Tests.Core;

/// <summary>The world clock: a hit-stop holds it for its frames and the frames after pay the time back.</summary>
public class HitStopTests
{
    /// <summary>Asks for a stop of <paramref name="frames"/> on the frame it runs in, once.</summary>
    private sealed class Striker : SceneComponent
    {
        public int atFrame, frames;
        public readonly List<(float dt, float world, bool held)> seen = new();

        protected internal override void Update()
        {
            seen.Add((Time.deltaTime, Time.worldDeltaTime, Time.hitStopped));
            if (Time.frameCount == atFrame) Time.HitStop(frames);
        }
    }

    private static (Scene scene, Striker striker, ParticleSystem ps) Make(int atFrame, int frames, bool enabled = true)
    {
        Time.Reset();
        Time.hitStopEnabled = enabled;
        var scene = new Scene("hit-stop") { rethrowErrors = true };
        Scene.Active = scene;
        var o = new SceneObject("striker");
        var striker = o.AddComponent<Striker>();
        striker.atFrame = atFrame;
        striker.frames = frames;
        var fx = new SceneObject("fx");
        fx.SetActive(false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.emissionRate = 0f;
        ps.startLifetime = 100f;
        ps.startSpeed = 1f;
        ps.shape = ParticleSystem.ShapeType.Box;
        ps.boxSize = Vector3.Zero;
        ps.simulationSpace = ParticleSystem.SimulationSpace.World;
        fx.SetActive(true);
        return (scene, striker, ps);
    }

    [Theory]
    // frame lengths cycle through these (a window's frames are uneven)
    [InlineData(2, new[] { 1f / 60f })]
    [InlineData(3, new[] { 1f / 60f })]
    [InlineData(3, new[] { 1f / 60f, 1f / 30f, 0.021f, 0.009f })]
    public void The_world_holds_for_the_stop_s_frames_and_then_catches_up_exactly(int frames, float[] lengths)
    {
        var (scene, striker, _) = Make(atFrame: 5, frames);
        for (int i = 0; i < 40; i++) scene.Step(lengths[i % lengths.Length]);

        var seen = striker.seen;
        // Frame 5 asked: frames 6 .. 5 + n are held, the rest move.
        for (int i = 0; i < seen.Count; i++)
        {
            int frame = i + 1;
            bool held = frame > 5 && frame <= 5 + frames;
            Assert.Equal(held, seen[i].held);
            if (held) Assert.Equal(0f, seen[i].world);
            else Assert.True(seen[i].world >= seen[i].dt, $"frame {frame} moves at least as far as the clock");
        }
        // The game's own clock never stalls, and over the run the world has moved exactly as far.
        Assert.All(seen, s => Assert.True(s.dt > 0f));
        double clock = seen.Sum(s => (double)s.dt), world = seen.Sum(s => (double)s.world);
        Assert.Equal(clock, world, 6);
        Assert.Equal(0d, Time.worldDebt);
        // No frame pays more than one extra frame's worth.
        Assert.All(seen, s => Assert.True(s.world <= 2f * s.dt + 1e-6f));
    }

    [Fact]
    public void Particles_stand_still_while_the_world_is_held_and_end_where_they_would_have()
    {
        Vector3 Run(bool stops)
        {
            var (scene, _, ps) = Make(atFrame: 3, frames: 3, enabled: stops);
            scene.Step(1f / 60f);
            ps.Emit(1);
            var buffer = new ParticleSystem.Particle[1];
            var positions = new List<Vector3>();
            for (int i = 0; i < 20; i++)
            {
                scene.Step(1f / 60f);
                ps.GetParticles(buffer);
                positions.Add(buffer[0].position);
            }
            if (stops)
            {
                // Frame 3 asks; frames 4 to 6 (steps 3 to 5 here) keep the particle where frame 3 left it.
                Assert.Equal(positions[1], positions[2]);
                Assert.Equal(positions[1], positions[4]);
                Assert.NotEqual(positions[4], positions[5]);
            }
            return positions[^1];
        }
        var withStop = Run(true);
        var without = Run(false);
        Assert.True(Vector3.Distance(withStop, without) < 1e-4f, $"{withStop} against {without}");
    }

    [Fact]
    public void A_stop_asked_for_during_another_lengthens_it_to_the_longer_and_never_adds()
    {
        var (scene, striker, _) = Make(atFrame: 2, frames: 3);
        scene.Step(1f / 60f);
        scene.Step(1f / 60f); // frame 2 asks for 3
        scene.Step(1f / 60f); // held (2 left)
        Time.HitStop(2);      // asks for 2 more: still 2 left, not 4
        for (int i = 0; i < 10; i++) scene.Step(1f / 60f);
        Assert.Equal(3, striker.seen.Count(s => s.held));

        var (scene2, striker2, _) = Make(atFrame: 2, frames: 3, enabled: false);
        for (int i = 0; i < 10; i++) scene2.Step(1f / 60f);
        Assert.DoesNotContain(striker2.seen, s => s.held || s.world != s.dt);
    }
}
