using System.Globalization;
using System.Text.RegularExpressions;
using Emberwick.Engine;
using Raylib_cs;

namespace Emberwick.Desktop.Rendering;

/// <summary>
/// A GLSL program loaded from assets/shaders/NAME.vert and NAME.frag, with the material properties it
/// declares: every uniform whose name starts with '_' is fed from the material property of that name, or
/// from the default written as its initialiser (samplers: a "// default: white|black|grey" comment).
/// </summary>
internal sealed partial class ShaderProgram : IDisposable
{
    public enum UniformKind { Float, Vec2, Vec3, Vec4, Int, Sampler }

    public sealed class MaterialUniform
    {
        public required string name;
        public required UniformKind kind;
        public int location;
        public Vector4 fallback;
        /// <summary>Texture slot (raylib material map index) of a sampler.</summary>
        public int slot = -1;
        public string fallbackTexture = "white";
        public Vector4 last = new(float.NaN);
    }

    // Material map slots raylib binds as 2D textures (the others are cube maps).
    private static readonly int[] TextureSlots = [0, 1, 2, 3, 4, 5, 6, 10, 11];

    public Shader shader;
    public readonly string name;
    public readonly List<MaterialUniform> uniforms = new();
    public int shadowSlot = -1;
    public int lastFrame = -1;
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    private ShaderProgram(string name, Shader shader)
    {
        this.name = name;
        this.shader = shader;
    }

    [GeneratedRegex(@"^\s*uniform\s+(float|vec2|vec3|vec4|int|sampler2DShadow|sampler2D)\s+(\w+)\s*(?:=\s*([^;]+))?;(.*)$", RegexOptions.Multiline)]
    private static partial Regex UniformLine();

    /// <summary>Most point lights a program reads; the renderer sends no more.</summary>
    public const int MaxPointLights = 6;

    [GeneratedRegex(@"^[ \t]*#include[ \t]+""([A-Za-z0-9_]+\.glsl)""[ \t]*$", RegexOptions.Multiline)]
    private static partial Regex IncludeLine();

    // Expanded sources, kept to build the program's variants from (the variants have none of their own).
    private string _vs = "", _fs = "";
    private bool _usesPointLights, _usesShadows;
    private ShaderProgram?[]? _variants;

    /// <summary>
    /// Loads the program with every point light and the shadow, or returns null (with a warning) when its
    /// files are missing or do not compile. <see cref="Variant"/> gives the same program for fewer lights
    /// or without the shadow.
    /// </summary>
    public static ShaderProgram? Load(string name) => Load(name, null);

    /// <summary>Loads the program with <paramref name="defines"/> (lines of #define) put after its #version line.</summary>
    public static ShaderProgram? Load(string name, string? defines)
    {
        string vsPath = Assets.Path("shaders/" + name + ".vert"), fsPath = Assets.Path("shaders/" + name + ".frag");
        if (!File.Exists(vsPath) || !File.Exists(fsPath))
        {
            Log.Warning($"Shader '{name}' not found in {Path.GetDirectoryName(vsPath)}");
            return null;
        }
        string? vs = Source(name, "vert"), fs = Source(name, "frag");
        if (vs == null || fs == null) return null;
        var p = Compile(name, vs, fs, defines ?? Defines(MaxPointLights, true));
        if (p == null || defines != null) return p;
        p._vs = vs;
        p._fs = fs;
        p._usesPointLights = (vs + fs).Contains("EW_POINT_LIGHTS", StringComparison.Ordinal);
        p._usesShadows = (vs + fs).Contains("EW_SHADOWS", StringComparison.Ordinal);
        p._variants = new ShaderProgram?[(MaxPointLights + 1) * 2];
        p._variants[VariantIndex(MaxPointLights, true)] = p;
        return p;
    }

    private static int VariantIndex(int lights, bool shadows) => lights * 2 + (shadows ? 1 : 0);

    /// <summary>
    /// This program compiled for <paramref name="lights"/> point lights, with or without the shadow (built
    /// at its first use). A source that reads neither gives itself; a variant that does not compile gives
    /// this program, which draws the same, only slower.
    /// </summary>
    public ShaderProgram Variant(int lights, bool shadows)
    {
        if (_variants == null) return this;
        lights = _usesPointLights ? Math.Clamp(lights, 0, MaxPointLights) : MaxPointLights;
        shadows = !_usesShadows || shadows;
        return _variants[VariantIndex(lights, shadows)] ??= Compile(name, _vs, _fs, Defines(lights, shadows)) ?? this;
    }

