using static SceneKit;

/// <summary>
/// The rocks station: a stone funnel over the crucible that catches the falling rocks and lets their nuggets
/// roll down through its hole, low walls around it, the rock and nugget templates, the pickaxe and the
/// camera poses of the station.
/// </summary>
public static class MiningStation
{
    public const string PlatformName = BreakableRock.PlatformName;
    public const string SidesName = "RockPlatformSides";

    /// <summary>Centre of the spawn area; rocks land within 1.3 units of it in x and z.</summary>
    public static readonly Vector3 SpawnCentre = new(0f, 3f, 0f);
    /// <summary>The funnel's hole: radius and height of its upper edge.</summary>
    public const float HoleRadius = 0.4f, HoleY = 2.3f;
    /// <summary>The funnel's top edge, where the walls stand.</summary>
    public const float FunnelRadius = 1.9f, FunnelTopY = 3f;
    public const float WallRadius = 2.3f;
    /// <summary>
    /// A rock's size against the pieces' first design: big enough to fill half the mining view's width from
    /// a camera that still leaves the pickaxe room in front of it.
    /// </summary>
    public const float RockSize = 1.65f;

    /// <summary>
    /// The rocks' view: steeply down from the camera's side onto the platform's middle, through a lens
    /// narrow enough for a rock to fill half the width. The view then follows the rock in play (<see cref="RockFraming"/>),
    /// so a rock landing at the edge of the spawn area is framed as whole as one in the middle.
    /// </summary>
    public static readonly Vector3 RockCameraTarget = SpawnCentre with { Y = RockFraming.RestHeight };
    public static readonly Vector3 RockViewDirection = Vector3.Normalize(new Vector3(0f, -6.3f, 5.4f));
    public static readonly Vector3 RockCameraPosition = RockCameraTarget + new Vector3(0f, RockFraming.AimAbove, 0f) - RockViewDirection * RockFraming.Distance;

    public static void Build(ForgeSceneContext ctx)
    {
        var stage = ctx.stage;
        var rnd = new System.Random(1207);
        var station = new SceneObject("RockStation", ctx.world);

        stage.rockPlatform = BuildPlatform(station.transform);
        stage.rockPlatformSides = BuildSides(station.transform);

        var spawn = new SceneObject("RockSpawnPos", station.transform);
        spawn.transform.position = SpawnCentre;
        stage.rockSpawnPos = spawn.transform;

        stage.rockTemplate = BuildRockTemplate(BuildNuggetTemplate(rnd), rnd);
        // The framing moves the view before the pickaxe, made after it, aims along it in the same frame.
        AddCameraPoses(ctx, station.transform);
        stage.pickaxe = BuildPickaxe(station.transform);
    }

    // The platform.

    /// <summary>
    /// A stone funnel: its top slopes from the rim down to the hole, so a nugget rolls to the middle and
    /// drops through. The collider is the solid's surface.
    /// </summary>
    private static SceneObject BuildPlatform(Transform parent)
    {
        var platform = new SceneObject(PlatformName, parent);
        // The profile runs once round the funnel's cross-section: hole edge, up the slope, over the rim,
        // down the outside, back under to the hole.
        Vector2[] profile =
        [
            new(HoleRadius, HoleY),
            new(FunnelRadius, FunnelTopY),
            new(WallRadius + 0.05f, FunnelTopY + 0.02f),
            new(WallRadius + 0.05f, FunnelTopY - 0.4f),
            new(HoleRadius + 0.15f, HoleY - 0.3f),
        ];
        var mesh = MeshBuilder.Flatten(Revolve(profile, 10, "RockPlatform"));
        platform.AddComponent<MeshFilter>().sharedMesh = mesh;
        platform.AddComponent<MeshRenderer>().sharedMaterial = Lit(Palette.PlatformStone, 0.15f);
        platform.AddComponent<MeshCollider>().sharedMesh = mesh;
        return platform;
    }

