namespace Emberwick.Engine;

/// <summary>
/// A perspective camera looking along its transform's +Z. Screen points are pixels of the game view with
/// the origin at the bottom-left; the vertical field of view is in degrees.
/// </summary>
public sealed class Camera : SceneComponent
{
    private static Camera? _main;

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public Color backgroundColor = new(0.15f, 0.11f, 0.09f);
    /// <summary>Lower depth draws first; the main camera is the enabled one with the lowest depth.</summary>
    public float depth;

    /// <summary>The camera the game views the world through.</summary>
    public static Camera? main
    {
        get
        {
            var s = Scene.Active;
            // A camera of a scene that is no longer the running one does not count.
            if (_main != null && _main.isActiveAndEnabled && _main.sceneObject.scene == s) return _main;
            _main = null;
            if (s == null) return null;
            foreach (var c in s.FindObjectsOfType<Camera>())
                if (_main == null || c.depth < _main.depth) _main = c;
            return _main;
        }
    }

    public float aspect => Screen.width / (float)Math.Max(1, Screen.height);
    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;

    protected internal override void OnDisable()
    {
        if (_main == this) _main = null;
    }

    private float TanHalfFov => MathF.Tan(Mathf.Clamp(fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);

    /// <summary>World to camera space (no scale): +X right, +Y up, +Z ahead.</summary>
    public Vector3 WorldToCamera(Vector3 world)
        => Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));

    /// <summary>Pixel x and y of a world point, and its distance in front of the camera as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToCamera(world);
        float z = p.Z;
        float denom = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float t = TanHalfFov;
        float nx = p.X / (denom * t * aspect);
        float ny = p.Y / (denom * t);
        return new Vector3((nx + 1f) * 0.5f * pixelWidth, (ny + 1f) * 0.5f * pixelHeight, z);
    }

    /// <summary>Viewport coordinates: (0, 0) bottom-left to (1, 1) top-right, z the distance ahead.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / pixelWidth, s.Y / pixelHeight, s.Z);
    }

    /// <summary>The ray from the near plane through a pixel of the game view.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
        => ViewportPointToRay(new Vector2(screen.X / pixelWidth, screen.Y / pixelHeight));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float t = TanHalfFov;
        var dirCam = new Vector3((viewport.X * 2f - 1f) * t * aspect, (viewport.Y * 2f - 1f) * t, 1f);
        var rot = transform.rotation;
        var origin = transform.position + Vector3.Transform(dirCam * nearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(dirCam, rot));
    }

    /// <summary>The world point at pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float t = TanHalfFov;
        float nx = screen.X / pixelWidth * 2f - 1f, ny = screen.Y / pixelHeight * 2f - 1f;
        var cam = new Vector3(nx * t * aspect * screen.Z, ny * t * screen.Z, screen.Z);
        return transform.position + Vector3.Transform(cam, transform.rotation);
    }

    /// <summary>Camera-space view matrix for row vectors (world to camera, +Z ahead).</summary>
    public Matrix4x4 worldToCameraMatrix
        => Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));
}
