/// <summary>
/// The blade shader's bend on the CPU: where <c>assets/shaders/Blade.vert</c> draws each point of a blade
/// model, and which section of the damage map a drawn point belongs to. The one copy of the shader's formula
/// in C#; the hammer's hit test and the built-in player's aim go through it (<see cref="DrawnBlade"/>), and
/// a test holds the shader's lines to <see cref="ShaderLines"/>.
/// </summary>
/// <remarks>
/// In the shader: along = local z × the model's Z scale ÷ "_MeshLengthZ"; grey = the map read bilinearly at
/// (0.5, along clamped to [0, 1]); bend = grey − 0.5; hold = smoothstep(0, 0.1, along) (the blade is held
/// straight at its base); the vertex moves by (0.9 × bend, |bend|, 0) × "_BendStrength" × hold in the
/// model's own space. Z never moves, so a drawn point's section is read from its local z alone; the
/// fragment shader's glow reads that section's row of the map unblended (see <see cref="HammerItem.SectionGlow"/>).
/// </remarks>
public static class BladeBend
{
    public const string StrengthProperty = "_BendStrength";
    /// <summary>The shader's default for "_BendStrength", used when the material does not set it.</summary>
    public const float DefaultStrength = 0.6f;
    /// <summary>Sideways share of the bend: a section moves 0.9 × bend along the blade's X for every bend up.</summary>
    public const float SideShare = 0.9f;
    /// <summary>Over this fraction of its length from the base the blade is held straight (smoothstep).</summary>
    public const float HoldLength = 0.1f;

    /// <summary>
    /// The displacement as it stands in Blade.vert, line for line (blanks squeezed), between the lines
    /// "// BladeBend begin" and "// BladeBend end", built from the constants used here (the default of
    /// "_BendStrength" is the shader's initialiser). A change to one side without the other fails a test.
    /// </summary>
    public static string[] ShaderLines =>
    [
        "float along = vertexPosition.z * length(matModel[2].xyz) / max(_MeshLengthZ, 0.001);",
        "float grey = texture(_HeightMapZ, vec2(0.5, clamp(along, 0.0, 1.0))).r;",
        "float bend = grey - 0.5;",
        $"float hold = smoothstep(0.0, {HammerItem.Glsl(HoldLength)}, along);",
        $"vec3 p = vertexPosition + vec3({HammerItem.Glsl(SideShare)} * bend, abs(bend), 0.0) * _BendStrength * hold;",
    ];

    /// <summary>The largest sideways and upward move any section can make (grey 0 or 1), with the default strength.</summary>
    public static Vector2 MaxOffset => new(SideShare * 0.5f * DefaultStrength, 0.5f * DefaultStrength);

    /// <summary>Fraction along the blade of a model-space z, as the shader has it.</summary>
    public static float Along(float localZ, float scaleZ, float meshLength) => localZ * scaleZ / MathF.Max(meshLength, 0.001f);

    /// <summary>
    /// The grey the shader reads at <paramref name="along"/>: the map sampled as OpenGL does at (0.5, along
    /// clamped), bilinear or point by the map's filter and clamped to its edge rows; no map reads straight.
    /// </summary>
    public static float Grey(Texture2D? map, float along)
        => map == null ? TextureUtilities.Straight : map.GetPixelBilinear(0.5f, Math.Clamp(along, 0f, 1f)).r;

    /// <summary>GLSL's smoothstep(0, <see cref="HoldLength"/>, along).</summary>
    public static float Hold(float along)
    {
        float t = Math.Clamp(along / HoldLength, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The move of a model-space point at <paramref name="along"/> with the map reading <paramref name="grey"/> there.</summary>
    public static Vector3 Offset(float grey, float along, float strength)
    {
        float bend = grey - 0.5f;
        return new Vector3(SideShare * bend, MathF.Abs(bend), 0f) * strength * Hold(along);
    }

    /// <summary>The material's inputs to the bend, read as the shader reads them (defaults where unset).</summary>
    public readonly record struct Inputs(Texture2D? map, float meshLength, float strength)
    {
        public static Inputs Of(Material material) => new(
            material.GetTexture(HammerItem.HeightMapProperty),
            material.HasProperty(HammerItem.MeshLengthProperty) ? material.GetFloat(HammerItem.MeshLengthProperty) : 1f,
            material.HasProperty(StrengthProperty) ? material.GetFloat(StrengthProperty) : DefaultStrength);

        /// <summary>Where the shader draws model-space point <paramref name="local"/> of a model with Z scale <paramref name="scaleZ"/>.</summary>
        public Vector3 Displace(Vector3 local, float scaleZ)
        {
            float along = Along(local.Z, scaleZ, meshLength);
            return local + Offset(Grey(map, along), along, strength);
        }
    }

    /// <summary>The length of the model's Z axis in the world: the shader's length(matModel[2].xyz).</summary>
    public static float ScaleZ(Matrix4x4 localToWorld) => new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length();
}