    /// <summary>Low walls round the rim keep knocked pieces from flying far; four posts carry the funnel.</summary>
    private static SceneObject BuildSides(Transform parent)
    {
        var sides = new SceneObject(SidesName, parent);
        const int segments = 12;
        float width = 2f * WallRadius * MathF.Tan(MathF.PI / segments) + 0.12f;
        var wallMesh = MeshBuilder.Box(new Vector3(width, 0.45f, 0.16f));
        var wallMaterial = Lit(Palette.DarkStone * 0.85f, 0.1f);
        for (int i = 0; i < segments; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / segments;
            var wall = new SceneObject("Wall" + i, sides.transform);
            var outward = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            wall.transform.position = outward * WallRadius + new Vector3(0f, FunnelTopY + 0.2f, 0f);
            wall.transform.rotation = Rotations.LookRotation(outward);
            wall.AddComponent<MeshFilter>().sharedMesh = wallMesh;
            wall.AddComponent<MeshRenderer>().sharedMaterial = wallMaterial;
            wall.AddComponent<BoxCollider>().size = new Vector3(width, 0.45f, 0.16f);
        }
        var postMesh = MeshBuilder.Box(new Vector3(0.18f, FunnelTopY - 0.4f, 0.18f));
        var postMaterial = Lit(Palette.PaleWood * 0.7f, 0.1f);
        for (int i = 0; i < 4; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 4f;
            var post = new SceneObject("Post" + i, sides.transform);
            post.transform.position = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (WallRadius - 0.1f) + new Vector3(0f, (FunnelTopY - 0.4f) * 0.5f, 0f);
            post.AddComponent<MeshFilter>().sharedMesh = postMesh;
            post.AddComponent<MeshRenderer>().sharedMaterial = postMaterial;
        }
        return sides;
    }

    // Rocks and nuggets.

    /// <summary>
    /// A rock: fourteen lumpy convex pieces packed round the nugget's place, each overlapping several
    /// neighbours so it rests on them until they are knocked away. The rock is a little longer than wide,
    /// so its random spawn rotation gives every rock its own outline.
    /// </summary>
    private static Template BuildRockTemplate(Template nugget, System.Random rnd)
    {
        var template = new Template("Rock");
        var root = template.root;
        var rock = root.AddComponent<BreakableRock>();
        rock.oreNuggetObject = nugget;
        root.AddComponent<RigidBody>().mass = 5f;

        var materials = new Material[4];
        for (int i = 0; i < materials.Length; i++)
        {
            float shade = 0.85f + 0.1f * i;
            var c = new Color(Palette.RockStone.r * shade * (0.97f + 0.03f * i), Palette.RockStone.g * shade, Palette.RockStone.b * shade * (1.03f - 0.02f * i));
            materials[i] = Lit(c, 0.12f);
        }

        var places = new List<Vector3>();
        foreach (var d in IcosahedronDirections()) places.Add(d * 0.36f);
        places.Add(new Vector3(0.5f, 0.02f, 0.05f));
        places.Add(new Vector3(-0.5f, -0.03f, -0.02f));
        var stretch = new Vector3(1.2f, 0.85f, 1f) * RockSize;
        for (int i = 0; i < places.Count; i++)
        {
            var piece = template.CreateChild($"Ico.{i:000}");
            piece.transform.localPosition = places[i] * stretch;
            float radius = (0.29f + 0.07f * (float)rnd.NextDouble()) * RockSize;
            var (render, hull) = RockPiece(radius, rnd);
            // Rocks are made from the template during play; their pieces are drawn from the first one on.
            MeshPreload.Add(render);
            piece.AddComponent<MeshFilter>().sharedMesh = render;
            piece.AddComponent<MeshRenderer>().sharedMaterial = materials[i % materials.Length];
            var collider = piece.AddComponent<MeshCollider>();
            collider.convex = true;
            collider.sharedMesh = hull;
        }
        return template;
    }

    /// <summary>A jittered icosahedron: flat-shaded for drawing, its twelve corners for the collider.</summary>
    private static (Mesh render, Mesh hull) RockPiece(float radius, System.Random rnd)
    {
        var dirs = IcosahedronDirections();
        var scale = new Vector3(Vary(rnd, 0.85f, 1.15f), Vary(rnd, 0.8f, 1.1f), Vary(rnd, 0.85f, 1.15f));
        var corners = new Vector3[dirs.Length];
        for (int i = 0; i < dirs.Length; i++) corners[i] = dirs[i] * radius * Vary(rnd, 0.9f, 1.1f) * scale;
        var hull = new Mesh("RockPieceHull") { vertices = corners };
        hull.triangles = OutwardFaces(corners, IcosahedronFaces);
        var render = MeshBuilder.Flatten(hull);
        render.name = "RockPiece";
        return (render, hull);
    }

