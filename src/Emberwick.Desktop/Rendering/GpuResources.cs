/*
 * Caches raylib copies of engine meshes and textures and hands them out at draw time. A lookup
 * stamps the entry with the current frame and compares version numbers. On a mismatch a mesh is
 * refilled by UpdateInPlace or, failing that, goes through Release and Upload, with Fill writing
 * the native arrays either way; a texture is updated or loaded anew. The caller must advance the
 * frame number, because both the stamps and the cutoff in Sweep rest on it. The work reaches
 * OpenGL, so it needs the window's context, in Dispose as well.
 */
using System.Runtime.InteropServices;
using Emberwick.Engine;
using Raylib_cs;
using EngineMesh = Emberwick.Engine.Mesh;
using EngineTexture = Emberwick.Engine.Texture2D;
using Image = Raylib_cs.Image;

namespace Emberwick.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes and textures, made on first draw and made again when the engine object's
/// version changes. <see cref="Sweep"/> frees the copies of destroyed objects, of textures the game let go,
/// and of anything not drawn for <see cref="UnusedFrames"/> frames (drawn again, it is simply sent again).
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Owns one mesh's native arrays and GPU buffers. The pointers below are the ones the raylib
    /// mesh also holds, kept here so UpdateInPlace can refill them, and only Release frees them.
    /// </summary>
    private sealed class MeshEntry
    {
        public Raylib_cs.Mesh mesh;
        public int lastUsed;
        /// <summary>
        /// Starts at a value that marks nothing as sent, so the first lookup sees a mismatch and
        /// uploads.
        /// </summary>
        public int version = int.MinValue;
        public bool valid, hasUv;
        /// <summary>Sent ahead of its first draw: kept however long that takes.</summary>
        public bool ahead;
        /// <summary>
        /// Null colors mean the mesh had no colour per vertex; null indices mean it was sent as a
        /// plain triangle list, which UpdateInPlace refuses.
        /// </summary>
        public void* vertices, texcoords, normals, colors, indices;
    }

    private sealed class TextureEntry
    {
        /// <summary>
        /// Weak, so the cache does not keep a texture's pixels alive; once the target is collected,
        /// Sweep frees the GPU copy.
        /// </summary>
        public required WeakReference<EngineTexture> source;
        public Raylib_cs.Texture2D texture;
        public int lastUsed;
        public int version = int.MinValue;
        public Engine.FilterMode filter;
        public TextureWrapMode wrap;
    }

    public const int UnusedFrames = 600;

    /// <summary>
    /// Keyed by identity, and the keys are strong references: a mesh stays in memory until Sweep
    /// drops its entry.
    /// </summary>
    private readonly Dictionary<EngineMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, TextureEntry> _textures = new();
    private readonly List<EngineMesh> _deadMeshes = new();
    private readonly List<int> _deadTextures = new();

    public int meshCount => _meshes.Count;
    public int textureCount => _textures.Count;
    /// <summary>
    /// Counts mesh and texture refreshes together, including a mesh version that turned out to have
    /// no triangles.
    /// </summary>
    public int uploads { get; private set; }
    /// <summary>The frame number entries are stamped with when used.</summary>
    public int frame;

    /// <summary>The GPU mesh for <paramref name="m"/>, uploading it if it is new or changed; false when there is nothing to draw.</summary>
    public bool TryGetMesh(EngineMesh m, out Raylib_cs.Mesh gpu) => TryGetMesh(m, out gpu, ahead: false);

    /// <summary>
    /// Sends <paramref name="m"/> before any frame draws it; the copy is kept, unused, until it is drawn (or
    /// the mesh destroyed), and from then on follows the usual rule.
    /// </summary>
    public bool Preload(EngineMesh m) => TryGetMesh(m, out _, ahead: true);

    private bool TryGetMesh(EngineMesh m, out Raylib_cs.Mesh gpu, bool ahead)
    {
        gpu = default;
        if (m.isDestroyed) return false;
        if (!_meshes.TryGetValue(m, out var e))
        {
            // Only a new entry can be marked as sent ahead. The first ordinary lookup clears the
            // mark, and a later Preload does not set it again.
            e = new MeshEntry { ahead = ahead };
            _meshes[m] = e;
        }
        else if (!ahead) e.ahead = false;
        e.lastUsed = frame;
        if (e.version != m.version)
        {
            // A mesh refilled each frame keeps its GPU buffers; anything else is sent anew.
            if (!(e.valid && UpdateInPlace(m, e)))
            {
                Release(e);
                e.valid = Upload(m, e);
            }
            // Recorded even when the upload failed, so a mesh with nothing to draw is not tried
            // again each frame but only when its version changes.
            e.version = m.version;
            uploads++;
        }
        gpu = e.mesh;
        return e.valid;
    }

    /// <summary>
    /// Counts the triangles whose three indices all exist. The cast to uint turns a negative index
    /// into a huge one, so a single comparison rejects both ends; one or two left-over indices are
    /// ignored, so 7 indices give at most 2 triangles. Fill must skip by the same test, since the
    /// buffers are sized from this count.
    /// </summary>
    private static int TriangleCount(EngineMesh m)
    {
        var v = m.vertices;
        var tris = m.triangles;
        int triCount = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
            if ((uint)tris[i] < (uint)v.Length && (uint)tris[i + 1] < (uint)v.Length && (uint)tris[i + 2] < (uint)v.Length) triCount++;
        return triCount;
    }

    /// <summary>Raylib's slot of a mesh's index buffer among its vertex buffers.</summary>
    private const int IndexBufferSlot = 6;

    /// <summary>Refills the buffers of an indexed mesh whose layout is unchanged and sends them into the same GPU buffers.</summary>
    private static bool UpdateInPlace(EngineMesh m, MeshEntry e)
    {
        int n = m.vertices.Length;
        bool hasColors = m.colors.Length == n;
        int triCount = TriangleCount(m);
        // Equal vertex and triangle counts mean the old arrays and GPU buffers fit exactly. The uv
        // state must match too: Fill leaves texcoords alone when the mesh has none, so old
        // coordinates would otherwise stay.
        if (e.mesh.VaoId == 0 || e.indices == null || e.mesh.VboId == null || n != e.mesh.VertexCount || triCount != e.mesh.TriangleCount
            || hasColors != (e.colors != null) || (m.uv.Length == n) != e.hasUv)
            return false;
        Fill(m, triCount, true, (float*)e.vertices, (float*)e.normals, (float*)e.texcoords, (byte*)e.colors, (ushort*)e.indices);
        // Buffer numbers follow raylib's order: 0 positions, 1 texture coordinates, 2 normals, 3
        // colours. Sizes are in bytes, so 4 vertices send 48 bytes of positions.
        Raylib.UpdateMeshBuffer(e.mesh, 0, e.vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(e.mesh, 1, e.texcoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(e.mesh, 2, e.normals, n * 3 * sizeof(float), 0);
        if (hasColors) Raylib.UpdateMeshBuffer(e.mesh, 3, e.colors, n * 4, 0);
        Rlgl.UpdateVertexBufferElements(e.mesh.VboId[IndexBufferSlot], e.indices, triCount * 3 * sizeof(ushort), 0);
        return true;
    }

    /// <summary>
    /// Expects an entry that Release has emptied, as the array pointers are overwritten here.
    /// Returning false before anything is allocated leaves the entry empty.
    /// </summary>
    private static bool Upload(EngineMesh m, MeshEntry e)
    {
        var v = m.vertices;
        int triCount = TriangleCount(m);
        if (triCount == 0) return false;

        // 16-bit indices reach 65,535 vertices; larger meshes are sent as plain triangle lists.
        bool indexed = v.Length <= ushort.MaxValue;
        // A list without indices repeats shared vertices: 70,000 vertices in 100,000 triangles
        // become 300,000 slots.
        int count = indexed ? v.Length : triCount * 3;
        bool hasColors = m.colors.Length == v.Length;

        var pos = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float));
        var nrm = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float));
        // Zeroed, unlike the others, because Fill writes no coordinates for a mesh whose uv count
        // differs from its vertex count.
        var tex = (float*)NativeMemory.AllocZeroed((nuint)(count * 2), sizeof(float));
        byte* col = hasColors ? (byte*)NativeMemory.Alloc((nuint)(count * 4)) : null;
        ushort* idx = indexed ? (ushort*)NativeMemory.Alloc((nuint)(triCount * 3), sizeof(ushort)) : null;
        // Stored before the upload, so Release can free the arrays even if raylib returns no
        // vertex array object.
        e.vertices = pos;
        e.normals = nrm;
        e.texcoords = tex;
        e.colors = col;
        e.indices = idx;
        e.hasUv = m.uv.Length == v.Length;
        Fill(m, triCount, indexed, pos, nrm, tex, col, idx);

        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = count,
            TriangleCount = triCount,
            Vertices = pos,
            Normals = nrm,
            TexCoords = tex,
            Colors = col,
            Indices = idx,
        };
        Raylib.UploadMesh(ref mesh, false);
        e.mesh = mesh;
        return mesh.VaoId != 0;
    }

    /// <summary>
    /// Writes the engine mesh into arrays the caller has sized: one slot per vertex when indexed,
    /// otherwise three per valid triangle. A null col skips colours, and idx is touched only when
    /// indexed.
    /// </summary>
    private static void Fill(EngineMesh m, int triCount, bool indexed, float* pos, float* nrm, float* tex, byte* col, ushort* idx)
    {
        var v = m.vertices;
        var tris = m.triangles;
        // Normals that do not match the vertices one to one are ignored as a whole and worked out
        // from the triangles.
        var normals = m.normals.Length == v.Length ? m.normals : SmoothNormals(v, tris);
        var uv = m.uv;
        var colors = m.colors;

        // Copies vertex src to position slot of the output. The two are equal in the indexed case
        // and differ when triangles are unrolled.
        void Put(int slot, int src)
        {
            pos[slot * 3] = v[src].X;
            pos[slot * 3 + 1] = v[src].Y;
            pos[slot * 3 + 2] = v[src].Z;
            nrm[slot * 3] = normals[src].X;
            nrm[slot * 3 + 1] = normals[src].Y;
            nrm[slot * 3 + 2] = normals[src].Z;
            if (uv.Length == v.Length)
            {
                tex[slot * 2] = uv[src].X;
                tex[slot * 2 + 1] = uv[src].Y;
            }
            if (col != null)
            {
                col[slot * 4] = EngineTexture.ToByte(colors[src].r);
                col[slot * 4 + 1] = EngineTexture.ToByte(colors[src].g);
                col[slot * 4 + 2] = EngineTexture.ToByte(colors[src].b);
                col[slot * 4 + 3] = EngineTexture.ToByte(colors[src].a);
            }
        }

        if (indexed)
        {
            for (int i = 0; i < v.Length; i++) Put(i, i);
            int k = 0;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // The same test as in TriangleCount; a looser one here would write past the end of
                // idx.
                if ((uint)tris[i] >= (uint)v.Length || (uint)tris[i + 1] >= (uint)v.Length || (uint)tris[i + 2] >= (uint)v.Length) continue;
                // The narrowing loses nothing: an indexed mesh has at most 65,535 vertices, so the
                // highest index is 65,534.
                idx[k++] = (ushort)tris[i];
                idx[k++] = (ushort)tris[i + 1];
                idx[k++] = (ushort)tris[i + 2];
            }
        }
        else
        {
            int k = 0;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                if ((uint)tris[i] >= (uint)v.Length || (uint)tris[i + 1] >= (uint)v.Length || (uint)tris[i + 2] >= (uint)v.Length) continue;
                Put(k++, tris[i]);
                Put(k++, tris[i + 1]);
                Put(k++, tris[i + 2]);
            }
        }
    }

    /// <summary>
    /// Averages face normals at each vertex index. Vertices at the same place under different
    /// indices are not joined, so such an edge stays hard.
    /// </summary>
    private static Vector3[] SmoothNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            // Left unnormalised: its length is twice the triangle's area, so large faces weigh
            // more in the sum.
            var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += f;
            n[b] += f;
            n[c] += f;
        }
        // A vertex in no valid triangle, or whose faces cancel out, has no direction to normalise
        // and would give NaN; it points up instead.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>
    /// Frees the GPU buffers and native arrays and resets the entry. Works on a new or already
    /// released entry too, since the id is then 0 and freeing null does nothing.
    /// </summary>
    private static void Release(MeshEntry e)
    {
        if (e.mesh.VaoId != 0)
        {
            // The vertex arrays are ours; raylib frees only what it allocated itself.
            var m = e.mesh;
            m.Vertices = null;
            m.Normals = null;
            m.TexCoords = null;
            m.Colors = null;
            m.Indices = null;
            Raylib.UnloadMesh(m);
        }
        e.mesh = default;
        e.valid = false;
        NativeMemory.Free(e.vertices);
        NativeMemory.Free(e.normals);
        NativeMemory.Free(e.texcoords);
        NativeMemory.Free(e.colors);
        NativeMemory.Free(e.indices);
        e.vertices = e.normals = e.texcoords = e.colors = e.indices = null;
    }

    /// <summary>The GPU texture for <paramref name="t"/>, uploading pixels and sampler state when they changed.</summary>
    public Raylib_cs.Texture2D GetTexture(EngineTexture t)
    {
        // The default texture has id 0, and no entry is made for a destroyed object.
        if (t.isDestroyed) return default;
        if (!_textures.TryGetValue(t.id, out var e))
        {
            e = new TextureEntry { source = new WeakReference<EngineTexture>(t) };
            _textures[t.id] = e;
        }
        e.lastUsed = frame;
        // An id of 0 means no copy exists, so a failed load is tried again at the next call.
        if (e.version != t.version || e.texture.Id == 0)
        {
            // The pixels are pinned only while raylib reads them; the array stays the engine's, so
            // the image made around it is never unloaded.
            fixed (byte* p = t.data)
            {
                if (e.texture.Id != 0 && e.texture.Width == t.width && e.texture.Height == t.height)
                {
                    Raylib.UpdateTexture(e.texture, p);
                }
                else
                {
                    if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
                    var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.texture = Raylib.LoadTextureFromImage(img);
                    // A new GPU texture has none of the sampler state recorded here. An impossible
                    // filter value makes the check below set both filter and wrap again.
                    e.filter = (Engine.FilterMode)(-1);
                }
            }
            e.version = t.version;
            uploads++;
        }
        if (e.filter != t.filterMode || e.wrap != t.wrapMode)
        {
            Raylib.SetTextureFilter(e.texture, t.filterMode == Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.texture, t.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            e.filter = t.filterMode;
            e.wrap = t.wrapMode;
        }
        return e.texture;
    }

    /// <summary>Frees the GPU copies of destroyed, released or long-unused meshes and textures.</summary>
    public void Sweep()
    {
        // At frame 1000 the cutoff is 400: an entry last used at frame 400 stays and one from 399
        // goes.
        int cutoff = frame - UnusedFrames;
        foreach (var (mesh, e) in _meshes)
            if (mesh.isDestroyed || (e.lastUsed < cutoff && !e.ahead)) _deadMeshes.Add(mesh);
        // Entries are gathered first and removed afterwards, so the dictionary is not changed
        // while it is walked.
        foreach (var m in _deadMeshes)
        {
            Release(_meshes[m]);
            _meshes.Remove(m);
        }
        // Clearing also drops the list's references, which would otherwise keep dead meshes in
        // memory.
        _deadMeshes.Clear();

        foreach (var (id, e) in _textures)
            if (!e.source.TryGetTarget(out var t) || t.isDestroyed || e.lastUsed < cutoff) _deadTextures.Add(id);
        foreach (var id in _deadTextures)
        {
            var e = _textures[id];
            if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
            _textures.Remove(id);
        }
        _deadTextures.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Release(e);
        _meshes.Clear();
        foreach (var e in _textures.Values)
            if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
        _textures.Clear();
    }
}
