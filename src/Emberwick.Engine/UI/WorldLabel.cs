namespace Emberwick.Engine;

/// <summary>
/// Keeps an interface object over a point of the 3D world (a name tag over a figure): each frame,
/// and again just before the interface is drawn, its position becomes the main camera's screen point of
/// the target plus a pixel offset. Behind the camera it is moved off screen.
/// </summary>
public sealed class WorldLabel : SceneComponent
{
    public Transform? target;
    /// <summary>World point used when there is no target, or the offset from the target.</summary>
    public Vector3 worldPoint;
    /// <summary>Pixels added on screen.</summary>
    public Vector2 screenOffset;
    public Camera? cameraOverride;
    /// <summary>When set, the label slides sideways to keep this many screen pixels inside the view's sides.</summary>
    public float? keepInsideX;

    public bool onScreen { get; private set; }

    protected internal override void LateUpdate() => Place();

    public void Place()
    {
        var cam = cameraOverride ?? Camera.main;
        if (cam == null) return;
        var world = target != null ? target.position + worldPoint : worldPoint;
        var s = cam.WorldToScreenPoint(world);
        onScreen = s.Z > cam.nearClipPlane;
        var p = onScreen ? new Vector2(s.X, s.Y) + screenOffset : new Vector2(-100000f, -100000f);
        var z = transform.position.Z;
        transform.position = new Vector3(p, z);
        if (onScreen && keepInsideX is { } m && GetComponent<RectTransform>() is { } rt)
        {
            var r = rt.screenRect;
            float dx = Math.Max(0f, m - r.xMin) - Math.Max(0f, r.xMax - (Screen.width - m));
            if (dx != 0f) transform.position = new Vector3(p.X + dx, p.Y, z);
        }
    }
}