    /// <summary>The nugget: a lumpy, faceted ball of ore drawn with the "Ore" shader.</summary>
    private static Template BuildNuggetTemplate(System.Random rnd)
    {
        var template = new Template("OreNugget");
        var root = template.root;
        var ball = MeshBuilder.Icosphere(0.5f, 1);
        // Lumps: every corner of the sphere is pushed in or out a little, the same amount wherever it repeats.
        var v = ball.vertices;
        var bumps = new Dictionary<Vector3, float>();
        for (int i = 0; i < v.Length; i++)
        {
            var key = Vectors.Normalized(v[i]);
            key = new Vector3(MathF.Round(key.X, 3), MathF.Round(key.Y, 3), MathF.Round(key.Z, 3));
            if (!bumps.TryGetValue(key, out float f)) bumps[key] = f = Vary(rnd, 0.85f, 1.08f);
            v[i] *= f;
        }
        var lumpy = new Mesh("OreNugget") { vertices = v };
        lumpy.triangles = ball.triangles;
        var mesh = MeshBuilder.Flatten(lumpy);
        MeshPreload.Add(mesh);
        root.AddComponent<MeshFilter>().sharedMesh = mesh;
        var material = new Material("Ore") { name = "Ore" };
        material.SetColor(OreNugget.TintProperty, new Color(0.8f, 0.5f, 0.3f));
        material.SetFloat(OreNugget.NoiseOffsetProperty, 0f);
        material.SetFloat(OreNugget.HeatProperty, 0f);
        root.AddComponent<MeshRenderer>().sharedMaterial = material;
        var nugget = root.AddComponent<OreNugget>();
        nugget.physicMaterial = new PhysicsMaterial("Nugget") { friction = 0.3f, bounciness = 0.15f };
        return template;
    }

    // The pickaxe.

    /// <summary>
    /// The pickaxe, drawn at three times its shown size (it shows at scale 0.35): the handle runs along +X
    /// from the grip, which is the pivot; the head crosses it at the far end along Y, which the swing's roll
    /// of 90 degrees lays across the screen.
    /// </summary>
    private static Pickaxe BuildPickaxe(Transform parent)
    {
        var rest = new SceneObject("PickaxeRestPos", parent);
        rest.transform.position = new Vector3(-2.05f, 0.05f, -0.9f);
        // Handle up, leaning on the funnel's post.
        rest.transform.rotation = Rotations.Euler(0f, 30f, 80f);
        rest.transform.localScale = new Vector3(0.35f, 0.35f, 0.35f);

        var obj = new SceneObject("Pickaxe", parent);
        obj.SetActive(false);
        obj.transform.position = rest.transform.position;
        obj.transform.rotation = rest.transform.rotation;
        obj.transform.localScale = rest.transform.localScale;
        obj.AddComponent<MeshFilter>().sharedMesh = PickaxeMesh();
        obj.AddComponent<MeshRenderer>().sharedMaterial = Tool(Color.white, Pickaxe.DamageProperty);

        var cast = new SceneObject("CastPos", obj.transform);
        cast.transform.localPosition = new Vector3(3f, 0f, 0.6f);
        // Facing along the handle: struck pieces fly on away from the player, and up.
        cast.transform.localRotation = Rotations.Euler(0f, 90f, 0f);

        var pickaxe = obj.AddComponent<Pickaxe>();
        pickaxe.castPos = cast;
        pickaxe.restPos = rest;
        pickaxe.chips = StrikeChips.Build(parent);
        pickaxe.sparks = StrikeChips.BuildSparks(parent);
        pickaxe.dust = StrikeChips.BuildDust(parent);
        // Switched on by the stage machine at each forge start; that is when it sets itself up.
        pickaxe.enabled = false;
        obj.SetActive(true);
        return pickaxe;
    }

