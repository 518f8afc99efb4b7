/// <summary>
/// Builds the game's scene: the objects, stations and screens a scene editor would hold elsewhere.
/// Each subsystem adds its part here as it arrives.
/// </summary>
public static class GameSetup
{
    public const string RootName = "Emberwick";

    public static void Build(Scene scene)
    {
        var previous = Scene.Active;
        Scene.Active = scene;
        try
        {
            var root = new SceneObject(RootName);
            root.AddComponent<FrameStats>();
        }
        finally
        {
            Scene.Active = previous ?? scene;
        }
    }
}
