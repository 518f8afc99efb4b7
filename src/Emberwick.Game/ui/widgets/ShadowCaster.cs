/// <summary>Shows a panel's shadows (its siblings, drawn just before it) exactly while the panel itself shows.</summary>
public sealed class ShadowCaster : SceneComponent
{
    public readonly List<SceneObject> shadows = new();

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

    private void Show(bool on)
    {
        foreach (var s in shadows)
            if (!s.destroyed && s.activeSelf != on) s.SetActive(on);
    }
}
