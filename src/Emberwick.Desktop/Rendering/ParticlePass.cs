/*
 * Turns live particles into textured quads, in raylib space, and sends them through raylib's
 * immediate batch. Draw gathers the scene's systems, orders them by distance, then for each one
 * sorts its particles if they blend by alpha, picks a texture and emits a Quad or a Streak per
 * visible particle. Blend, depth and culling state is changed only between flushes of the batch,
 * so queued geometry is drawn under the state it was meant for. The sort arrays and the system
 * list are reused from call to call, so Draw must not run twice at once.
 */
using Emberwick.Engine;
using Raylib_cs;
using EngineColor = Emberwick.Engine.Color;

namespace Emberwick.Desktop.Rendering;

/// <summary>
/// Draws the scene's live particles as camera-facing quads through raylib's batch, systems far to near,
/// additive or alpha (alpha particles sorted far to near too), depth-tested but not depth-writing.
/// </summary>
internal sealed class ParticlePass
{
    private readonly GpuResources _gpu;
    /// <summary>
    /// These fields hold strong references, so the weak ones in GpuResources stay alive; a copy
    /// swept for lack of use is sent again when next needed.
    /// </summary>
    private readonly Engine.Texture2D _dot;
    private readonly Engine.Texture2D _streak;
    private readonly List<ParticleSystem> _systems = new();
    /// <summary>
    /// Scratch space refilled for each system. The two arrays grow together and are matched by
    /// position.
    /// </summary>
    private float[] _sortKeys = new float[256];
    private int[] _sortIndex = new int[256];
    private Comparison<ParticleSystem>? _sortByDistance;
    /// <summary>
    /// A field because the cached comparison reads it at each sort; capturing Draw's parameter
    /// would freeze the first call's camera.
    /// </summary>
    private Vector3 _cameraPos;

    public ParticlePass(GpuResources gpu)
    {
        _gpu = gpu;
        _dot = SoftDot(64);
        _streak = SoftStreak(16, 64);
    }

    /// <summary>A line soft across, brightest just behind its head and fading to its tail (v runs head to tail).</summary>
    private static Engine.Texture2D SoftStreak(int width, int length)
    {
        var t = new Engine.Texture2D(width, length) { name = "streak", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < length; y++)
            for (int x = 0; x < width; x++)
            {
                float dx = (x + 0.5f) / width * 2f - 1f, v = (y + 0.5f) / length;
                float across = MathF.Max(0f, 1f - dx * dx);
                // Rises over the first eighth, then falls in a line: about 0.91 at v = 1/8 and
                // near 0.25 at the tail, where it ends rather than at zero.
                float along = MathF.Min(1f, v * 8f) * (1f - v * 0.75f);
                t.SetPixel(x, y, new EngineColor(1f, 1f, 1f, across * across * along));
            }
        return t;
    }

    /// <summary>
    /// A white disc whose alpha is (1 - r²)²: 1 at the centre, about 0.56 at half the radius, 0
    /// from the rim out to the corners. Colour comes from the vertices.
    /// </summary>
    private static Engine.Texture2D SoftDot(int size)
    {
        var t = new Engine.Texture2D(size, size) { name = "particle", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r2 = Math.Clamp(dx * dx + dy * dy, 0f, 1f);
                float a = (1f - r2) * (1f - r2);
                t.SetPixel(x, y, new EngineColor(1f, 1f, 1f, a));
            }
        return t;
    }

