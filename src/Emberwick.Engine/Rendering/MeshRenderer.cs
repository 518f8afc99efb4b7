namespace Emberwick.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : SceneComponent
{
    private Mesh? _mesh;
    private bool _owned;

    /// <summary>The mesh as assigned, possibly shared with other filters.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _owned = false;
        }
    }

    /// <summary>This filter's own mesh: a copy of the shared one made on first access, safe to edit.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh != null && !_owned)
            {
                _mesh = new Mesh(_mesh);
                _owned = true;
            }
            return _mesh;
        }
        set
        {
            _mesh = value;
            _owned = value != null;
        }
    }

    protected internal override void OnCopied(SceneComponent original)
    {
        if (_owned && _mesh != null) _mesh = new Mesh(_mesh);
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials, one pass per material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    internal Mesh? drawnMesh
    {
        get
        {
            if (_filter == null || _filter.isDestroyed || _filter.sceneObject != sceneObject) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    /// <summary>The mesh's bounds in its own space.</summary>
    public Bounds localBounds => drawnMesh?.bounds ?? default;

    /// <summary>The axis-aligned box of the mesh's bounding-box corners in world space.</summary>
    public override Bounds bounds
    {
        get
        {
            var m = drawnMesh;
            if (m == null) return new Bounds(transform.position, Vector3.Zero);
            return m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    protected internal override void OnCopied(SceneComponent original)
    {
        base.OnCopied(original);
        _filter = null;
    }
}
