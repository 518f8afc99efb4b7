/// <summary>
/// Runs <see cref="relabel"/> in the frame the language changes, so texts a screen stored in its controls at
/// an event are made again before the bindings draw them.
/// </summary>
public sealed class LanguageFollower : SceneComponent
{
    public Action? relabel;

    protected override void OnLanguageChanged() => relabel?.Invoke();

    /// <summary>Puts a follower on <paramref name="on"/> that runs <paramref name="relabel"/>.</summary>
    public static LanguageFollower Add(SceneObject on, Action relabel)
    {
        var f = on.AddComponent<LanguageFollower>();
        f.relabel = relabel;
        return f;
    }
}
