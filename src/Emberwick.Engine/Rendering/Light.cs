namespace Emberwick.Engine;

public enum LightType { Directional, Point }

/// <summary>
/// A light. Directional lights shine along the transform's forward (+Z) from infinitely far; point lights
/// shine from the position and fade to nothing at <see cref="range"/>. The backend lights with the
/// brightest directional light (and draws its shadows when <see cref="shadows"/> is on) and with the four
/// point lights that matter most near the camera; point lights cast no shadows.
/// </summary>
public sealed class Light : SceneComponent, IEnabledListMember
{
    private static readonly EnabledList<Light> _enabled = new();
    private int _enabledIndex = -1;

    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.95f, 0.85f);
    public float intensity = 1f;
    public float range = 10f;
    public bool shadows = true;
    /// <summary>How dark shadows get: 0 none, 1 only ambient light left.</summary>
    public float shadowStrength = 0.85f;

    internal static EnabledList<Light> enabledLights => _enabled;
    int IEnabledListMember.enabledIndex { get => _enabledIndex; set => _enabledIndex = value; }

    public Vector3 direction => transform.forward;

    protected internal override void OnEnable() => _enabled.Add(this);

    protected internal override void OnDisable() => _enabled.Remove(this);

    protected internal override void OnCopied(SceneComponent original) => _enabledIndex = -1;
}

/// <summary>Scene-wide lighting settings.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface from all around, shadowed or not.</summary>
    public static Color ambientLight = new(0.32f, 0.30f, 0.34f);
    /// <summary>Shadows are drawn up to this distance from the camera.</summary>
    public static float shadowDistance = 30f;
    /// <summary>Width and height of the shadow map in texels.</summary>
    public static int shadowResolution = 2048;
}
