/// <summary>
/// The pieces every scene builder makes: a solid (an object drawing a mesh in its own material), the lit
/// material it is drawn with, and the camera poses that look at a station.
/// </summary>
public static class SceneKit
{
    /// <summary>A new object drawing <paramref name="mesh"/>, at a world position when one is given.</summary>
    public static SceneObject Solid(string name, Transform parent, Mesh mesh, Material material, Vector3? position = null)
    {
        var obj = new SceneObject(name, parent);
        if (position is { } p) obj.transform.position = p;
        return Dress(obj, mesh, material);
    }

    /// <summary>Makes an existing object draw <paramref name="mesh"/>; the material becomes its own, so copies get theirs.</summary>
    public static SceneObject Dress(SceneObject obj, Mesh mesh, Material material)
    {
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().material = material;
        return obj;
    }

    /// <summary>The standard lit material in one colour; gloss and metal only where a surface sets them.</summary>
    public static Material Lit(Color color, float? gloss = null, float? metallic = null)
    {
        var m = new Material { color = color };
        if (gloss is { } g) m.SetFloat("_Glossiness", g);
        if (metallic is { } metal) m.SetFloat("_Metallic", metal);
        return m;
    }

    /// <summary>A point light without shadows: the room's fills and fires (only the key light casts shadows).</summary>
    public static Light PointLight(string name, Transform parent, Vector3 position, Color color, float intensity, float range)
    {
        var obj = new SceneObject(name, parent);
        obj.transform.position = position;
        var light = obj.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = color;
        light.intensity = intensity;
        light.range = range;
        light.shadows = false;
        return light;
    }

    /// <summary>The worn-tool material of the pickaxe and the hammer, undamaged to begin with.</summary>
    public static Material Tool(Color tint, string damageProperty)
    {
        var m = new Material("Tool") { name = "Tool" };
        m.SetColor(Material.TintProperty, tint);
        m.SetFloat(damageProperty, 0f);
        return m;
    }

    /// <summary>A camera pose: an empty object at <paramref name="position"/> looking at <paramref name="lookAt"/>.</summary>
    public static Transform Pose(string name, Transform parent, Vector3 position, Vector3 lookAt, Vector3? up = null)
    {
        var pose = new SceneObject(name, parent);
        pose.transform.position = position;
        pose.transform.rotation = Rotations.LookRotation(Vectors.Normalized(lookAt - position), up ?? Vector3.UnitY);
        return pose.transform;
    }
}
