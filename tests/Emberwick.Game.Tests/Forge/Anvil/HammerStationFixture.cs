using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Forge.Anvil;

/// <summary>
/// The game in the headless host with the anvil station built in, and helpers to put a freshly cast blade
/// on the anvil and to aim the pointer along it.
/// </summary>
public sealed class HammerStationFixture : IDisposable
{
    public HammerStationFixture()
    {
        game = new GameFixture();
    }

    public GameFixture game { get; }
    public GameHost host => game.host;
    public GameStageHandler stage => GameStageHandler.instance!;
    public Hammer hammer => stage.hammer!;
    public HammerItem item => stage.hammerItem!.GetComponent<HammerItem>()!;
    public Sword sword => stage.hammerItem!.GetComponent<Sword>()!;
    public MeshRenderer bladeRenderer => sword.GetActiveBlade()!.GetComponent<MeshRenderer>()!;
    public Material bladeMaterial => bladeRenderer.material!;
    public Texture2D map => bladeMaterial.GetTexture(HammerItem.HeightMapProperty)!;

    /// <summary>The blade as pouring leaves it, lying on the anvil with the camera there and the hammer on.</summary>
    public void ArriveAtAnvil(int blade = 0, int hilt = 0)
    {
        var s = stage;
        s.originalAnvilPos = s.anvil!.transform.position;
        s.curBladeLengthDiff = sword.GetBladeLengthDifference(blade) * 0.2f;
        s.buildSuccess = s.showOffTransitionTriggered = false;
        s.afterHammerPauseTime = 0f;
        s.hammerItem!.SetActive(true);
        sword.SetSwordAndHilt(blade, hilt);
        item.Initialize();
        s.anvil.SetActive(true);
        var blades = s.hammerItem.transform;
        blades.position = s.hammerItemEndPos!.position - blades.forward * s.curBladeLengthDiff;
        blades.rotation = s.hammerItemEndPos.rotation;
        CamTransitionController.instance!.SnapToPosition(CamTransitionController.CamPosition.Hammer);
        s.currentPhase = GameStageHandler.Phase.Hammering;
        hammer.enabled = true;
        host.Frame();
    }

    /// <summary>World Z of the middle of a map row on the active blade.</summary>
    public float RowZ(int row)
    {
        var b = sword.GetActiveBlade()!;
        return b.transform.position.Z + (row + 0.5f) / HammerItem.MapRows * bladeRenderer.bounds.size.Z;
    }

    /// <summary>Where a person sees the blade at <paramref name="z"/>: the screen point of that spot on the blade.</summary>
    public Vector2 ScreenPointForZ(float z)
    {
        var b = stage.hammerItem!.transform.position;
        var s = Camera.main!.WorldToScreenPoint(new Vector3(b.X, b.Y, z));
        return new Vector2(s.X, s.Y);
    }

    public float[] Rows()
    {
        var m = map;
        return Enumerable.Range(0, m.height).Select(y => m.GetPixel(0, y).r).ToArray();
    }

    /// <summary>Puts these greys in the blade's map, as a fresh, hot blade with that much unevenness.</summary>
    public void SetMap(params float[] greys)
    {
        var m = map;
        for (int y = 0; y < m.height; y++)
        {
            float g = greys[y % greys.Length];
            m.SetPixel(0, y, new Color(g, g, g, 1f));
        }
        m.Apply();
        item.maxGrayDisplacement = TextureUtilities.GetTotalDistanceFromGray(m);
        bladeMaterial.SetFloat(HammerItem.HeatProperty, 1f);
    }

    /// <summary>The share of the first unevenness straightened so far (the station meter's flatness).</summary>
    public float Flatness() => 1f - TextureUtilities.GetTotalDistanceFromGray(map) / item.maxGrayDisplacement;

    // ---- the blade as drawn, worked out here on its own from the mesh and the shader's bend (BladeBend) ----

    /// <summary>The active blade's triangles as the blade shader draws them, in world space, each corner with its model-space z.</summary>
    public List<(Vector3 a, Vector3 b, Vector3 c, float za, float zb, float zc)> DrawnTriangles()
    {
        var model = sword.GetActiveBlade()!;
        var mesh = model.GetComponent<MeshFilter>()!.sharedMesh!;
        var toWorld = model.transform.localToWorldMatrix;
        var bend = BladeBend.Inputs.Of(bladeMaterial);
        float scaleZ = BladeBend.ScaleZ(toWorld);
        Vector3 W(Vector3 v) => Vector3.Transform(bend.Displace(v, scaleZ), toWorld);
        var v = mesh.vertices;
        var t = mesh.triangles;
        var list = new List<(Vector3, Vector3, Vector3, float, float, float)>();
        for (int i = 0; i + 2 < t.Length; i += 3)
            list.Add((W(v[t[i]]), W(v[t[i + 1]]), W(v[t[i + 2]]), v[t[i]].Z, v[t[i + 1]].Z, v[t[i + 2]].Z));
        return list;
    }

    /// <summary>The section a model-space z lies in, as the shader's glow reads it.</summary>
    public int RowOfLocalZ(float z)
    {
        float along = BladeBend.Along(z, BladeBend.ScaleZ(sword.GetActiveBlade()!.transform.localToWorldMatrix), bladeMaterial.GetFloat(HammerItem.MeshLengthProperty));
        return Math.Clamp((int)MathF.Floor(along * HammerItem.MapRows), 0, HammerItem.MapRows - 1);
    }

    /// <summary>The section drawn at a screen point (the first drawn triangle the camera's ray meets there), or −1 off the blade.</summary>
    public int RowDrawnAt(Vector2 screen) => RowDrawnAt(screen, DrawnTriangles());

