/// <summary>
/// The stage the finished sword is shown on: a turntable under it, rays fanning out behind it and a glow
/// round it, lit in the colour of the sword's rarity. It lives on the sparkles' object, so it comes on with
/// them at the arrival and goes when the sword leaves; while it is on, the banner behind steps back.
/// </summary>
public sealed class ShowOffStage : SceneComponent
{
    /// <summary>Degrees a second the turntable and the rays turn.</summary>
    public const float TableTurn = 30f, RaysTurn = 9f;

    public Transform? turntable;
    public Transform? rays;
    public MeshRenderer? glow, rayRenderer, rim;
    public Light? keyLight, rarityLight;
    public SceneObject? banner;

    /// <summary>The colour the stage is lit in now: the rarity's, at full brightness.</summary>
    public Color colour { get; private set; } = Color.white;
    public int rarity { get; private set; } = -1;

    protected override void OnEnable()
    {
        var item = GameStageHandler.instance?.currentItem;
        rarity = item?.GetRarity() ?? 0;
        colour = StageColour(RarityColour(rarity));
        var glowColour = new Color(colour.r * 0.4f, colour.g * 0.4f, colour.b * 0.4f, 1f);
        glow?.material?.SetColor("_EmissionColor", glowColour);
        rayRenderer?.material?.SetColor("_EmissionColor", new Color(colour.r * 0.2f, colour.g * 0.2f, colour.b * 0.2f, 1f));
        rim?.material?.SetColor("_EmissionColor", new Color(colour.r * 0.8f, colour.g * 0.8f, colour.b * 0.8f, 1f));
        if (rarityLight != null) rarityLight.color = colour;
        Show(true);
    }

    protected override void OnDisable() => Show(false);

    private void Show(bool on)
    {
        banner?.SetActive(!on);
        turntable?.sceneObject.SetActive(on);
        rays?.sceneObject.SetActive(on);
        glow?.sceneObject.SetActive(on);
        keyLight?.sceneObject.SetActive(on);
        rarityLight?.sceneObject.SetActive(on);
    }

    protected override void Update()
    {
        if (turntable != null) turntable.localEulerAngles = new Vector3(0f, turntable.localEulerAngles.Y + TableTurn * Time.deltaTime, 0f);
        if (rays != null) rays.localEulerAngles = new Vector3(0f, 0f, rays.localEulerAngles.Z + RaysTurn * Time.deltaTime);
    }

    /// <summary>The rarity's colour as the interface shows it (grey, green, blue, purple), white for an unknown one.</summary>
    public static Color RarityColour(int rarity)
    {
        var colours = UIHandler.instance?.rarityColors;
        return colours != null && rarity >= 0 && rarity < colours.Length ? colours[rarity] : Color.white;
    }

    /// <summary>A colour of the same hue at full brightness: the interface's are darkened for text on a pale ribbon.</summary>
    public static Color StageColour(Color c)
    {
        float top = MathF.Max(c.r, MathF.Max(c.g, c.b));
        return top > 1e-4f ? new Color(c.r / top, c.g / top, c.b / top, 1f) : Color.white;
    }
}
