namespace Emberwick.Engine;

/// <summary>
/// A shader name and named properties (colours, floats, vectors, textures) that the shader reads as
/// uniforms of the same name. <see cref="color"/> is the main tint: it reads "_MainTextureTint", or
/// "_Color" when only that is set, and writes "_MainTextureTint" (and "_Color" too when the material has it),
/// so code written against either name tints what the shaders show.
/// </summary>
public sealed class Material
{
    public const string TintProperty = "_MainTextureTint";
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    internal enum Kind : byte { Float, Color, Vector, Texture }

    internal struct Property
    {
        public Kind kind;
        public Vector4 value;
        public Texture2D? texture;
    }

    private readonly Dictionary<string, Property> _props = new(StringComparer.Ordinal);

    public Material(string shaderName = "Standard")
    {
        this.shaderName = shaderName;
        name = shaderName;
    }

    /// <summary>A copy with the same shader and property values (textures are shared, not copied).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderName = source.shaderName;
        name = source.name;
        renderMode = source.renderMode;
        foreach (var kv in source._props) _props[kv.Key] = kv.Value;
    }

    public string name { get; set; }
    /// <summary>The shader's file name without extension in assets/shaders ("Standard").</summary>
    public string shaderName { get; set; }
    public MaterialRenderMode renderMode { get; set; } = MaterialRenderMode.Opaque;

    internal IReadOnlyDictionary<string, Property> properties => _props;
    internal bool TryGet(string name, out Property p) => _props.TryGetValue(name, out p);

    public bool HasProperty(string name) => _props.ContainsKey(name);

    public Color color
    {
        get
        {
            if (_props.TryGetValue(TintProperty, out var p) || _props.TryGetValue(ColorProperty, out p)) return ToColor(p.value);
            return Color.white;
        }
        set
        {
            SetColor(TintProperty, value);
            if (_props.ContainsKey(ColorProperty)) SetColor(ColorProperty, value);
        }
    }

    public Texture2D? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public void SetColor(string name, Color value) => Set(name, Kind.Color, value.ToVector4(), null);
    public void SetFloat(string name, float value) => Set(name, Kind.Float, new Vector4(value, 0f, 0f, 0f), null);
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetVector(string name, Vector4 value) => Set(name, Kind.Vector, value, null);

    /// <summary>Binds a texture; null removes the binding, so the shader falls back to its default.</summary>
    public void SetTexture(string name, Texture2D? value)
    {
        if (value == null) _props.Remove(name);
        else Set(name, Kind.Texture, default, value);
    }

    /// <summary>The colour, or clear when the material has no such colour or vector.</summary>
    public Color GetColor(string name) => _props.TryGetValue(name, out var p) && p.kind != Kind.Texture ? ToColor(p.value) : Color.clear;

    /// <summary>The float, or 0 when the material has no such float.</summary>
    public float GetFloat(string name) => _props.TryGetValue(name, out var p) && p.kind != Kind.Texture ? p.value.X : 0f;
    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));
    public Vector4 GetVector(string name) => _props.TryGetValue(name, out var p) && p.kind != Kind.Texture ? p.value : Vector4.Zero;

    /// <summary>The bound texture, or null when none is bound.</summary>
    public Texture2D? GetTexture(string name) => _props.TryGetValue(name, out var p) ? p.texture : null;

    /// <summary>Scale and offset of a texture's coordinates, read by shaders as "NAME_ST" (scale xy, offset zw).</summary>
    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetTextureST(name);
        SetVector(name + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetTextureST(name);
        SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public Vector2 GetTextureScale(string name) { var st = GetTextureST(name); return new Vector2(st.X, st.Y); }
    public Vector2 GetTextureOffset(string name) { var st = GetTextureST(name); return new Vector2(st.Z, st.W); }

    private Vector4 GetTextureST(string name) => _props.TryGetValue(name + "_ST", out var p) ? p.value : new Vector4(1f, 1f, 0f, 0f);

    /// <summary>Takes over the shader and every property of <paramref name="other"/>.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        _props.Clear();
        foreach (var kv in other._props) _props[kv.Key] = kv.Value;
    }

    private void Set(string name, Kind kind, Vector4 value, Texture2D? tex)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _props[name] = new Property { kind = kind, value = value, texture = tex };
    }

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public override string ToString() => $"Material {name} ({shaderName})";
}

/// <summary>How a material's surface mixes with what is behind it.</summary>
public enum MaterialRenderMode
{
    /// <summary>Solid, depth-tested and depth-writing, drawn first.</summary>
    Opaque,
    /// <summary>Blended by its alpha, drawn after the opaque surfaces from far to near.</summary>
    Transparent,
    /// <summary>Added onto what is behind (glows), drawn after the opaque surfaces.</summary>
    Additive,
}
