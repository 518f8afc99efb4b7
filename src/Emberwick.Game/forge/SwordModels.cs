/// <summary>
/// The blade and hilt models every sword chooses from, in the order of the style unlocks of the upgrade
/// catalogue. A sword's origin is where blade meets hilt: blades run along +Z from it, hilts along −Z.
/// Low-poly, flat-shaded meshes built here rather than loaded.
/// </summary>
public static class SwordModels
{
    /// <summary>Blade styles, index 0 being the basic blade.</summary>
    public static readonly string[] BladeStyles = ["Classic", "Broad", "Curved", "Serrated", "Runic", "Royal"];
    /// <summary>Hilt styles, index 0 being the basic hilt.</summary>
    public static readonly string[] HiltStyles = ["Plain", "Crossguard", "Basket", "Dragon", "Knightly", "Royal"];

    public const string BladeShader = "Blade";

    private static Mesh[]? _bladeMeshes;
    private static Mesh[]? _hiltMeshes;

    /// <summary>Meshes are shared by every sword; only materials are per renderer.</summary>
    public static Mesh BladeMesh(int style) => (_bladeMeshes ??= BuildAll(BladeStyles.Length, MakeBlade))[style];

    public static Mesh HiltMesh(int style) => (_hiltMeshes ??= BuildAll(HiltStyles.Length, MakeHilt))[style];

    private static Mesh[] BuildAll(int count, Func<int, Mesh> make)
    {
        var r = new Mesh[count];
        for (int i = 0; i < count; i++) r[i] = make(i);
        return r;
    }

    /// <summary>
    /// Fills <paramref name="sword"/>'s lists with every blade and hilt model (all inactive until a style is
    /// chosen) under its object and puts the big box collider around all of them. With
    /// <paramref name="bladeColliders"/> each blade model gets a box of its own, for tools that strike it.
    /// </summary>
    public static void Build(Sword sword, Template? template = null, bool bladeColliders = false)
    {
        var root = sword.transform;
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        for (int i = 0; i < BladeStyles.Length; i++)
        {
            var model = MakeModel(template, root, "Blade_" + BladeStyles[i], BladeMesh(i), new Material(BladeShader), Palette.ColdSteel);
            model.GetComponent<MeshRenderer>()!.material!.SetFloat("_Heat", 0f);
            if (bladeColliders)
            {
                // Wide enough for the blade as the blade shader bends it sideways (BladeBend), so a tool
                // striking a section drawn off the straight line still meets the box.
                var box = model.AddComponent<BoxCollider>();
                box.center = BladeMesh(i).bounds.center;
                box.size = BladeMesh(i).bounds.size + new Vector3(2f * BladeBend.MaxOffset.X, 0f, 0f);
            }
            sword.blades.Add(model);
            bounds.Encapsulate(BladeMesh(i).bounds);
        }
        for (int i = 0; i < HiltStyles.Length; i++)
        {
            var model = MakeModel(template, root, "Hilt_" + HiltStyles[i], HiltMesh(i), new Material("Standard"), Palette.HiltLeather);
            sword.hilts.Add(model);
            bounds.Encapsulate(HiltMesh(i).bounds);
        }
        var big = sword.sceneObject.AddComponent<BoxCollider>();
        big.center = bounds.center;
        big.size = bounds.size;
        sword.bigCollider = big;
    }

    private static SceneObject MakeModel(Template? template, Transform parent, string name, Mesh mesh, Material material, Color tint)
    {
        var model = template != null ? template.CreateChild(name, parent) : new SceneObject(name, parent);
        // A style's model shows first when a sword of it is made, mid-play.
        MeshPreload.Add(mesh);
        material.SetColor(Material.TintProperty, tint);
        SceneKit.Dress(model, mesh, material);
        model.SetActive(false);
        return model;
    }

    // ---- blades: a diamond cross-section swept along +Z ----

