/// <summary>
/// Widens the camera's vertical field of view on screens narrower than 9:16, so the scene keeps its sides;
/// wider screens keep 60 degrees.
/// </summary>
public sealed class AdjustFOVForResolution : SceneComponent
{
    protected override void Start()
    {
        var camera = GetComponent<Camera>()!;
        camera.fieldOfView = FieldOfViewFor((float)Screen.width / Screen.height);
    }

    /// <summary>The vertical field of view, in degrees, for a screen of width ÷ height <paramref name="aspect"/>.</summary>
    public static float FieldOfViewFor(float aspect) => MathF.Max(0.5625f / aspect * 55f, 60f);
}
