using ForgeClasses;

/// <summary>
/// An ore nugget inside a rock. It rides along with its rock, falls as a physics body once the rock is
/// gone, and hands itself to the stage machine when it drops into the crucible.
/// </summary>
public sealed class OreNugget : SceneComponent
{
    public const string TintProperty = "_MainTextureTint";
    public const string NoiseOffsetProperty = "_NoiseOffset";
    public const string HeatProperty = "_Heat";

    /// <summary>Mining is over: nuggets that have not reached the crucible remove themselves.</summary>
    public static bool SelfDestruct;

    public ForgeMaterial forgeMaterial = new();
    /// <summary>The rock this nugget sits in.</summary>
    public SceneObject? rock;
    /// <summary>The rock is gone and the nugget is falling under physics.</summary>
    public bool rockDestroyed;
    /// <summary>The nugget has reached the crucible.</summary>
    public bool triggerEntered;
    /// <summary>Surface of the collider the nugget gets when it starts to fall.</summary>
    public PhysicsMaterial? physicMaterial;
    public MeshRenderer? mr;

    private RigidBody? _body;

    protected override void Awake() => mr = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (SelfDestruct && !triggerEntered)
        {
            if (SceneObject.IsAlive(rock)) GameStageHandler.instance!.RemoveAndDestroyRock(rock!.GetComponent<BreakableRock>()!);
            Destroy(sceneObject);
            return;
        }
        if (!rockDestroyed)
        {
            if (rock != null) transform.position = rock.transform.position;
            return;
        }
        // On its way down a nugget must not fall asleep against a piece or a rock that is later taken away.
        if (!triggerEntered) _body?.WakeUp();
    }

    public void SetMaterial(ForgeMaterial material)
    {
        forgeMaterial = material;
        mr!.material!.SetColor(TintProperty, material.color);
    }

    /// <summary>Seconds a freed nugget's hop takes to reach the funnel's hole.</summary>
    public const float HopSeconds = 0.7f;
    /// <summary>How far above the hole the hop aims, so the nugget drops through it.</summary>
    public const float HopAboveHole = 0.15f;

    /// <summary>The rock has lost its last piece: it goes in a puff of dust, and the nugget hops towards the hole.</summary>
    public void SetRockDestroyed()
    {
        // The rock's repeated check may find it empty again before it is gone at the end of the frame.
        if (rockDestroyed) return;
        var stage = GameStageHandler.instance!;
        if (rock != null && rock.GetComponent<BreakableRock>() is { } owner) stage.RemoveAndDestroyRock(owner);
        rockDestroyed = true;
        var sphere = sceneObject.AddComponent<SphereCollider>();
        sphere.material = physicMaterial;
        _body = sceneObject.AddComponent<RigidBody>();
        stage.pickaxe?.Dust(transform.position);
        if (stage.rockPlatform != null)
        {
            var hole = stage.rockPlatform.transform.TransformPoint(new Vector3(0f, MiningStation.HoleY + HopAboveHole, 0f));
            _body.velocity = HopVelocity(transform.position, hole, HopSeconds, Physics.gravity);
        }
    }

    /// <summary>The start velocity of a throw from <paramref name="from"/> that reaches <paramref name="to"/> after <paramref name="seconds"/> under <paramref name="gravity"/>.</summary>
    public static Vector3 HopVelocity(Vector3 from, Vector3 to, float seconds, Vector3 gravity)
        => (to - from) / seconds - gravity * (0.5f * seconds);

    /// <summary>Glows with the crucible's heat and shrinks away as it melts; fully melted, it is gone.</summary>
    public void Melt(float heat, float melt)
    {
        mr!.material!.SetFloat(HeatProperty, heat);
        if (melt > 0f)
        {
            float s = BreakableRock.oreNuggetSize * (1f - MathF.Min(melt, 1f));
            transform.localScale = new Vector3(s, s, s);
        }
        if (melt >= 1f)
        {
            GameStageHandler.instance!.oreNuggets.Remove(this);
            Destroy(sceneObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerEntered) return;
        triggerEntered = true;
        Sfx.Play(GameSound.NuggetLand);
        GameStageHandler.DroppedNugget = this;
    }
}