    /// <summary>Every variant of this program (each light count, with and without the shadow), built now.</summary>
    public IEnumerable<ShaderProgram> AllVariants()
    {
        if (_variants == null)
        {
            yield return this;
            yield break;
        }
        for (int lights = _usesPointLights ? 0 : MaxPointLights; lights <= MaxPointLights; lights++)
            foreach (bool shadows in (bool[])(_usesShadows ? [false, true] : [true]))
                yield return Variant(lights, shadows);
    }

    private static string Defines(int lights, bool shadows) =>
        $"#define EW_MAX_POINT_LIGHTS {MaxPointLights}\n#define EW_POINT_LIGHTS {lights}\n#define EW_SHADOWS {(shadows ? 1 : 0)}\n";

    private static ShaderProgram? Compile(string name, string vs, string fs, string defines)
    {
        var shader = Raylib.LoadShaderFromMemory(WithDefines(vs, defines), WithDefines(fs, defines));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning($"Shader '{name}' did not compile; see the log above.");
            return null;
        }
        var p = new ShaderProgram(name, shader);
        p.ReadUniforms(vs + "\n" + fs);
        return p;
    }

    /// <summary>The defines go after the #version line, which must come first.</summary>
    internal static string WithDefines(string source, string defines)
    {
        int at = source.IndexOf("#version", StringComparison.Ordinal);
        if (at < 0) return defines + source;
        int end = source.IndexOf('\n', at);
        return end < 0 ? source + "\n" + defines : source[..(end + 1)] + defines + source[(end + 1)..];
    }

    /// <summary>
    /// Replaces each <c>#include "Name.glsl"</c> line by that file of the shaders folder (one level: an
    /// included file includes nothing). Only plain names are taken, so a source cannot reach outside the
    /// folder. Null, with a warning, when a file is missing.
    /// </summary>
    internal static string? Expand(string source, string shaderName)
    {
        string? missing = null;
        var expanded = IncludeLine().Replace(source, m =>
        {
            var path = Assets.Path("shaders/" + m.Groups[1].Value);
            if (File.Exists(path)) return File.ReadAllText(path);
            missing ??= m.Groups[1].Value;
            return "";
        });
        if (missing == null) return expanded;
        Log.Warning($"Shader '{shaderName}' includes '{missing}', which is not in the shaders folder.");
        return null;
    }

    /// <summary>The program's sources as compiled, includes expanded (for tests and tools).</summary>
    internal static string? Source(string name, string stage)
    {
        var path = Assets.Path($"shaders/{name}.{stage}");
        return File.Exists(path) ? Expand(File.ReadAllText(path), name) : null;
    }

    /// <summary>A uniform as declared in the source: its type, name, default value and, for samplers, default texture.</summary>
    public readonly record struct Declaration(UniformKind kind, string name, Vector4 fallback, string fallbackTexture);

    /// <summary>Every distinct uniform of the sources, in order of appearance.</summary>
    public static List<Declaration> Declarations(string source)
    {
        var list = new List<Declaration>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in UniformLine().Matches(source))
        {
            string type = m.Groups[1].Value, uname = m.Groups[2].Value;
            if (!seen.Add(uname)) continue;
            var kind = type switch
            {
                "float" => UniformKind.Float,
                "vec2" => UniformKind.Vec2,
                "vec3" => UniformKind.Vec3,
                "vec4" => UniformKind.Vec4,
                "int" => UniformKind.Int,
                _ => UniformKind.Sampler,
            };
            string texture = "white";
            if (kind == UniformKind.Sampler)
            {
                var comment = m.Groups[4].Value;
                int at = comment.IndexOf("default:", StringComparison.Ordinal);
                if (at >= 0) texture = comment[(at + 8)..].Trim().ToLowerInvariant();
            }
            list.Add(new Declaration(kind, uname, kind == UniformKind.Sampler ? Vector4.Zero : ParseDefault(m.Groups[3].Value), texture));
        }
        return list;
    }

    private unsafe void ReadUniforms(string source)
    {
        int nextSlot = 0;
        foreach (var d in Declarations(source))
        {
            int slot = -1;
            if (d.kind == UniformKind.Sampler)
            {
                if (nextSlot >= TextureSlots.Length)
                {
                    Log.Warning($"Shader '{name}': too many textures, '{d.name}' is left unbound.");
                    continue;
                }
                slot = TextureSlots[nextSlot++];
                // raylib binds material map i to the sampler at this location.
                shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slot] = Location(d.name);
                if (d.name == "ewShadowMap") shadowSlot = slot;
            }
            // Material properties are the uniforms named like them; the rest is the renderer's.
            if (!d.name.StartsWith('_')) continue;
            var u = new MaterialUniform { name = d.name, kind = d.kind, location = Location(d.name), slot = slot, fallback = d.fallback, fallbackTexture = d.fallbackTexture };
            if (u.location >= 0 || slot >= 0) uniforms.Add(u);
        }
    }

    private static Vector4 ParseDefault(string expr)
    {
        expr = expr.Trim();
        if (expr.Length == 0) return Vector4.Zero;
        int open = expr.IndexOf('(');
        var inner = open >= 0 ? expr[(open + 1)..expr.LastIndexOf(')')] : expr;
        var parts = inner.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var vals = new float[4];
        for (int i = 0; i < parts.Length && i < 4; i++)
            float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out vals[i]);
        // vecN(x) fills every component with x.
        if (parts.Length == 1) vals[1] = vals[2] = vals[3] = vals[0];
        return new Vector4(vals[0], vals[1], vals[2], vals[3]);
    }

    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(shader, uniform);
            _locations[uniform] = loc;
        }
        return loc;
    }

    // The value each renderer uniform was last given: raylib binds the program for every value it sends,
    // so a value the program already holds is not sent again.
    private readonly Dictionary<int, Vector4> _sent = new();

    private bool Unchanged(int loc, Vector4 v)
    {
        if (_sent.TryGetValue(loc, out var last) && last.Equals(v)) return true;
        _sent[loc] = v;
        return false;
    }

    public void Set(int loc, float v)
    {
        if (loc >= 0 && !Unchanged(loc, new Vector4(v, 0f, 0f, 0f))) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
    }

    public void Set(int loc, Vector2 v)
    {
        if (loc >= 0 && !Unchanged(loc, new Vector4(v, 0f, 0f))) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec2);
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0 && !Unchanged(loc, new Vector4(v, 0f))) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0 && !Unchanged(loc, v)) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);
    }

    /// <summary>Points a sampler at a texture unit bound outside raylib's material maps.</summary>
    public void SetSampler(int loc, int unit)
    {
        if (loc >= 0 && !Unchanged(loc, new Vector4(unit, 0f, 0f, 0f))) Raylib.SetShaderValue(shader, loc, unit, ShaderUniformDataType.Int);
    }

    public void Set(int loc, Matrix4x4 m)
    {
        if (loc >= 0) Raylib.SetShaderValueMatrix(shader, loc, m);
    }

    /// <summary>Sends a material value unless the uniform already holds it.</summary>
    public void Apply(MaterialUniform u, Vector4 v)
    {
        if (u.location < 0 || u.last.Equals(v)) return;
        u.last = v;
        switch (u.kind)
        {
            case UniformKind.Float: Raylib.SetShaderValue(shader, u.location, v.X, ShaderUniformDataType.Float); break;
            case UniformKind.Int: Raylib.SetShaderValue(shader, u.location, (int)MathF.Round(v.X), ShaderUniformDataType.Int); break;
            case UniformKind.Vec2: Raylib.SetShaderValue(shader, u.location, new Vector2(v.X, v.Y), ShaderUniformDataType.Vec2); break;
            case UniformKind.Vec3: Raylib.SetShaderValue(shader, u.location, new Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3); break;
            case UniformKind.Vec4: Raylib.SetShaderValue(shader, u.location, v, ShaderUniformDataType.Vec4); break;
        }
    }

    public void Dispose()
    {
        if (_variants != null)
            foreach (var v in _variants)
                if (v != null && v != this) v.Dispose();
        _variants = null;
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader = default;
    }
}
