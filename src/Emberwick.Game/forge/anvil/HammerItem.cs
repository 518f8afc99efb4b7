/// <summary>
/// The damage map of the blade on the anvil: eight grey rows from the blade's base to its tip, bound to the
/// blade shader, which bends each section by its distance from straight. Strikes pull rows back to straight
/// and cool the blade.
/// </summary>
public sealed class HammerItem : SceneComponent
{
    public const string HeightMapProperty = "_HeightMapZ";
    public const string MeshLengthProperty = "_MeshLengthZ";
    public const string HeatProperty = "_Heat";
    public const int MapRows = 8;
    public const float NoiseScale = 20f;
    public const float HitForcePerPower = 0.05f;
    /// <summary>A section this close to straight is struck in vain.</summary>
    public const float OverHitTolerance = 0.01f;

    /// <summary>The active blade model's renderer.</summary>
    public MeshRenderer? meshRenderer;
    /// <summary>The map's total unevenness right after it was made.</summary>
    public float maxGrayDisplacement;

    private SceneObject? ActiveBlade() => GetComponent<Sword>()?.GetActiveBlade();

    /// <summary>A fresh, uneven map for the active blade; a hot blade.</summary>
    public void Initialize() => MakeMap(setLength: true);

    /// <summary>As <see cref="Initialize"/>, keeping the mesh length the shader has.</summary>
    public void ResetDamage() => MakeMap(setLength: false);

    private void MakeMap(bool setLength)
    {
        var blade = ActiveBlade();
        if (blade == null) return;
        meshRenderer = blade.GetComponent<MeshRenderer>();
        if (meshRenderer == null) return;
        float hiltFraction = (transform.childCount > 0 ? transform.GetChild(0).localPosition.Z : 0f) + 1f;
        var map = TextureUtilities.MakeNoiseMap(hiltFraction, NoiseScale, 1, MapRows);
        maxGrayDisplacement = TextureUtilities.GetTotalDistanceFromGray(map);
        var material = meshRenderer.material!;
        material.SetTexture(HeightMapProperty, map);
        if (setLength)
        {
            var b = meshRenderer.bounds;
            material.SetFloat(MeshLengthProperty, Vector3.Distance(b.min, b.max));
        }
        material.SetFloat(HeatProperty, 1f);
    }

    /// <summary>
    /// One strike at <paramref name="point"/>: straightens the section under it by the impact multiplier × 0.05.
    /// <paramref name="progress"/> is the fraction of the first unevenness still left (1 at the start, 0 when
    /// straight); <paramref name="overHit"/> tells the section was straight already.
    /// </summary>
    public void Smack(Vector3 point, out float progress, out bool overHit, float impactMultiplier)
    {
        progress = 0f;
        overHit = false;
        var blade = ActiveBlade();
        if (blade == null) return;
        meshRenderer = blade.GetComponent<MeshRenderer>();
        if (meshRenderer == null) return;
        var material = meshRenderer.material!;
        if (material.GetTexture(HeightMapProperty) == null) Initialize();
        var map = material.GetTexture(HeightMapProperty)!;

        float length = meshRenderer.bounds.size.Z;
        float f = length > 0f ? (point.Z - blade.transform.position.Z) / length : 0f;
        overHit = MathF.Abs(TextureUtilities.GetGrayAtPercent(map, f) - TextureUtilities.Straight) <= OverHitTolerance;
        material.SetTexture(HeightMapProperty, TextureUtilities.AlterMap(map, f, impactMultiplier * HitForcePerPower));

        // A map made flat from the start has nothing left to straighten; nor has one whose every section is
        // straight within the tolerance: its 8-bit greys cannot hold 0.5, and what they keep off it can be
        // more than 8 % of a blade that started nearly flat, which would then never be done.
        progress = maxGrayDisplacement > 0f && !AllStraight(map) ? TextureUtilities.GetTotalDistanceFromGray(map) / maxGrayDisplacement : 0f;
        material.SetFloat(HeatProperty, progress);
    }

    private static bool AllStraight(Texture2D map)
    {
        for (int y = 0; y < map.height; y++)
            if (MathF.Abs(map.GetPixel(0, y).r - TextureUtilities.Straight) > OverHitTolerance) return false;
        return true;
    }

    /// <summary>
    /// How brightly section <paramref name="row"/> glows, 0 dark to 1 white-hot, as the blade shader draws it:
    /// a little with the blade's heat; a section still bent at least orange-red, brighter the more it is bent.
    /// </summary>
    public float SectionGlow(int row)
    {
        var material = meshRenderer?.material;
        var map = material?.GetTexture(HeightMapProperty);
        if (material == null || map == null || row < 0 || row >= map.height) return 0f;
        float heat = Math.Clamp(material.GetFloat(HeatProperty), 0f, 1f);
        if (heat < 0.001f) return 0f;
        // The shader holds the blade straight over its first tenth, where it is gripped.
        float along = (row + 0.5f) / map.height;
        float hold = Mathf.SmoothStep(0f, 1f, Math.Clamp(along / 0.1f, 0f, 1f));
        // The map keeps 8-bit greys, so a straightened section reads a hair off 0.5: within the over-hit tolerance is straight.
        float off = MathF.Abs(map.GetPixel(0, row).r - TextureUtilities.Straight);
        float bend = (off <= OverHitTolerance ? 0f : off) * hold;
        // Any bend left shows at least orange-red, however small.
        return Math.Clamp(0.3f * heat + (bend > 0f ? 0.35f + 3f * bend : 0f), 0f, 1f);
    }

    /// <summary>The glow every section has from the blade's heat alone; a section brighter than this is still bent.</summary>
    public float BaseGlow()
    {
        var material = meshRenderer?.material;
        if (material == null) return 0f;
        float heat = Math.Clamp(material.GetFloat(HeatProperty), 0f, 1f);
        return heat < 0.001f ? 0f : 0.3f * heat;
    }

    /// <summary>The finished blade: perfectly straight and cold.</summary>
    public void FixDamage()
    {
        var blade = ActiveBlade();
        if (blade == null) return;
        meshRenderer = blade.GetComponent<MeshRenderer>();
        if (meshRenderer == null) return;
        var material = meshRenderer.material!;
        material.SetTexture(HeightMapProperty, TextureUtilities.MakeBlankTexture(1, MapRows, new Color(0.5f, 0.5f, 0.5f, 1f)));
        material.SetFloat(HeatProperty, 0f);
    }
}
