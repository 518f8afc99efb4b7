namespace Emberwick.Engine;

/// <summary>
/// Something the backend draws with materials. <see cref="sharedMaterial"/> may be shared by many
/// renderers; <see cref="material"/> is this renderer's own copy, made on first access, so changing it
/// affects no other renderer. Enabled renderers register themselves so the backend finds them without a
/// scene search.
/// </summary>
public abstract class Renderer : SceneComponent, IEnabledListMember
{
    private static readonly EnabledList<Renderer> _enabled = new();

    private Material?[] _shared = [null];
    // Which slots hold this renderer's own instances (made by material / materials).
    private bool[] _owned = [false];
    private int _enabledIndex = -1;

    public bool castShadows = true;
    public bool receiveShadows = true;

    /// <summary>Enabled renderers on active objects, in no fixed order.</summary>
    internal static EnabledList<Renderer> enabledRenderers => _enabled;
    int IEnabledListMember.enabledIndex { get => _enabledIndex; set => _enabledIndex = value; }

    public Material? sharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (_shared.Length == 0) { _shared = [null]; _owned = [false]; }
            _shared[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first access.</summary>
    public Material? material
    {
        get => InstanceAt(0);
        set
        {
            sharedMaterial = value;
            if (value != null) _owned[0] = true;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set
        {
            _shared = value == null ? [] : (Material?[])value.Clone();
            _owned = new bool[_shared.Length];
        }
    }

    /// <summary>Own copies of every material slot, made on first access.</summary>
    public Material?[] materials
    {
        get
        {
            var r = new Material?[_shared.Length];
            for (int i = 0; i < r.Length; i++) r[i] = InstanceAt(i);
            return r;
        }
        set
        {
            sharedMaterials = value;
            for (int i = 0; i < _owned.Length; i++) _owned[i] = _shared[i] != null;
        }
    }

    internal int materialCount => _shared.Length;
    internal Material? MaterialAt(int i) => _shared[i];

    private Material? InstanceAt(int i)
    {
        if (i >= _shared.Length) return null;
        var m = _shared[i];
        if (m == null || _owned[i]) return m;
        var copy = new Material(m) { name = m.name + " (Instance)" };
        _shared[i] = copy;
        _owned[i] = true;
        return copy;
    }

    /// <summary>The world axis-aligned box around the drawn geometry.</summary>
    public abstract Bounds bounds { get; }

    protected internal override void OnEnable() => _enabled.Add(this);

    protected internal override void OnDisable() => _enabled.Remove(this);

    protected internal override void OnCopied(SceneComponent original)
    {
        _enabledIndex = -1;
        // A copy gets its own copies of the instances the original made, so the two never share one.
        _shared = (Material?[])_shared.Clone();
        _owned = (bool[])_owned.Clone();
        for (int i = 0; i < _shared.Length; i++)
            if (_owned[i] && _shared[i] is { } m) _shared[i] = new Material(m) { name = m.name };
    }
}
