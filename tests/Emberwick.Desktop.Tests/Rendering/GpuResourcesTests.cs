using Emberwick.Desktop.Rendering;
using Raylib_cs;

namespace Emberwick.Desktop.Tests.Rendering;

/// <summary>Uploading, re-uploading and freeing GPU copies, in a small hidden window.</summary>
[Collection(WindowCollection.Name)]
public class GpuResourcesTests(DisplayFixture display)
{
    private void InWindow(Action body)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        display.OpenWindow(64, 64, "gpu resources test");
        try { body(); }
        finally { Raylib.CloseWindow(); }
    }

    [Fact]
    public void Meshes_upload_once_per_version_and_are_freed_when_destroyed() => InWindow(() =>
    {
        using var gpu = new GpuResources();
        var mesh = MeshBuilder.Cube();
        Assert.True(gpu.TryGetMesh(mesh, out var first));
        Assert.True(gpu.TryGetMesh(mesh, out var again));
        Assert.Equal(1, gpu.uploads);
        Assert.Equal(first.VaoId, again.VaoId);

        mesh.Touch();
        Assert.True(gpu.TryGetMesh(mesh, out var changed));
        Assert.Equal(2, gpu.uploads);
        Assert.Equal(36, changed.TriangleCount * 3);

        // Too many vertices for 16-bit indices: sent as a plain triangle list.
        var big = MeshBuilder.Plane(10f, 10f, 270);
        Assert.True(gpu.TryGetMesh(big, out var list));
        Assert.Equal(big.triangles.Length, list.VertexCount);

        Assert.False(gpu.TryGetMesh(new Engine.Mesh("empty"), out _));

        mesh.Destroy();
        gpu.Sweep();
        Assert.False(gpu.TryGetMesh(mesh, out _));
        Assert.Equal(2, gpu.meshCount);
    });

    /// <summary>
    /// A mesh sent ahead of its first draw is kept however long it waits unused; once drawn it is freed like
    /// any other after going unused, and a destroyed one goes at once.
    /// </summary>
    [Fact]
    public void Meshes_sent_ahead_wait_for_their_first_draw() => InWindow(() =>
    {
        using var gpu = new GpuResources();
        var waiting = MeshBuilder.Cube();
        var drawn = MeshBuilder.Sphere();
        var destroyed = MeshBuilder.Cube();
        foreach (var m in new[] { waiting, drawn, destroyed }) Assert.True(gpu.Preload(m));
        Assert.Equal(3, gpu.uploads);
        gpu.frame = 1;
        Assert.True(gpu.TryGetMesh(drawn, out _));
        destroyed.Destroy();
        gpu.frame = 1 + GpuResources.UnusedFrames + 1;
        gpu.Sweep();
        Assert.Equal(1, gpu.meshCount);
        // Still there: drawing it now sends nothing again.
        Assert.True(gpu.TryGetMesh(waiting, out _));
        Assert.Equal(3, gpu.uploads);
        gpu.frame += GpuResources.UnusedFrames + 1;
        gpu.Sweep();
        Assert.Equal(0, gpu.meshCount);
    });

    [Fact]
    public void Textures_send_their_pixels_on_apply_and_are_freed_when_destroyed() => InWindow(() =>
    {
        using var gpu = new GpuResources();
        var t = new Engine.Texture2D(2, 1) { filterMode = Engine.FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        t.SetPixel(0, 0, Engine.Color.red);
        t.SetPixel(1, 0, Engine.Color.blue);
        t.Apply();

        Raylib_cs.Color Read(int x)
        {
            var img = Raylib.LoadImageFromTexture(gpu.GetTexture(t));
            try { return Raylib.GetImageColor(img, x, 0); }
            finally { Raylib.UnloadImage(img); }
        }

        Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), Read(0));
        Assert.Equal(new Raylib_cs.Color(0, 0, 255, 255), Read(1));
        t.SetPixel(0, 0, Engine.Color.green);
        // Written but not applied: the GPU keeps the old pixels.
        Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), Read(0));
        t.Apply();
        Assert.Equal(new Raylib_cs.Color(0, 255, 0, 255), Read(0));
        Assert.Equal(2, gpu.uploads);

        t.Destroy();
        gpu.Sweep();
        Assert.Equal(0, gpu.textureCount);
    });
}
