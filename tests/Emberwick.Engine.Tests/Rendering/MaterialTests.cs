/*
 * Checks how materials store properties and how renderers and mesh filters hand out shared or
 * private assets. Reading material or mesh makes a private copy on first access and puts it in
 * place of the shared one, while sharedMaterial reads without copying. The order of reads inside a
 * test therefore matters, since one access can change what the next one sees.
 */
namespace Emberwick.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Makes the new scene active so that objects created afterwards belong to it, and lets errors
    /// raised inside the scene reach the test.
    /// </summary>
    private static Scene NewScene()
    {
        var s = new Scene("materials") { rethrowErrors = true };
        Scene.Active = s;
        return s;
    }

    [Fact]
    public void Properties_keep_their_values_by_name_and_kind()
    {
        var m = new Material();
        var tex = new Texture2D(1, 8);
        m.SetColor("_MainTextureTint", new Color(0.2f, 0.4f, 0.6f, 1f));
        m.SetFloat("_Heat", 0.75f);
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        m.SetTexture("_HeightMapZ", tex);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), m.GetColor("_MainTextureTint"));
        Assert.Equal(0.75f, m.GetFloat("_Heat"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Wind"));
        Assert.Same(tex, m.GetTexture("_HeightMapZ"));
        Assert.True(m.HasProperty("_Heat"));
        Assert.False(m.HasProperty("_Damage"));
        // Missing properties read as nothing rather than failing.
        Assert.Equal(0f, m.GetFloat("_Damage"));
        Assert.Null(m.GetTexture("_MainTex"));
        // Setting a texture to null removes the property instead of storing an empty value.
        m.SetTexture("_HeightMapZ", null);
        Assert.False(m.HasProperty("_HeightMapZ"));
    }

    [Fact]
    public void Color_is_the_main_tint_under_either_name()
    {
        var m = new Material();
        Assert.Equal(Color.white, m.color);
        m.color = Color.red;
        Assert.Equal(Color.red, m.GetColor(Material.TintProperty));

        // When only _Color has been set, the color property reads it; writing color then updates
        // both names, so they cannot drift apart.
        var legacy = new Material();
        legacy.SetColor("_Color", Color.blue);
        Assert.Equal(Color.blue, legacy.color);
        legacy.color = Color.green;
        Assert.Equal(Color.green, legacy.GetColor("_Color"));
        Assert.Equal(Color.green, legacy.GetColor("_MainTextureTint"));
    }

    [Fact]
    public void Copy_constructor_copies_values_not_the_property_table()
    {
        var m = new Material("Blade");
        m.SetFloat("_Heat", 1f);
        var copy = new Material(m);
        // If the two materials shared one table, this write would also turn the source's 1 into 0.
        copy.SetFloat("_Heat", 0f);
        Assert.Equal("Blade", copy.shaderName);
        Assert.Equal(1f, m.GetFloat("_Heat"));
        Assert.Equal(0f, copy.GetFloat("_Heat"));
    }

    [Fact]
    public void Material_instance_is_made_once_and_leaves_the_shared_material_alone()
    {
        NewScene();
        var shared = new Material();
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        var inst = a.material!;
        Assert.NotSame(shared, inst);
        Assert.Same(inst, a.material);
        // The first access also replaced what the renderer draws with, so sharedMaterial now
        // returns the instance. The other renderer keeps the original.
        Assert.Same(inst, a.sharedMaterial);
        inst.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Same(inst, a.materials[0]);
    }

    [Fact]
    public void A_copied_renderer_gets_its_own_copy_of_an_existing_instance()
    {
        NewScene();
        var shared = new Material();
        var o = new SceneObject("sword");
        o.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cube();
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        // Reading material here creates the instance before the object is copied, which is the
        // case under test.
        r.material!.color = Color.red;

        var copy = SceneObject.Instantiate(o).GetComponent<MeshRenderer>()!;
        // Read through sharedMaterial, because reading material on the copy could create an
        // instance and hide a wrongly shared one.
        Assert.NotSame(r.material, copy.sharedMaterial);
        Assert.Equal(Color.red, copy.material!.color);
        copy.material.color = Color.blue;
        Assert.Equal(Color.red, r.material.color);

        // A renderer that never made an instance still shares, and makes its own on first access.
        var plain = new SceneObject("plain").AddComponent<MeshRenderer>();
        plain.sharedMaterial = shared;
        var plainCopy = SceneObject.Instantiate(plain.sceneObject).GetComponent<MeshRenderer>()!;
        // This must come before the material access below, which replaces the shared material with
        // a new instance.
        Assert.Same(shared, plainCopy.sharedMaterial);
        Assert.NotSame(shared, plainCopy.material);
    }

    [Fact]
    public void Mesh_instance_of_a_filter_is_a_private_copy()
    {
        NewScene();
        var shared = MeshBuilder.Cube();
        var f = new SceneObject("f").AddComponent<MeshFilter>();
        f.sharedMesh = shared;
        var own = f.mesh!;
        Assert.NotSame(shared, own);
        // Cutting the private mesh down to one vertex must leave the shared cube with its 24.
        own.vertices = [Vector3.Zero];
        Assert.Equal(24, shared.vertexCount);
        Assert.Same(own, f.mesh);
    }
}
