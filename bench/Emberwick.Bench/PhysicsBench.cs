/*
 * Times a scene made only of colliders and rigid bodies. Each run calls Build, which resets the
 * clock and the random seed so that the bodies start from the same poses, and takes one step of
 * zero time before the readings begin. Piece and Cup make the meshes that Build hands to the rock
 * and crucible colliders. BestOfRuns keeps the fastest run, and a run's physics world is disposed
 * before the next scene is built.
 */
using System.Diagnostics;

namespace Emberwick.Bench;

/// <summary>
/// Three compound rocks of twenty convex pieces and four spheres falling onto a platform beside a static
/// crucible mesh, for five simulated seconds; cost and allocation per 1/60 s frame.
/// </summary>
public sealed class PhysicsBench : IBenchMode
{
    public string name => "physics";
    public string description => "rigid bodies, contacts and a triangle mesh for five simulated seconds";

    public int Run(string[] args)
    {
        const int frames = 300, runs = 5;
        var best = new BestOfRuns();
        for (int run = 0; run < runs; run++)
        {
            var scene = Build(out var rocks);
            scene.Step(0f); // builds the bodies; stepping starts with the first measured frame

            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) scene.Step(1f / 60f);
            sw.Stop();
            long alloc = GC.GetAllocatedBytesForCurrentThread() - before;

            double ms = sw.Elapsed.TotalMilliseconds / frames;
            double perFrame = alloc / (double)frames;
            // Height of the lowest rock's origin after the last step. The platform's top is at y
            // 0, so a clearly negative value means a rock has slipped off or through it.
            float lowest = rocks.Min(r => r.transform.position.Y);
            Console.WriteLine($"run {run + 1}: {ms:F3} ms/frame, {perFrame:F0} B/frame, rocks at y >= {lowest:F2}");
            best.Offer(ms, perFrame);
            (scene.physics as PhysicsWorld)?.Dispose();
        }
        Console.WriteLine($"{frames} frames of 1/60 s per run, best of {runs} runs");
        Console.WriteLine($"RESULT physics_ms_per_frame={best.ms:F3} alloc_bytes_per_frame={best.bytesPerFrame:F0}");
        return 0;
    }

    private static Scene Build(out List<SceneObject> rocks)
    {
        Time.Reset();
        // Matches the frame step used in Run. Another value would change how many fixed steps fall
        // into a frame, and so what a frame costs.
        Time.fixedDeltaTime = 1f / 60f;
        // Fixes the random rotations of the rocks; without it each run would time a different
        // fall.
        Random.InitState(7);
        var scene = new Scene("physics bench");
        // The objects below are created without naming a scene, so the active one is set first.
        Scene.Active = scene;

        var platform = new SceneObject("RockPlatform");
        platform.transform.position = new Vector3(0f, -0.5f, 0f);
        platform.AddComponent<BoxCollider>().size = new Vector3(6f, 1f, 6f);

        var crucible = new SceneObject("Crucible");
        crucible.transform.position = new Vector3(4.5f, 0f, 0f);
        var inside = crucible.AddComponent<MeshCollider>();
        inside.sharedMesh = Cup(1.2f, 1.5f, 32);

        // One mesh serves all sixty pieces of the three rocks.
        var piece = Piece(0.28f);
        rocks = new List<SceneObject>();
        for (int r = 0; r < 3; r++)
        {
            var rock = new SceneObject("Rock" + r);
            // The rocks start at x -1.5, 0 and 1.5 and at y 2.5, 3.7 and 4.9, so they reach the
            // platform one after another.
            rock.transform.position = new Vector3(-1.5f + 1.5f * r, 2.5f + 1.2f * r, 0.3f * r - 0.3f);
            rock.transform.rotation = Rotations.Euler(Random.Range(0f, 360f), Random.Range(0f, 360f), Random.Range(0f, 360f));
            for (int i = 0; i < 20; i++)
            {
                var p = new SceneObject("Ico" + i, rock.transform);
                // Pieces on a small ball: a golden-angle spiral keeps them apart.
                float y = 1f - 2f * (i + 0.5f) / 20f, ring = MathF.Sqrt(1f - y * y), a = i * 2.39996f;
                // y is the middle of one of 20 equal bands, from 0.95 down to -0.95, and ring is
                // the circle's radius at that height, which puts the point on a unit sphere before
                // the 0.45 scale. For i = 0, y is 0.95 and ring about 0.31.
                p.transform.localPosition = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring) * 0.45f;
                var mc = p.AddComponent<MeshCollider>();
                mc.convex = true;
                mc.sharedMesh = piece;
            }
            // Only the parent gets a body, which makes its twenty child colliders move as one
            // compound.
            rock.AddComponent<RigidBody>().mass = 5f;
            rocks.Add(rock);
        }

        for (int s = 0; s < 4; s++)
        {
            var ball = new SceneObject("Nugget" + s);
            // The first two spheres drop into the crucible, at x 4.3 and 4.7; the other two fall
            // over the platform, at x 0 and 1.
            ball.transform.position = s < 2 ? new Vector3(4.3f + 0.4f * s, 3f + s, 0.2f) : new Vector3(-2f + s, 4f + s, 1.5f);
            ball.AddComponent<SphereCollider>().radius = 0.3f;
            ball.AddComponent<RigidBody>();
        }
        return scene;
    }

    /// <summary>A rock piece: an icosahedron.</summary>
    private static Mesh Piece(float r)
    {
        // The golden ratio, about 1.618. It puts the twelve corners at the same distance from the
        // centre, about 1.902, and the loop below rescales them to r.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new Vector3[]
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]) * r;
        var m = new Mesh("piece") { vertices = v };
        m.triangles =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        return m;
    }

    /// <summary>An open cup whose faces look inwards: the inside of a crucible.</summary>
    private static Mesh Cup(float radius, float height, int segments)
    {
        // Vertex 0 is the centre of the bottom. Segment i then adds a lower vertex at 1 + 2i and
        // an upper one at 2 + 2i, so 32 segments give 65 vertices.
        var v = new List<Vector3> { Vector3.Zero };
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
            v.Add(d);
            v.Add(d + new Vector3(0f, height, 0f));
        }
        var t = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            // The last segment closes the ring: with 32 segments, i = 31 gives j = 0, so b0 is 63
            // and b1 is 1.
            int j = (i + 1) % segments;
            int b0 = 1 + 2 * i, t0 = b0 + 1, b1 = 1 + 2 * j, t1 = b1 + 1;
            // The index order decides which way a face looks; swapping two indices would turn the
            // triangle over.
            t.AddRange([0, b1, b0]);          // bottom, facing up
            t.AddRange([b0, t1, t0, b0, b1, t1]); // wall, facing the axis
        }
        var m = new Mesh("cup") { vertices = v.ToArray() };
        m.triangles = t.ToArray();
        return m;
    }
}
