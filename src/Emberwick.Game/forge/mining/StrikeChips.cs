/// <summary>The spray of stone chips where the pickaxe meets a rock: seen on every strike that lands.</summary>
public static class StrikeChips
{
    public const int ChipsPerStrike = 10;

    /// <summary>A stopped burst system in world space; the pickaxe moves it to each strike and emits.</summary>
    public static ParticleSystem Build(Transform parent)
    {
        var o = new SceneObject("StrikeChips", parent);
        var chips = o.AddComponent<ParticleSystem>();
        chips.playOnAwake = false;
        chips.looping = false;
        chips.emissionRate = 0f;
        chips.maxParticles = 120;
        chips.shape = ParticleSystem.ShapeType.Sphere;
        chips.radius = 0.05f;
        chips.startLifetime = new ParticleSystem.MinMax(0.35f, 0.7f);
        chips.startSpeed = new ParticleSystem.MinMax(1.5f, 3.5f);
        chips.startSize = new ParticleSystem.MinMax(0.03f, 0.07f);
        chips.startColor = new Color(0.62f, 0.56f, 0.5f);
        chips.gravityModifier = 1.2f;
        chips.sizeOverLifetime = new Vector2(1f, 0.5f);
        chips.simulationSpace = ParticleSystem.SimulationSpace.World;
        chips.blending = ParticleSystem.BlendMode.Alpha;
        return chips;
    }
}
