/// <summary>
/// What flies where the pickaxe meets a rock: stone chips and short spark streaks on every strike that
/// lands, and a cloud of dust where a rock falls apart.
/// </summary>
public static class StrikeChips
{
    public const int ChipsPerStrike = 10;
    public const int SparksPerStrike = 9;
    public const int DustPerBreak = 18;
    /// <summary>Half-angle of the sparks' cone, degrees.</summary>
    public const float SparkSpread = 45f;

    /// <summary>The sparks' cone axis for a strike along <paramref name="ray"/>: up, square to the line of sight.</summary>
    public static Vector3 SparkAxis(Vector3 ray)
    {
        var d = Vectors.Normalized(ray);
        var up = Vector3.UnitY - d * Vector3.Dot(Vector3.UnitY, d);
        return up.LengthSquared() > 1e-6f ? Vector3.Normalize(up) : Vector3.UnitZ;
    }

    /// <summary>A stopped burst system in world space; the pickaxe moves it to each strike and emits.</summary>
    public static ParticleSystem Build(Transform parent)
    {
        var chips = Burst("StrikeChips", parent, 120);
        chips.shape = ParticleSystem.ShapeType.Sphere;
        chips.radius = 0.05f;
        chips.startLifetime = new ParticleSystem.MinMax(0.35f, 0.7f);
        chips.startSpeed = new ParticleSystem.MinMax(1.5f, 3.5f);
        chips.startSize = new ParticleSystem.MinMax(0.03f, 0.07f);
        chips.startColor = new Color(0.62f, 0.56f, 0.5f);
        chips.gravityModifier = 1.2f;
        chips.sizeOverLifetime = new Vector2(1f, 0.5f);
        chips.blending = ParticleSystem.BlendMode.Alpha;
        return chips;
    }

    /// <summary>
    /// Steel on stone: hot streaks a few pixels long, stretched along their flight (through the rocks' close
    /// lens, 0.033 to 0.042 units is 5 to 6.4 pixels of a view 540 wide seen side on, 3 to 6 as they fly).
    /// </summary>
    public static ParticleSystem BuildSparks(Transform parent)
    {
        var sparks = Burst("StrikeSparks", parent, 90);
        // A cone the pickaxe turns across the view at each strike: streaks flying at the camera would be dots.
        sparks.shape = ParticleSystem.ShapeType.Cone;
        sparks.coneAngle = SparkSpread;
        sparks.radius = 0.03f;
        sparks.startLifetime = new ParticleSystem.MinMax(0.12f, 0.3f);
        sparks.startSpeed = new ParticleSystem.MinMax(2.5f, 5f);
        sparks.startSize = new ParticleSystem.MinMax(0.006f, 0.009f);
        sparks.startColor = new Color(1f, 0.86f, 0.55f);
        sparks.colorOverLifetime = new Gradient(
            new Gradient.Key(0f, new Color(1f, 1f, 0.9f)),
            new Gradient.Key(1f, new Color(1f, 0.45f, 0.1f, 0.4f)));
        sparks.gravityModifier = 0.8f;
        sparks.renderMode = ParticleSystem.RenderMode.Stretched;
        sparks.velocityScale = 0.0083f;
        sparks.minStreakLength = 0.033f;
        sparks.maxStreakLength = 0.042f;
        sparks.blending = ParticleSystem.BlendMode.Additive;
        return sparks;
    }

    /// <summary>Grey-brown puffs that spread and settle where a rock has broken up.</summary>
    public static ParticleSystem BuildDust(Transform parent)
    {
        var dust = Burst("RockDust", parent, 60);
        dust.shape = ParticleSystem.ShapeType.Sphere;
        dust.radius = 0.35f;
        dust.startLifetime = new ParticleSystem.MinMax(0.6f, 1.1f);
        dust.startSpeed = new ParticleSystem.MinMax(0.3f, 0.9f);
        dust.startSize = new ParticleSystem.MinMax(0.25f, 0.45f);
        dust.startColor = new Color(0.7f, 0.64f, 0.56f, 0.55f);
        dust.colorOverLifetime = new Gradient(
            new Gradient.Key(0f, new Color(1f, 1f, 1f, 0.9f)),
            new Gradient.Key(1f, new Color(1f, 1f, 1f, 0f)));
        dust.sizeOverLifetime = new Vector2(0.6f, 1.8f);
        dust.gravityModifier = -0.02f;
        dust.drag = 2.5f;
        dust.blending = ParticleSystem.BlendMode.Alpha;
        return dust;
    }

    private static ParticleSystem Burst(string name, Transform parent, int max)
    {
        var o = new SceneObject(name, parent);
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.looping = false;
        ps.emissionRate = 0f;
        ps.maxParticles = max;
        ps.simulationSpace = ParticleSystem.SimulationSpace.World;
        return ps;
    }
}
