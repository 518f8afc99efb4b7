/*
 * Checks that MeshPreload hands over the added meshes in order, once, and leaves out destroyed
 * ones.
 */
namespace Emberwick.Engine.Tests.Rendering;

public class MeshPreloadTests
{
    /// <summary>What is named is handed over once, without the meshes destroyed meanwhile.</summary>
    [Fact]
    public void Named_meshes_are_taken_once_and_destroyed_ones_never()
    {
        // The list is static, so meshes added by earlier tests are drained first.
        MeshPreload.TakeAll(new List<Mesh>());
        var rock = MeshBuilder.Icosphere(0.5f, 1);
        var blade = MeshBuilder.Box(new Vector3(0.1f, 0.02f, 1f));
        var gone = MeshBuilder.Cube();
        foreach (var m in new[] { rock, gone, blade }) MeshPreload.Add(m);
        // Destroyed after being added, so the check has to happen when the meshes are taken.
        gone.Destroy();

        var taken = new List<Mesh>();
        MeshPreload.TakeAll(taken);
        Assert.Equal([rock, blade], taken);

        taken.Clear();
        MeshPreload.TakeAll(taken);
        Assert.Empty(taken);
    }
}
