/// <summary>A steel bar dropped into the crucible; it melts like an ore nugget and leaves when it falls out of the world.</summary>
public sealed class Steel : SceneComponent
{
    /// <summary>Below this height a bar has fallen out of the forge.</summary>
    private const float LostHeight = -5f;

    public Renderer? meshRenderer;

    protected override void Awake() => meshRenderer = GetComponent<Renderer>() ?? GetComponentInChildren<Renderer>(true);

    protected override void Update()
    {
        if (transform.position.Y >= LostHeight) return;
        GameStageHandler.instance?.steelBars.Remove(this);
        Destroy(sceneObject);
    }

    /// <summary>Glows with the heat and, once melting, shrinks from the nugget size to nothing.</summary>
    public void Melt(float heat, float melt)
    {
        meshRenderer?.material?.SetFloat("_Heat", heat);
        if (melt > 0f) transform.localScale = Vector3.One * (BreakableRock.oreNuggetSize * (1f - MathF.Min(melt, 1f)));
        if (melt >= 1f)
        {
            GameStageHandler.instance?.steelBars.Remove(this);
            Destroy(sceneObject);
        }
    }
}
