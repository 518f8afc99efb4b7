/*
 * Sets up one stretched ParticleSystem on a moved and turned object and checks the two ends that
 * StreakEnds returns, with the particle simulated in world and in local space.
 */
namespace Emberwick.Engine.Tests.Rendering;

/// <summary>Stretched particles: a streak behind each along its velocity, its length kept in bounds.</summary>
public class ParticleStreakTests
{
    /// <summary>
    /// The length is speed times scale, held between min and max: 2 × 0.01 = 0.02 stays, 0.1 × 0.01
    /// = 0.001 is raised to 0.005, and 20 × 0.01 = 0.2 is cut to 0.05.
    /// </summary>
    [Theory]
    // speed, velocity scale, min, max, expected length
    [InlineData(2f, 0.01f, 0.005f, 0.05f, 0.02f)]
    [InlineData(0.1f, 0.01f, 0.005f, 0.05f, 0.005f)]
    [InlineData(20f, 0.01f, 0.005f, 0.05f, 0.05f)]
    [InlineData(0f, 0.01f, 0.005f, 0.05f, 0.005f)]
    public void A_streak_trails_its_particle_along_the_velocity_within_its_bounds(float speed, float scale, float min, float max, float expected)
    {
        Time.Reset();
        Scene.Active = new Scene("streaks") { rethrowErrors = true };
        var o = new SceneObject("fx");
        // The offset and the quarter turn make local and world results differ, so a missed
        // transform shows.
        o.transform.position = new Vector3(1f, 2f, 3f);
        o.transform.rotation = Rotations.Euler(0f, 90f, 0f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.renderMode = ParticleSystem.RenderMode.Stretched;
        ps.velocityScale = scale;
        ps.minStreakLength = min;
        ps.maxStreakLength = max;
        var dir = Vector3.Normalize(new Vector3(1f, 2f, -0.5f));
        foreach (var space in new[] { ParticleSystem.SimulationSpace.World, ParticleSystem.SimulationSpace.Local })
        {
            ps.simulationSpace = space;
            var p = new ParticleSystem.Particle { position = new Vector3(0.2f, 0f, 0f), velocity = dir * speed, lifetime = 1f };
            var (head, tail) = ps.StreakEnds(p);
            var worldPos = space == ParticleSystem.SimulationSpace.World ? p.position : o.transform.TransformPoint(p.position);
            Assert.True(Vector3.Distance(head, worldPos) < 1e-5f);
            Assert.Equal(expected, Vector3.Distance(head, tail), 4);
            var worldDir = space == ParticleSystem.SimulationSpace.World ? dir : o.transform.TransformDirection(dir);
            // A particle at rest has no direction, so its shortest streak points straight down in
            // world space.
            var back = speed > 0f ? -worldDir : -Vector3.UnitY;
            Assert.True(Vector3.Dot(Vector3.Normalize(tail - head), back) > 0.9999f, $"{space}: the tail lies behind the head");
        }
    }
}
