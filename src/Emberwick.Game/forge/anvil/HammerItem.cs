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

        // A map made flat from the start has nothing left to straighten.
        progress = maxGrayDisplacement > 0f ? TextureUtilities.GetTotalDistanceFromGray(map) / maxGrayDisplacement : 0f;
        material.SetFloat(HeatProperty, progress);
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
