/*
 * Keeps the tree of transforms and works out world poses from it on demand. Writes end in the
 * local position, rotation or scale, and MarkDirty flags the cached world values as stale from
 * there down the tree. Reading a world matrix or rotation runs Refresh, which climbs through stale
 * parents, rebuilds each and clears its flag. Reparenting goes through SetParent, which links both
 * sides, updates the scene's list of top-level objects, and then lets the SceneObject change scene
 * and run its components' callbacks.
 */
namespace Emberwick.Engine;

/// <summary>
/// Decides whether Translate first turns its step by the object's rotation, and on which side
/// Rotate multiplies.
/// </summary>
public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are computed
/// from the chain of parents and cached until a local value above them changes.
/// </summary>
public sealed class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// This matrix and _worldRotation can be trusted only while _dirty is false, so read them after
    /// Refresh.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// A clean transform has clean ancestors, and a stale one has stale descendants. MarkDirty and
    /// Refresh both rely on this, so new code that changes a pose or a parent link must end in
    /// MarkDirty.
    /// </summary>
    private bool _dirty = true;

    internal Transform(SceneObject owner) => sceneObject = owner;

    public SceneObject sceneObject { get; }
    public string name { get => sceneObject.name; set => sceneObject.name = value; }

    /// <summary>Counts every change of this transform's world pose; renderers compare it to skip work.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// Hands out the live list, not a copy, so a loop over it must not reparent or destroy the
    /// entries it is walking.
    /// </summary>
    internal List<Transform> children => _children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            // A NaN or infinite component makes the whole write a silent no-op: the old value
            // stays and version does not rise. Otherwise it would spread through the matrices to
            // the descendants.
            if (!IsFinite(value)) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Rotations.SafeNormalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value)) return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Reading needs only the parent's matrix, so this transform's own cache can stay stale. Under
    /// an unrotated parent at (10,0,0) with scale 2, writing (12,0,0) stores the local position
    /// (1,0,0).
    /// </summary>
    public Vector3 position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set => localPosition = _parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            value = Rotations.SafeNormalize(value);
            // World rotation is parent * local, so the parent's part is taken off on the left.
            localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    /// <summary>World scale, ignoring the skew that rotated, non-uniformly scaled parents can add.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        // Builds the whole rotation anew from the given direction; the earlier turn about that
        // axis is not kept.
        set => rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>Local to world, for row vectors (System.Numerics' convention: v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            var m = localToWorldMatrix;
            // The inverse is computed on each call and not cached, so keep the result when
            // converting many points. Invert returns false for a matrix with no inverse.
            return Matrix4x4.Invert(m, out var inv) ? inv : InverseWithoutScale();
        }
    }

    /// <summary>
    /// With zero scale, no rotation and a world position of (5,0,0), the world point (7,0,0)
    /// becomes (2,0,0).
    /// </summary>
    private Matrix4x4 InverseWithoutScale()
    {
        // A zero scale has no inverse; undoing rotation and translation is the useful answer.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var inv);
        return inv;
    }

    /// <summary>
    /// Points take scale, rotation and translation, directions rotation only, and vectors scale and
    /// rotation. For an unrotated object at (10,0,0) with scale 2, (1,0,0) becomes (12,0,0) as a
    /// point, (1,0,0) as a direction and (2,0,0) as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        _localPosition = pos;
        _localRotation = Rotations.SafeNormalize(rot);
        MarkDirty();
    }

    /// <summary>
    /// The step is added to the world position, and a Self step is turned but not scaled, so its
    /// length is in world units even on a scaled object.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
        => position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Turns by Euler angles (Z, then X, then Y), about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 euler, Space space = Space.Self)
    {
        var q = Rotations.Euler(euler);
        // The right-hand quaternion acts first, so multiplying on the right turns about the
        // object's own axes and on the left about the world's.
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (space == Space.Self) localRotation = _localRotation * Rotations.AngleAxis(degrees, axis);
        else rotation = Rotations.AngleAxis(degrees, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        // Turns the offset from the point, then the object itself by the same amount, so it keeps
        // the same side towards the point. Half a turn about Y round the origin takes (1,0,0) to
        // (-1,0,0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (d.LengthSquared() > 1e-12f) rotation = Rotations.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (or to the top when null). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, else the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // A loop in the tree would make each walk up the parents endless. The check runs before
        // anything is changed, so a throw leaves the tree as it was.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'.");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // The world pose must be read before relinking, because it is derived from the current
        // parent.
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }

        var oldScene = sceneObject.scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(sceneObject);
        _parent = newParent;
        // Moving to the top keeps the object in its scene; moving under a parent adopts that
        // parent's scene, which is null inside a template.
        var newScene = newParent != null ? newParent.sceneObject.scene : oldScene;
        if (newParent != null) newParent._children.Add(this);
        else newScene?.AddRoot(sceneObject);

        if (worldPositionStays)
        {
            _localRotation = newParent == null ? wr : Rotations.SafeNormalize(Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 gives 0.5. Skew is ignored, so under
            // rotated, unevenly scaled parents the shape may not be kept exactly.
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            _localPosition = newParent == null ? wp : Vector3.Transform(wp, newParent.worldToLocalMatrix);
        }
        MarkDirty();
        // Comes last because it can run Awake, OnEnable or OnDisable, and those callbacks must see
        // the finished links and pose.
        sceneObject.OnParentChanged(newScene);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? sceneObject.scene?.RootIndex(sceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list == null)
        {
            sceneObject.scene?.SetRootIndex(sceneObject, index);
            return;
        }
        // Removing first means the index counts places among the other siblings. Moving A to 1 in
        // A, B, C gives B, A, C, and int.MaxValue is clamped to the end.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A descendant by name or by a path of names separated by '/', inactive ones included.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "/a//b" finds the same as "a/b", and "/" alone returns
            // this transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.sceneObject.name == part && !c.sceneObject.destroyed)
                {
                    // The first match is final, with no going back: if two children are named "a"
                    // and only the second holds "b", "a/b" gives null.
                    next = c;
                    break;
                }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The first descendant at any depth with this name, searched breadth first.</summary>
    public Transform? FindDeep(string name)
    {
        // Starting from the children keeps this transform itself out of the results.
        var queue = new Queue<Transform>(_children);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.sceneObject.name == name && !t.sceneObject.destroyed) return t;
            foreach (var c in t._children) queue.Enqueue(c);
        }
        return null;
    }

    public void DetachChildren()
    {
        // SetParent removes the child from this list, so counting down keeps the remaining indexes
        // valid.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    private void MarkDirty()
    {
        // Counted before the early return, so each write shows here even when the cache is already
        // stale.
        version++;
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // With row vectors the leftmost matrix acts first: scale, then rotation, then translation.
        // Another order would let scale or rotation alter the local position.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            // Quaternions multiply the other way round from the matrices above: the parent stands
            // on the left.
            _worldRotation = Rotations.SafeNormalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>
    /// Only local values are copied, so under a different parent the world pose can differ.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, so reparenting under a flattened parent
    /// stores the world scale instead of infinity.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
