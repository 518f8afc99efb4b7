namespace Emberwick.Engine;

/// <summary>
/// An object template: a tree of objects and components kept outside the scene. Each
/// <see cref="Instantiate(Transform?)"/> makes a deep copy in the scene, whose inner references point at
/// the copy's own parts.
/// </summary>
public sealed class Template
{
    public Template(string name) => root = SceneObject.CreateDetached(name, null);

    /// <summary>The template's top object; build its children with <see cref="CreateChild"/>.</summary>
    public SceneObject root { get; }
    public string name => root.name;

    /// <summary>A new object inside the template, under <paramref name="parent"/> (the root when null).</summary>
    public SceneObject CreateChild(string name, Transform? parent = null) => SceneObject.CreateDetached(name, parent ?? root.transform);

    public SceneObject Instantiate(Transform? parent = null) => SceneObject.Instantiate(root, parent);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => SceneObject.Instantiate(root, position, rotation, parent);

    public T Instantiate<T>(Vector3 position, Quaternion rotation, Transform? parent = null) where T : SceneComponent
    {
        var o = Instantiate(position, rotation, parent);
        return o.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{name}' has no {typeof(T).Name} at its top.");
    }
}
