/*
 * Copies a scene subtree in stages. CopyTree builds detached shallow copies and records each
 * original and its copy in a map; Remap then rewrites the fields of the copied components through
 * that map, and OnCopied runs once the rewiring is complete. Only after this does Clone attach the
 * root, set its pose and activate it. PlanFor uses reflection to choose which fields Remap visits
 * and caches the answer per component type.
 */
using System.Collections;
using System.Reflection;

namespace Emberwick.Engine;

/// <summary>
/// Deep copies of object trees. Each object and component is copied; fields that point at objects,
/// transforms or components inside the copied tree point at their copies, and lists and arrays are
/// copied so that no two copies share one. Other references (meshes, materials, records) are shared
/// unless a component's <see cref="SceneComponent.OnCopied"/> copies them itself.
/// </summary>
internal static class Cloner
{
    private enum FieldKind { Reference, List, Array }

    /// <summary>
    /// Keyed by the component's runtime type and shared by all clones, so it is only touched under
    /// the lock in PlanFor.
    /// </summary>
    private static readonly Dictionary<Type, (FieldInfo field, FieldKind kind)[]> Plans = new();

    public static SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
        => Clone(original, parent, position, rotation, out _);

    public static SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation,
        out Dictionary<object, object> map)
    {
        if (original.destroyed) throw new InvalidOperationException($"Cannot copy the destroyed object '{original.name}'.");
        // Compares by identity, so a component that overrides Equals cannot be mistaken for
        // another one in the tree.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(SceneComponent from, SceneComponent to)>();
        var copy = CopyTree(original, null, map, pairs);

        foreach (var (from, to) in pairs) Remap(to, map);
        // A separate loop, because OnCopied may look at other components of the copy, and those
        // must already be remapped.
        foreach (var (from, to) in pairs) to.OnCopied(from);

        // The copy joins the scene (and wakes) only now that every reference inside it is in place.
        var targetScene = parent?.sceneObject.scene ?? (parent == null ? Scene.Active ?? original.scene : null);
        // Remembers the wanted state and holds the root inactive while it is attached and posed; a
        // copy of an inactive object ends inactive.
        bool wantActive = copy.activeSelf;
        copy.SetActiveSilently(false);
        if (parent != null)
        {
            copy.transform.SetParent(parent, false);
        }
        else
        {
            targetScene?.AddRoot(copy);
            // Root copies are made outside any scene; this moves the whole tree in before it wakes.
            copy.OnParentChanged(targetScene);
        }
        // Set after attaching, so that the pose is applied under the final parent.
        if (position.HasValue) copy.transform.position = position.Value;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        // Giving just one of position and rotation skips this, and the other keeps the value
        // copied from the original's local pose.
        if (!position.HasValue && !rotation.HasValue && parent == null && original.transform.parent != null)
        {
            // A copy of a nested object made at the top keeps the world pose of the original.
            copy.transform.position = original.transform.position;
            copy.transform.rotation = original.transform.rotation;
        }
        copy.SetActive(wantActive);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map,
        List<(SceneComponent, SceneComponent)> pairs)
    {
        var dst = SceneObject.CreateDetached(src.name, parent);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.SetActiveSilently(src.activeSelf);
        dst.transform.CopyLocalFrom(src.transform);
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            // Skipped components and children get no map entry, so a field that points at one
            // keeps pointing at the original.
            if (c.destroyed) continue;
            var cc = c.CloneShallow();
            cc.Bind(dst);
            dst.components.Add(cc);
            map[c] = cc;
            // Parents are recorded before their children, which is also the order in which
            // OnCopied runs.
            pairs.Add((c, cc));
        }
        foreach (var child in src.transform.children)
        {
            if (child.sceneObject.destroyed) continue;
            CopyTree(child.sceneObject, dst.transform, map, pairs);
        }
        return dst;
    }

    private static void Remap(SceneComponent c, Dictionary<object, object> map)
    {
        foreach (var (field, kind) in PlanFor(c.GetType()))
        {
            var value = field.GetValue(c);
            if (value == null) continue;
            switch (kind)
            {
                case FieldKind.Reference:
                    // A miss means the target lies outside the copied tree, and the reference
                    // stays shared.
                    if (map.TryGetValue(value, out var mapped)) field.SetValue(c, mapped);
                    break;
                case FieldKind.List:
                    {
                        var src = (IList)value;
                        // The count is passed as the list's capacity. A list [a, mesh] with only a
                        // inside the tree becomes [copy of a, mesh]; a list nested in a list is
                        // not itself copied.
                        var dst = (IList)Activator.CreateInstance(value.GetType(), src.Count)!;
                        foreach (var item in src) dst.Add(item != null && map.TryGetValue(item, out var m) ? m : item);
                        field.SetValue(c, dst);
                        break;
                    }
                case FieldKind.Array:
                    {
                        var src = (Array)value;
                        var dst = (Array)src.Clone();
                        // Value elements are already copied by Clone; references held inside
                        // structs are not remapped.
                        if (!src.GetType().GetElementType()!.IsValueType)
                            for (int i = 0; i < dst.Length; i++)
                            {
                                var item = dst.GetValue(i);
                                if (item != null && map.TryGetValue(item, out var m)) dst.SetValue(m, i);
                            }
                        field.SetValue(c, dst);
                        break;
                    }
            }
        }
    }

    private static (FieldInfo, FieldKind)[] PlanFor(Type t)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(t, out var plan)) return plan;
            var list = new List<(FieldInfo, FieldKind)>();
            // Reflection does not return a base class's private fields from the derived type, so
            // each level is read by itself, and DeclaredOnly keeps inherited fields from appearing
            // twice. Fields declared by SceneComponent are left out.
            for (var type = t; type != null && type != typeof(SceneComponent); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    // Readonly lists and arrays stay in the plan, or both components would change
                    // the same one; other readonly references keep their shallow-copied value.
                    if (f.IsInitOnly && !ft.IsArray && !IsList(ft)) continue;
                    if (ft.IsArray) list.Add((f, FieldKind.Array));
                    else if (IsList(ft)) list.Add((f, FieldKind.List));
                    else if (!ft.IsValueType && ft != typeof(string) && CanHoldSceneReference(ft)) list.Add((f, FieldKind.Reference));
                }
            }
            plan = list.ToArray();
            Plans[t] = plan;
            return plan;
        }
    }

    /// <summary>
    /// Matches List&lt;T&gt; exactly. A field declared as IList&lt;T&gt; counts as a plain
    /// reference, so its list stays shared.
    /// </summary>
    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Judges the declared type: object and interfaces pass because they may hold a component at
    /// run time, while delegates and plain classes fail and are not rewritten.
    /// </summary>
    private static bool CanHoldSceneReference(Type t)
        => t == typeof(object) || t.IsInterface || t == typeof(SceneObject) || t == typeof(Transform) || typeof(SceneComponent).IsAssignableFrom(t);
}
