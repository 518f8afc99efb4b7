/// <summary>
/// The registration rule every manager follows at creation. An instance left over from a scene that is no
/// longer running (an earlier run in the same process) does not count as registered.
/// </summary>
public static class SceneSingleton
{
    /// <summary>True when <paramref name="current"/> is a live manager of the same scene as <paramref name="candidate"/>.</summary>
    public static bool IsTaken(SceneComponent? current, SceneComponent candidate)
    {
        if (current == null || ReferenceEquals(current, candidate) || current.isDestroyed) return false;
        var scene = current.sceneObject.scene;
        return scene != null && !current.sceneObject.destroyed && scene == candidate.sceneObject.scene;
    }
}
