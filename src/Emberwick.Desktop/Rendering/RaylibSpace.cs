using Emberwick.Engine;
using Raylib_cs;

namespace Emberwick.Desktop.Rendering;

/// <summary>
/// Conversions between the engine's left-handed world (+X right, +Y up, +Z forward) and raylib's
/// right-handed one: Z is mirrored, in model matrices (the mirror is applied last) and in the camera alike.
/// The picture is the same either way, so front faces, clockwise on screen in the engine, stay clockwise
/// on screen; the renderer therefore culls OpenGL's "front" (counter-clockwise) faces. raylib matrices are
/// the transposes of System.Numerics' row-vector matrices.
/// </summary>
public static class RaylibSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>raylib model matrix of an engine local-to-world matrix.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    /// <summary>The raylib camera that sees what the engine camera sees.</summary>
    public static Camera3D ToCamera3D(Engine.Camera cam)
    {
        var t = cam.transform;
        var eye = t.position;
        return new Camera3D(ToGl(eye), ToGl(eye + t.forward), ToGl(t.up), Mathf.Clamp(cam.fieldOfView, 1f, 179f), CameraProjection.Perspective);
    }

    /// <summary>raylib view matrix (world to eye) of an engine camera.</summary>
    public static Matrix4x4 ViewMatrix(Engine.Camera cam)
    {
        var c = ToCamera3D(cam);
        return Raymath.MatrixLookAt(c.Position, c.Target, c.Up);
    }

    /// <summary>raylib projection matrix of an engine camera for a view of the given aspect.</summary>
    public static Matrix4x4 ProjectionMatrix(Engine.Camera cam, float aspect)
    {
        float near = MathF.Max(1e-3f, cam.nearClipPlane);
        float far = MathF.Max(near * 2f, cam.farClipPlane);
        return Raymath.MatrixPerspective(Mathf.Clamp(cam.fieldOfView, 1f, 179f) * Mathf.Deg2Rad, aspect, near, far);
    }

    public static Raylib_cs.Color ToRaylib(Engine.Color c)
        => new(Engine.Texture2D.ToByte(c.r), Engine.Texture2D.ToByte(c.g), Engine.Texture2D.ToByte(c.b), Engine.Texture2D.ToByte(c.a));

    /// <summary>sRGB colour to linear light, as the shaders work in.</summary>
    public static Vector3 ToLinear(Engine.Color c, float scale = 1f)
        => new(MathF.Pow(MathF.Max(0f, c.r), 2.2f) * scale, MathF.Pow(MathF.Max(0f, c.g), 2.2f) * scale, MathF.Pow(MathF.Max(0f, c.b), 2.2f) * scale);
}