    private static Mesh PickaxeMesh()
    {
        var parts = new List<(Mesh mesh, Matrix4x4 at, Color color, float metal)>();
        void Add(Mesh m, Matrix4x4 at, Color c, float metal) => parts.Add((MeshBuilder.Flatten(m), at, c, metal));
        // Handle: an eight-sided shaft along +X, a little thicker at the grip.
        Add(MeshBuilder.Cylinder(0.13f, 3.1f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(1.55f, 0f, 0f), Palette.PaleWood, 0f);
        Add(MeshBuilder.Cylinder(0.16f, 0.7f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.35f, 0f, 0f), Palette.PaleWood * 0.75f, 0f);
        // The head crosses the handle's end along Y: seen from behind, over the pointer, it reads as a pickaxe's T.
        Add(MeshBuilder.Box(new Vector3(0.42f, 0.5f, 0.36f)), Matrix4x4.CreateTranslation(3f, 0f, 0f), Palette.BrightIron * 0.8f, 1f);
        // The pick: a tapering spike, bent back a little towards the grip.
        Add(MeshBuilder.Cone(0.17f, 1.35f, 6), Matrix4x4.CreateRotationZ(0.2f) * Matrix4x4.CreateTranslation(2.9f, 0.9f, 0f), Palette.BrightIron, 1f);
        // The flat blade on the other side.
        Add(MeshBuilder.Box(new Vector3(0.14f, 0.8f, 0.36f)), Matrix4x4.CreateRotationZ(-0.22f) * Matrix4x4.CreateTranslation(2.9f, -0.6f, 0f), Palette.BrightIron, 1f);

        var combined = MeshBuilder.Combine(parts.Select(p => (p.mesh, p.at)).ToArray());
        var colors = new Color[combined.vertexCount];
        int k = 0;
        foreach (var (mesh, _, color, metal) in parts)
            for (int i = 0; i < mesh.vertexCount; i++) colors[k++] = new Color(color.r, color.g, color.b, metal);
        combined.colors = colors;
        combined.name = "Pickaxe";
        return combined;
    }

    // Camera poses.

    private static void AddCameraPoses(ForgeSceneContext ctx, Transform parent)
    {
        ctx.cam.rockPos = Pose("RockCamPos", parent, RockCameraPosition, RockCameraTarget);
        var framing = parent.sceneObject.AddComponent<RockFraming>();
        framing.stage = ctx.stage;
        framing.pose = ctx.cam.rockPos;
        framing.home = RockCameraPosition;
        // Upgrade mode: further back and higher, so the buttons at the bottom leave the rocks in view.
        ctx.cam.rockPos_u = Pose("RockCamPos_u", parent, new Vector3(0f, 9.6f, -6.2f), new Vector3(0f, 1.5f, 0.4f));
        // The pickaxe upgrade screen: close on the pickaxe where it hangs in front of the upgrade view.
        ctx.cam.pickUpgradePos = Pose("PickUpgradeCamPos", parent, new Vector3(0.9f, 7.4f, -4.2f), new Vector3(0f, 5.8f, -2.3f));
    }

    // Helpers.

    private static float Vary(System.Random rnd, float lo, float hi) => lo + (hi - lo) * (float)rnd.NextDouble();

    private static Vector3[] IcosahedronDirections()
    {
        float p = (1f + MathF.Sqrt(5f)) * 0.5f;
        Vector3[] v =
        [
            new(-1, p, 0), new(1, p, 0), new(-1, -p, 0), new(1, -p, 0),
            new(0, -1, p), new(0, 1, p), new(0, -1, -p), new(0, 1, -p),
            new(p, 0, -1), new(p, 0, 1), new(-p, 0, -1), new(-p, 0, 1),
        ];
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
        return v;
    }

    private static readonly int[] IcosahedronFaces =
    [
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    ];

    /// <summary>The faces of a solid round the origin, each wound so that its front looks outwards.</summary>
    private static int[] OutwardFaces(Vector3[] v, int[] faces)
    {
        var t = (int[])faces.Clone();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0f) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        return t;
    }

    /// <summary>
    /// A closed solid of revolution about Y from a cross-section given as (radius, height) points in order
    /// round it (clockwise, seen with the radius to the right and height up).
    /// </summary>
    private static Mesh Revolve(Vector2[] profile, int segments, string name)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            for (int p = 0; p < profile.Length; p++)
            {
                var q0 = profile[p];
                var q1 = profile[(p + 1) % profile.Length];
                var edge = q1 - q0;
                // Outward in the cross-section: to the left of an edge walked clockwise.
                var outward2 = new Vector2(-edge.Y, edge.X);
                Vector3 At(Vector2 q, float a) => new(q.X * MathF.Sin(a), q.Y, q.X * MathF.Cos(a));
                var mid = (a0 + a1) * 0.5f;
                var outward = new Vector3(outward2.X * MathF.Sin(mid), outward2.Y, outward2.X * MathF.Cos(mid));
                int b = verts.Count;
                verts.Add(At(q0, a0));
                verts.Add(At(q1, a0));
                verts.Add(At(q1, a1));
                verts.Add(At(q0, a1));
                void Tri(int i, int j, int k)
                {
                    var n = Vector3.Cross(verts[j] - verts[i], verts[k] - verts[i]);
                    if (n.LengthSquared() < 1e-12f) return;
                    if (Vector3.Dot(n, outward) < 0f) (j, k) = (k, j);
                    tris.Add(i);
                    tris.Add(j);
                    tris.Add(k);
                }
                Tri(b, b + 1, b + 2);
                Tri(b, b + 2, b + 3);
            }
        }
        var mesh = new Mesh(name) { vertices = verts.ToArray() };
        mesh.triangles = tris.ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }
}
