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

    /// <summary>Loads the program, or returns null (with a warning) when its files are missing or do not compile.</summary>
    public static ShaderProgram? Load(string name)
    {
        string vsPath = Assets.Path("shaders/" + name + ".vert"), fsPath = Assets.Path("shaders/" + name + ".frag");
        if (!File.Exists(vsPath) || !File.Exists(fsPath))
        {
            Log.Warning($"Shader '{name}' not found in {Path.GetDirectoryName(vsPath)}");
            return null;
        }
        string vs = File.ReadAllText(vsPath), fs = File.ReadAllText(fsPath);
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning($"Shader '{name}' did not compile; see the log above.");
            return null;
        }
        var p = new ShaderProgram(name, shader);
        p.ReadUniforms(vs + "\n" + fs);
        return p;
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

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0 && !Unchanged(loc, new Vector4(v, 0f))) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0 && !Unchanged(loc, v)) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);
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
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader = default;
    }
}
