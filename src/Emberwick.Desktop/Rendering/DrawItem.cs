using Emberwick.Engine;

namespace Emberwick.Desktop.Rendering;

/// <summary>One mesh with one of its renderer's materials, as the shadow and main passes draw it.</summary>
internal struct DrawItem
{
    public MeshRenderer renderer;
    public Raylib_cs.Mesh mesh;
    public Engine.Material? material;
    public ShaderProgram program;
    public Matrix4x4 model;
    public float distance;
    /// <summary>Place in the frame's collection, which breaks ties of distance.</summary>
    public int order;
    /// <summary>A negative scale turns the winding round.</summary>
    public bool mirrored;
}
