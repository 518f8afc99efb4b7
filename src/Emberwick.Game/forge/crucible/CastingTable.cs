/// <summary>
/// The sword mould on the casting table. It shows the chosen blade and hilt like any sword, but keeps its
/// big collider as placed, since the mould stays put on the table.
/// </summary>
public sealed class CastingTable : Sword
{
    public static CastingTable? instance;

    protected override void Awake()
    {
        if (SceneSingleton.IsTaken(instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
    }

    /// <summary>Replaces the plain sword's set-up, which would switch the big collider off.</summary>
    protected override void Start()
    {
        // The mould's box stays as authored: nothing to set up before the first frame.
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
