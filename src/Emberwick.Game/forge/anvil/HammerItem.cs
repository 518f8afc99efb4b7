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

    /// <summary>Below this heat the blade is cold and nothing glows.</summary>
    public const float ColdHeat = 0.001f;
    /// <summary>Glow of a section still bent, before its heat and bend add to it: orange-red, however small the bend.</summary>
    public const float GlowFloor = 0.35f;
    /// <summary>Glow added by the blade's heat (the share of its unevenness still left).</summary>
    public const float GlowPerHeat = 0.2f;
    /// <summary>Glow added per unit of a section's bend, so each strike on it shows as a cooler colour.</summary>
    public const float GlowPerBend = 2.0f;

    /// <summary>
    /// How brightly section <paramref name="row"/> glows, 0 dark to 1 white-hot, exactly as the blade shader
    /// draws it (Blade.frag reads the same row unblended with the same formula): a section still bent (more
    /// than the over-hit tolerance off straight) glows at least orange-red, brighter with the blade's heat
    /// and with its own bend; a straight section does not glow at all, so it goes dark on the strike that
    /// straightens it. A cold blade (heat under <see cref="ColdHeat"/>) does not glow.
    /// </summary>
    public float SectionGlow(int row)
    {
        var material = meshRenderer?.material;
        var map = material?.GetTexture(HeightMapProperty);
        if (material == null || map == null || row < 0 || row >= map.height) return 0f;
        return Glow(map.GetPixel(0, row).r, material.GetFloat(HeatProperty));
    }

    /// <summary>The glow of a section of grey <paramref name="grey"/> on a blade of heat <paramref name="heat"/> (the shader's formula).</summary>
    public static float Glow(float grey, float heat)
    {
        // The map keeps 8-bit greys, so a straightened section reads a hair off 0.5: within the over-hit tolerance is straight.
        float off = MathF.Abs(grey - TextureUtilities.Straight);
        if (off <= OverHitTolerance || heat < ColdHeat) return 0f;
        return MathF.Min(GlowFloor + GlowPerHeat * Math.Clamp(heat, 0f, 1f) + GlowPerBend * off, 1f);
    }

    /// <summary>
    /// The glow as it stands in Blade.frag, line for line (blanks squeezed), between "// SectionGlow begin" and
    /// "// SectionGlow end", built from the constants <see cref="Glow"/> uses; a test holds the shader to it.
    /// </summary>
    public static string[] GlowShaderLines =>
    [
        "int rows = textureSize(_HeightMapZ, 0).y;",
        "int row = clamp(int(floor(fragAlong * float(rows))), 0, rows - 1);",
        "float off = abs(texelFetch(_HeightMapZ, ivec2(0, row), 0).r - 0.5);",
        $"float glow = off > {Glsl(OverHitTolerance)} && _Heat >= {Glsl(ColdHeat)} ? min({Glsl(GlowFloor)} + {Glsl(GlowPerHeat)} * clamp(_Heat, 0.0, 1.0) + {Glsl(GlowPerBend)} * off, 1.0) : 0.0;",
    ];

    /// <summary>A constant as GLSL writes it (always with a decimal point).</summary>
    internal static string Glsl(float v) => v.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>True while section <paramref name="row"/> still needs hammering: it glows.</summary>
    public bool NeedsHammering(int row) => SectionGlow(row) > 0f;

    /// <summary>
    /// A point that <see cref="Smack"/> reads as section <paramref name="row"/>: on the blade's line, at the middle
    /// of that row of the map by Smack's own measure (the blade model's world Z and its length along Z).
    /// </summary>
    public Vector3 PointOnRow(int row)
    {
        var blade = ActiveBlade();
        var r = blade?.GetComponent<MeshRenderer>();
        if (blade == null || r == null) return transform.position;
        var b = r.bounds;
        float z = blade.transform.position.Z + (Math.Clamp(row, 0, MapRows - 1) + 0.5f) / MapRows * b.size.Z;
        return new Vector3(b.center.X, b.max.Y, z);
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