    /// <summary>Draws every system of <paramref name="scene"/> with live particles; returns the particles drawn.</summary>
    public int Draw(Scene scene, Matrix4x4 viewM, Vector3 cameraPos)
    {
        int drawn = 0;
        _cameraPos = cameraPos;
        _systems.Clear();
        foreach (var ps in ParticleSystem.enabledSystems)
            if (ps.particleCount > 0 && ps.sceneObject.scene == scene) _systems.Add(ps);
        // Leaves before any render state is touched.
        if (_systems.Count == 0) return 0;
        // Comparing b with a puts the farthest system first. Squared distances give the same order
        // without a square root.
        _sortByDistance ??= (a, b) => Vector3.DistanceSquared(RaylibSpace.ToGl(b.transform.position), _cameraPos)
            .CompareTo(Vector3.DistanceSquared(RaylibSpace.ToGl(a.transform.position), _cameraPos));
        _systems.Sort(_sortByDistance);

        // The view matrix's first two rows are the camera's right and up in raylib space.
        var right = new Vector3(viewM.M11, viewM.M12, viewM.M13);
        var up = new Vector3(viewM.M21, viewM.M22, viewM.M23);
        var back = new Vector3(viewM.M31, viewM.M32, viewM.M33);
        // Flushes what was queued earlier, so it is still drawn with depth writes and culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var ps in _systems)
        {
            var parts = ps.particles;
            int n = ps.particleCount;
            if (_sortKeys.Length < n)
            {
                // The old contents need no copying, as both arrays are filled again just below.
                _sortKeys = new float[n * 2];
                _sortIndex = new int[n * 2];
            }
            for (int i = 0; i < n; i++)
            {
                _sortIndex[i] = i;
                // Distance along the view direction; far particles first so alpha blending layers right.
                _sortKeys[i] = ps.blending == ParticleSystem.BlendMode.Alpha ? Vector3.Dot(RaylibSpace.ToGl(ps.WorldPosition(parts[i])) - cameraPos, back) : 0f;
            }
            // Keys are negative in front of the camera, so ascending order is far to near:
            // particles 10 and 3 units ahead have keys -10 and -3, and the one at 10 is drawn
            // first. Other blend modes keep the system's own order.
            if (ps.blending == ParticleSystem.BlendMode.Alpha) Array.Sort(_sortKeys, _sortIndex, 0, n);

            float scale = 1f;
            if (ps.simulationSpace == ParticleSystem.SimulationSpace.Local)
            {
                var s = ps.transform.lossyScale;
                // A quad has one size, so the axes are averaged without their signs: a scale of
                // (2, 1, -3) gives 2.
                scale = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
            }
            bool stretched = ps.renderMode == ParticleSystem.RenderMode.Stretched;
            var tex = _gpu.GetTexture(ps.texture ?? (stretched ? _streak : _dot));
            Rlgl.SetBlendMode(ps.blending == ParticleSystem.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            const int Chunk = 1024;
            for (int start = 0; start < n; start += Chunk)
            {
                int end = Math.Min(n, start + Chunk);
                // Makes room for the whole chunk, four vertices a particle, before its quads
                // begin. 2,500 particles go as 1,024, 1,024 and 452.
                Rlgl.CheckRenderBatchLimit((end - start) * 4);
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
                for (int i = start; i < end; i++)
                {
                    ref readonly var pt = ref parts[_sortIndex[i]];
                    var c = RaylibSpace.ToRaylib(ps.ColorOf(pt));
                    if (c.A == 0) continue;
                    float half = ps.SizeOf(pt) * scale * 0.5f;
                    // Written as a negation so that NaN is skipped along with zero and negative
                    // sizes.
                    if (!(half > 0f)) continue;
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    if (stretched)
                    {
                        var (head, tail) = ps.StreakEnds(pt);
                        Streak(RaylibSpace.ToGl(head), RaylibSpace.ToGl(tail), half, cameraPos);
                        drawn++;
                        continue;
                    }
                    var centre = RaylibSpace.ToGl(ps.WorldPosition(pt));
                    // Both factors already carry the half size, so r and u are the quad's half
                    // extents turned in the camera's plane. At 90 degrees r becomes up and u
                    // becomes minus right, each times half.
                    float rad = pt.rotation * Mathf.Deg2Rad, cs = MathF.Cos(rad) * half, sn = MathF.Sin(rad) * half;
                    var r = right * cs + up * sn;
                    var u = up * cs - right * sn;
                    Quad(centre, r, u);
                    drawn++;
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            // Draws this system's quads before the next one changes the blend mode, and the last
            // system's before depth writes and culling come back on.
            Rlgl.DrawRenderBatchActive();
        }
        // Sets fixed values, not the ones found on entry: later drawing gets alpha blending,
        // culling and depth writes.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return drawn;
    }

    /// <summary>A quad from head to tail, <paramref name="half"/> wide either side, turned to face the camera about its length.</summary>
    private static void Streak(Vector3 head, Vector3 tail, float half, Vector3 cameraPos)
    {
        var along = tail - head;
        // Perpendicular to both the streak and the line of sight to its head, so the quad shows
        // its full width.
        var side = Vector3.Cross(along, head - cameraPos);
        float len = side.Length();
        // A streak of no length, or one pointing straight at the camera, has no side direction.
        // Returning before the first vertex keeps the batch in whole groups of four.
        if (!(len > 1e-9f)) return;
        side *= half / len;
        // v is 0 at the head and 1 at the tail, the way SoftStreak paints its rows.
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(head.X - side.X, head.Y - side.Y, head.Z - side.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(head.X + side.X, head.Y + side.Y, head.Z + side.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(tail.X + side.X, tail.Y + side.Y, tail.Z + side.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(tail.X - side.X, tail.Y - side.Y, tail.Z - side.Z);
    }

    /// <summary>
    /// Emits the corners around centre c from half extents r and u. With r = (1, 0, 0) and u = (0,
    /// 1, 0) they run (-1, -1), (1, -1), (1, 1), (-1, 1), so the texture's v grows along u.
    /// </summary>
    private static void Quad(Vector3 c, Vector3 r, Vector3 u)
    {
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(c.X - r.X - u.X, c.Y - r.Y - u.Y, c.Z - r.Z - u.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X + r.X - u.X, c.Y + r.Y - u.Y, c.Z + r.Z - u.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(c.X + r.X + u.X, c.Y + r.Y + u.Y, c.Z + r.Z + u.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(c.X - r.X + u.X, c.Y - r.Y + u.Y, c.Z - r.Z + u.Z);
    }
}