    /// <summary>One station of a blade: its length fraction, the centre's sideways offset, half width and half thickness.</summary>
    private readonly record struct Station(float z, float cx, float w, float t);

    private static Mesh MakeBlade(int style)
    {
        var st = new List<Station>();
        switch (style)
        {
            case 1: // Broad: wide and short, a blunt wedge point.
                Sweep(st, 1.9f, 20, s => (0f, s < 0.82f ? 0.24f : 0.24f * (1f - s) / 0.18f + 0.03f * (1f - s) / 0.18f, 0.05f), tipAt: 1f);
                break;
            case 2: // Curved: a sabre bowing sideways, widening towards the tip.
                Sweep(st, 2.2f, 24, s => (0.32f * s * s, s < 0.85f ? 0.11f + 0.05f * s : 0.1525f * (1f - s) / 0.15f, 0.035f), tipAt: 1f);
                break;
            case 3: // Serrated: toothed edges, two stations per tooth.
                Sweep(st, 2.1f, 30, s =>
                {
                    float w = s < 0.85f ? ((int)(s * 30f + 0.5f) % 2 == 0 ? 0.12f : 0.18f) : 0.15f * (1f - s) / 0.15f;
                    return (0f, w, 0.04f);
                }, tipAt: 1f);
                break;
            case 4: // Runic: a narrow ricasso opening into a leaf.
                Sweep(st, 2.3f, 24, s => (0f, s < 0.12f ? 0.07f : 0.07f + 0.1f * MathF.Sin(MathF.PI * (s - 0.12f) / 0.88f) * (1f - 0.3f * s), 0.045f), tipAt: 1f);
                break;
            case 5: // Royal: a long flame-waved blade with a flared base.
                Sweep(st, 2.5f, 32, s => (0.035f * MathF.Sin(s * MathF.PI * 7f), s < 0.06f ? 0.2f : s < 0.9f ? 0.13f + 0.02f * MathF.Cos(s * MathF.PI * 14f) : 0.15f * (1f - s) / 0.1f, 0.04f), tipAt: 1f);
                break;
            default: // Classic: straight, tapering over its last fifth.
                Sweep(st, 2.0f, 20, s => (0f, s < 0.8f ? 0.13f : 0.13f * (1f - s) / 0.2f, 0.035f), tipAt: 1f);
                break;
        }
        return BuildSwept("Blade_" + BladeStyles[style], st);
    }

    private static void Sweep(List<Station> st, float length, int count, Func<float, (float cx, float w, float t)> profile, float tipAt)
    {
        for (int i = 0; i <= count; i++)
        {
            float s = tipAt * i / count;
            var (cx, w, t) = profile(s);
            // The last station is the point.
            if (i == count) { w = 0f; t = 0f; }
            st.Add(new Station(s * length, cx, MathF.Max(0f, w), t));
        }
    }

    private static Mesh BuildSwept(string name, List<Station> st)
    {
        var tris = new List<(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)>();
        Vector3[] Ring(Station s) =>
        [
            new(s.cx + s.w, 0f, s.z), new(s.cx, s.t, s.z), new(s.cx - s.w, 0f, s.z), new(s.cx, -s.t, s.z),
        ];
        for (int i = 0; i + 1 < st.Count; i++)
        {
            var r0 = Ring(st[i]);
            var r1 = Ring(st[i + 1]);
            var inside = new Vector3((st[i].cx + st[i + 1].cx) * 0.5f, 0f, (st[i].z + st[i + 1].z) * 0.5f);
            for (int k = 0; k < 4; k++)
            {
                int n = (k + 1) % 4;
                tris.Add((r0[k], r0[n], r1[n], inside));
                tris.Add((r0[k], r1[n], r1[k], inside));
            }
        }
        // Base cap, facing the hilt.
        var b = Ring(st[0]);
        var capInside = new Vector3(st[0].cx, 0f, st[0].z + 1f);
        tris.Add((b[0], b[1], b[2], capInside));
        tris.Add((b[0], b[2], b[3], capInside));
        return Faceted(name, tris);
    }

