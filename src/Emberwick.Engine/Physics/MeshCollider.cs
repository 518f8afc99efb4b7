using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Emberwick.Engine;

/// <summary>
/// A collider made from <see cref="sharedMesh"/>. With <see cref="convex"/> it is the mesh's convex hull
/// (loose pieces); otherwise it is the mesh's triangles as a hollow surface, for static geometry such as the
/// inside of a vessel. A non-convex mesh under a moving rigid body collides as its convex hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;
    private bool _warnedHull;

    // Hulls are made once per mesh version and cloned for each collider: the clones share the points.
    private sealed class Hull
    {
        public int version = -1;
        public bool failed;
        public RigidBodyShape? shape;
    }

    private static readonly ConditionalWeakTable<Mesh, Hull> Hulls = new();

    public Mesh? sharedMesh { get => _mesh; set => Set(ref _mesh, value); }
    public bool convex { get => _convex; set => Set(ref _convex, value); }

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld)
        => _mesh == null || _mesh.vertexCount == 0 ? new Bounds(JitterMath.Translation(localToWorld), Vector3.Zero) : _mesh.bounds.Transformed(localToWorld);

    internal override bool SourceChanged(ColliderLink l) => (_mesh?.version ?? -1) != l.sourceVersion;

    internal override void CreateShapes(in Matrix4x4 toBody, bool staticBody, List<RigidBodyShape> into)
    {
        var l = link;
        if (l != null) l.sourceVersion = _mesh?.version ?? -1;
        if (_mesh == null || _mesh.vertexCount == 0) return;
        if (_convex || !staticBody)
        {
            if (!_convex && !_warnedHull)
            {
                _warnedHull = true;
                Log.Warning($"Mesh collider on '{name}' moves with a rigid body, so it collides as its convex hull.");
            }
            var hull = HullOf(_mesh);
            if (hull != null) into.Add(new ColliderShape(this, hull, JitterMath.Translation(toBody), JitterMath.LinearToJ(toBody), isTrigger));
            return;
        }
        // Triangles cannot be placed by a transform, so the vertices are carried into the body's frame.
        var src = _mesh.vertices;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = Vector3.Transform(src[i], toBody).ToJ();
        var tris = _mesh.triangles;
        if (tris.Length < 3) return;
        // A mirrored transform turns the winding over; keep the front faces in front.
        int[] indices = tris;
        if (JitterMath.Determinant3(toBody) < 0f)
        {
            indices = (int[])tris.Clone();
            for (int t = 0; t + 2 < indices.Length; t += 3) (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }
        var mesh = new TriangleMesh(verts, indices, true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangle(this, mesh, i, isTrigger));
    }

    internal override bool Refit(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        if (shapes.Count != 1 || shapes[0] is not ColliderShape s) return false;
        s.Transformation = JitterMath.LinearToJ(toBody);
        s.placement = JitterMath.Translation(toBody);
        return true;
    }

    private RigidBodyShape? HullOf(Mesh mesh)
    {
        var h = Hulls.GetOrCreateValue(mesh);
        if (h.version != mesh.version)
        {
            h.version = mesh.version;
            h.shape = null;
            h.failed = false;
            var verts = mesh.vertices;
            var points = new JVector[verts.Length];
            for (int i = 0; i < verts.Length; i++) points[i] = verts[i].ToJ();
            try
            {
                // Big meshes are thinned to points sampled on their hull; Jitter's point clouds are meant to stay small.
                h.shape = points.Length <= 300
                    ? new PointCloudShape(points)
                    : new PointCloudShape(ShapeHelper.SampleHull(points, 3));
            }
            catch (ArgumentException e)
            {
                h.failed = true;
                Log.Warning($"Mesh collider on '{name}': the mesh '{mesh.name}' encloses no volume. {e.Message}");
            }
        }
        return (h.shape as PointCloudShape)?.Clone();
    }
}
