/// <summary>
/// A rock of loose pieces around one ore nugget. It falls onto the rock platform and stays where it lands;
/// pieces left hanging on at most one neighbour drop off, and when the last piece is gone the nugget falls.
/// </summary>
public sealed class BreakableRock : SceneComponent
{
    public const string PlatformName = "RockPlatform";
    public const float FloaterCheckPeriod = 0.1f;

    /// <summary>Uniform scale of new nuggets; the stage machine sets it from the crucible's capacity.</summary>
    public static float oreNuggetSize = 0.35f;

    public Template? oreNuggetObject;
    public OreNugget? oreNuggetInstance;

    protected override void Start()
    {
        float r1 = Random.value, r2 = Random.value, r3 = Random.value;
        var nugget = oreNuggetObject!.Instantiate<OreNugget>(transform.position, Rotations.Euler(360f * r1, 360f * r2, 360f * r3));
        nugget.transform.localScale = new Vector3(oreNuggetSize, oreNuggetSize, oreNuggetSize);
        nugget.mr!.material!.SetFloat(OreNugget.NoiseOffsetProperty, Random.Range(-10000, 10000));
        nugget.SetMaterial(MaterialDatabase.instance!.GetRandomMaterialWithRarity());
        nugget.rock = sceneObject;
        oreNuggetInstance = nugget;
        InvokeRepeating(nameof(FloaterCheck), FloaterCheckPeriod, FloaterCheckPeriod);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.sceneObject.name != PlatformName) return;
        // Landed: the pieces become static colliders where they lie.
        var body = GetComponent<RigidBody>();
        if (body != null) Destroy(body);
    }

    /// <summary>Drops the pieces that no longer rest on anything, and the nugget once none are left.</summary>
    public void FloaterCheck()
    {
        if (transform.childCount == 0) oreNuggetInstance?.SetRockDestroyed();
        // A piece taken off shifts the next one into its index, so that one waits for the next pass.
        for (int i = 0; i < transform.childCount; i++)
        {
            var piece = transform.GetChild(i);
            if (piece.sceneObject.GetComponent<RigidBody>() != null) continue;
            var half = piece.sceneObject.GetComponent<Renderer>()!.bounds.extents * 0.5f * 1.05f;
            // The piece itself and at most one neighbour: nothing holds it up.
            if (Physics.BoxCastAll(piece.position, half, -Vector3.UnitY, piece.rotation, 0f).Length > 2) continue;
            piece.SetParent(null, true);
            piece.sceneObject.AddComponent<RigidBody>();
            Sfx.Play(GameSound.RockPiecesFall);
            piece.sceneObject.AddComponent<Fader>();
        }
    }

    /// <summary>Holds the rock almost still; for scene events such as an animation's.</summary>
    public void LockDrag()
    {
        var body = GetComponent<RigidBody>();
        if (body == null) return;
        body.drag = 100f;
        body.angularDrag = 100f;
    }
}