    /// <summary>Flat-shaded triangles, each wound so its front faces away from the given inside point.</summary>
    private static Mesh Faceted(string name, List<(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)> tris)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        float minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var tri in tris)
            foreach (var p in new[] { tri.a, tri.b, tri.c })
            {
                minZ = MathF.Min(minZ, p.Z);
                maxZ = MathF.Max(maxZ, p.Z);
            }
        float span = MathF.Max(1e-4f, maxZ - minZ);
        foreach (var (a, b0, c0, inside) in tris)
        {
            Vector3 b = b0, c = c0;
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-12f) continue;
            if (Vector3.Dot(normal, (a + b + c) / 3f - inside) < 0f)
            {
                (b, c) = (c, b);
                normal = -normal;
            }
            normal = Vector3.Normalize(normal);
            foreach (var p in new[] { a, b, c })
            {
                t.Add(v.Count);
                v.Add(p);
                n.Add(normal);
                uv.Add(new Vector2(0.5f + p.X, (p.Z - minZ) / span));
            }
        }
        var m = new Mesh(name) { vertices = v.ToArray() };
        m.triangles = t.ToArray();
        m.normals = n.ToArray();
        m.uv = uv.ToArray();
        return m;
    }

    // ---- hilts: primitives placed along −Z and flattened ----

    private static readonly Matrix4x4 AlongZ = Matrix4x4.CreateRotationX(MathF.PI * 0.5f);

    private static (Mesh, Matrix4x4) Part(Mesh mesh, Vector3 at, Matrix4x4? rotation = null)
        => (mesh, (rotation ?? Matrix4x4.Identity) * Matrix4x4.CreateTranslation(at));

    private static (Mesh, Matrix4x4) Grip(float length, float radius, float from = 0.04f)
        => Part(MeshBuilder.Cylinder(radius, length, 6), new Vector3(0f, 0f, -from - length * 0.5f), AlongZ);

    private static Mesh MakeHilt(int style)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        switch (style)
        {
            case 1: // Crossguard: a long bar with square ends.
                parts.Add(Grip(0.6f, 0.055f));
                parts.Add(Part(MeshBuilder.Box(new Vector3(0.8f, 0.09f, 0.1f)), new Vector3(0f, 0f, -0.02f)));
                parts.Add(Part(MeshBuilder.Box(new Vector3(0.12f, 0.14f, 0.14f)), new Vector3(0.42f, 0f, -0.02f)));
                parts.Add(Part(MeshBuilder.Box(new Vector3(0.12f, 0.14f, 0.14f)), new Vector3(-0.42f, 0f, -0.02f)));
                parts.Add(Part(MeshBuilder.Icosphere(0.08f, 0), new Vector3(0f, 0f, -0.7f)));
                break;
            case 2: // Basket: a dish guard with bars arching back to the pommel.
                parts.Add(Grip(0.6f, 0.055f));
                parts.Add(Part(MeshBuilder.Cylinder(0.26f, 0.05f, 8), new Vector3(0f, 0f, -0.03f), AlongZ));
                for (int k = 0; k < 3; k++)
                {
                    float ang = MathF.Tau * k / 3f + 0.5f;
                    var dir = new Vector3(MathF.Cos(ang), MathF.Sin(ang), 0f);
                    var spin = Matrix4x4.CreateRotationZ(ang);
                    for (int j = 0; j < 3; j++)
                    {
                        float z0 = -0.08f - j * 0.2f;
                        float r = 0.24f - 0.07f * j;
                        parts.Add(Part(MeshBuilder.Box(new Vector3(0.04f, 0.04f, 0.22f)), dir * r + new Vector3(0f, 0f, z0 - 0.09f),
                            Matrix4x4.CreateRotationY(0.3f) * spin));
                    }
                }
                parts.Add(Part(MeshBuilder.Icosphere(0.09f, 0), new Vector3(0f, 0f, -0.7f)));
                break;
            case 3: // Dragon: swept-forward wings, a ridged grip and a horned head for a pommel.
                for (int j = 0; j < 4; j++)
                    parts.Add(Part(MeshBuilder.Cylinder(j % 2 == 0 ? 0.065f : 0.05f, 0.15f, 6), new Vector3(0f, 0f, -0.1f - j * 0.15f), AlongZ));
                foreach (float side in new[] { 1f, -1f })
                {
                    parts.Add(Part(MeshBuilder.Box(new Vector3(0.45f, 0.07f, 0.12f)), new Vector3(side * 0.24f, 0f, 0.06f), Matrix4x4.CreateRotationY(side * -0.55f)));
                    parts.Add(Part(MeshBuilder.Cone(0.06f, 0.22f, 5), new Vector3(side * 0.46f, 0f, 0.24f), AlongZ));
                }
                parts.Add(Part(MeshBuilder.Icosphere(0.1f, 0), new Vector3(0f, 0f, -0.72f)));
                parts.Add(Part(MeshBuilder.Cone(0.07f, 0.25f, 5), new Vector3(0f, 0f, -0.9f), Matrix4x4.CreateRotationX(-MathF.PI * 0.5f)));
                foreach (float side in new[] { 1f, -1f })
                    parts.Add(Part(MeshBuilder.Cone(0.03f, 0.18f, 4), new Vector3(side * 0.07f, 0.06f, -0.66f), Matrix4x4.CreateRotationZ(side * -0.6f)));
                break;
            case 4: // Knightly: a long two-hand grip, a slim wide bar and a disc pommel.
                parts.Add(Grip(0.9f, 0.05f));
                parts.Add(Part(MeshBuilder.Box(new Vector3(1.05f, 0.06f, 0.07f)), new Vector3(0f, 0f, -0.02f)));
                parts.Add(Part(MeshBuilder.Cylinder(0.14f, 0.06f, 8), new Vector3(0f, 0f, -1.0f), Matrix4x4.CreateRotationZ(MathF.PI * 0.5f)));
                break;
            case 5: // Royal: upswept guard set with gems, a jewelled pommel.
                parts.Add(Grip(0.65f, 0.055f));
                parts.Add(Part(MeshBuilder.Box(new Vector3(0.36f, 0.09f, 0.1f)), new Vector3(0f, 0f, -0.02f)));
                foreach (float side in new[] { 1f, -1f })
                {
                    parts.Add(Part(MeshBuilder.Box(new Vector3(0.28f, 0.08f, 0.09f)), new Vector3(side * 0.3f, 0f, 0.06f), Matrix4x4.CreateRotationY(side * 0.6f)));
                    parts.Add(Part(MeshBuilder.Icosphere(0.06f, 0), new Vector3(side * 0.42f, 0f, 0.16f)));
                }
                parts.Add(Part(MeshBuilder.Icosphere(0.08f, 0), new Vector3(0f, 0.05f, -0.02f)));
                parts.Add(Part(MeshBuilder.Icosphere(0.11f, 1), new Vector3(0f, 0f, -0.78f)));
                parts.Add(Part(MeshBuilder.Cone(0.05f, 0.14f, 5), new Vector3(0f, 0f, -0.94f), Matrix4x4.CreateRotationX(-MathF.PI * 0.5f)));
                break;
            default: // Plain: a block guard wider than the broadest blade, a grip and a knob.
                parts.Add(Grip(0.55f, 0.055f));
                parts.Add(Part(MeshBuilder.Box(new Vector3(0.6f, 0.1f, 0.1f)), new Vector3(0f, 0f, -0.02f)));
                parts.Add(Part(MeshBuilder.Icosphere(0.09f, 0), new Vector3(0f, 0f, -0.66f)));
                break;
        }
        var mesh = MeshBuilder.Flatten(MeshBuilder.Combine(parts.ToArray()));
        mesh.name = "Hilt_" + HiltStyles[style];
        return mesh;
    }
}