    private int RowDrawnAt(Vector2 screen, List<(Vector3 a, Vector3 b, Vector3 c, float za, float zb, float zc)> drawn)
    {
        var ray = Camera.main!.ScreenPointToRay(screen);
        float best = float.MaxValue;
        float z = 0f;
        foreach (var (a, b, c, za, zb, zc) in drawn)
        {
            if (!RayHits(ray, a, b, c, out float d) || d >= best) continue;
            best = d;
            // Where on the triangle: its corners' z blended as the point lies between them.
            var hit = ray.GetPoint(d);
            var n = Vector3.Cross(b - a, c - a);
            float area = n.LengthSquared();
            float wb = Vector3.Dot(Vector3.Cross(hit - a, c - a), n) / area;
            float wc = Vector3.Dot(Vector3.Cross(b - a, hit - a), n) / area;
            z = (1f - wb - wc) * za + wb * zb + wc * zc;
        }
        return best == float.MaxValue ? -1 : RowOfLocalZ(z);
    }

    /// <summary>
    /// Where a person sees section <paramref name="row"/>: the drawn top (ridge) of the blade at that share of
    /// the section's length, on screen. The ridge is a drawn edge of the mesh: the line between the bent
    /// top vertices of the two rings around that place.
    /// </summary>
    public Vector2 DrawnTopOf(int row, float share = 0.5f)
    {
        var model = sword.GetActiveBlade()!;
        var mesh = model.GetComponent<MeshFilter>()!.sharedMesh!;
        var toWorld = model.transform.localToWorldMatrix;
        float scaleZ = BladeBend.ScaleZ(toWorld);
        var bend = BladeBend.Inputs.Of(bladeMaterial);
        float z = (row + share) / HammerItem.MapRows * bend.meshLength / scaleZ;
        // The top vertex of each ring of the blade (rings stand at distinct z), unbent.
        var tops = mesh.vertices.GroupBy(v => MathF.Round(v.Z, 4)).Select(g => g.OrderByDescending(v => v.Y).First()).OrderBy(v => v.Z).ToList();
        int i = Math.Clamp(tops.FindLastIndex(v => v.Z <= z), 0, tops.Count - 2);
        var (p0, p1) = (tops[i], tops[i + 1]);
        float s = (z - p0.Z) / (p1.Z - p0.Z);
        var drawn = Vector3.Lerp(Vector3.Transform(bend.Displace(p0, scaleZ), toWorld), Vector3.Transform(bend.Displace(p1, scaleZ), toWorld), s);
        var screen = Camera.main!.WorldToScreenPoint(drawn);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// True when the hammer as drawn now hides screen point <paramref name="screen"/> of the blade: one of its
    /// triangles covers the point on screen nearer to the camera than the drawn blade there.
    /// </summary>
    public bool HammerHides(Vector2 screen) => HammerHides([screen]) == 1;

    /// <summary>How many of <paramref name="screens"/> the hammer hides (see <see cref="HammerHides(Vector2)"/>).</summary>
    public int HammerHides(IReadOnlyList<Vector2> screens)
    {
        var cam = Camera.main!;
        var drawn = DrawnTriangles();
        var mesh = hammer.GetComponent<MeshFilter>()!.sharedMesh!;
        var toWorld = hammer.transform.localToWorldMatrix;
        var v = mesh.vertices;
        var t = mesh.triangles;
        var hammerTriangles = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i + 2 < t.Length; i += 3)
            hammerTriangles.Add((Vector3.Transform(v[t[i]], toWorld), Vector3.Transform(v[t[i + 1]], toWorld), Vector3.Transform(v[t[i + 2]], toWorld)));
        int hidden = 0;
        foreach (var screen in screens)
        {
            // How far the blade lies along the ray there (the nearest drawn triangle).
            var ray = cam.ScreenPointToRay(screen);
            float blade = float.MaxValue;
            foreach (var (a, b, c, _, _, _) in drawn)
                if (RayHits(ray, a, b, c, out float d)) blade = MathF.Min(blade, d);
            foreach (var (a, b, c) in hammerTriangles)
                if (RayHits(ray, a, b, c, out float d) && d < blade)
                {
                    hidden++;
                    break;
                }
        }
        return hidden;
    }

    private static bool RayHits(Ray ray, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(ray.direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var s = ray.origin - a;
        float u = Vector3.Dot(s, p) / det;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(ray.direction, q) / det;
        distance = Vector3.Dot(e2, q) / det;
        return u >= 0f && w >= 0f && u + w <= 1f && distance > 0f;
    }

    /// <summary>Screen points, <paramref name="step"/> pixels apart, where the drawn blade shows section <paramref name="row"/>.</summary>
    public List<Vector2> DrawnPixelsOf(int row, float step = 4f)
    {
        var cam = Camera.main!;
        var drawn = DrawnTriangles();
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var (a, b, c, _, _, _) in drawn)
            foreach (var p in new[] { a, b, c })
            {
                var sp = cam.WorldToScreenPoint(p);
                minX = MathF.Min(minX, sp.X); maxX = MathF.Max(maxX, sp.X);
                minY = MathF.Min(minY, sp.Y); maxY = MathF.Max(maxY, sp.Y);
            }
        var found = new List<Vector2>();
        for (float y = MathF.Floor(minY); y <= maxY; y += step)
            for (float x = MathF.Floor(minX); x <= maxX; x += step)
                if (RowDrawnAt(new Vector2(x, y), drawn) == row) found.Add(new Vector2(x, y));
        return found;
    }

    public void Dispose() => game.Dispose();
}
