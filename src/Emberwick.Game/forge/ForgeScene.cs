/// <summary>
/// Builds the forge: the camera with its pose mover, the lights, the stage machine and every station.
/// Each station's builder places its own objects under the world and fills the fields it owns.
/// </summary>
public static class ForgeScene
{
    public const string WorldName = "ForgeWorld";
    public const string CameraName = "Main Camera";

    /// <summary>
    /// Where the camera rests before the first move: high in the front corner, looking across the home
    /// screen's sword to the anvil and the glowing hearth, so the title stands over the whole smithy.
    /// </summary>
    public static readonly Vector3 HomeCameraPosition = new(12.8f, 4.4f, -7.2f);
    public static readonly Vector3 HomeCameraTarget = new(7.9f, 1.6f, 0.3f);

    public static ForgeSceneContext Build()
    {
        var world = new SceneObject(WorldName);
        var ctx = new ForgeSceneContext { world = world.transform };

        var cameraObject = new SceneObject(CameraName);
        ctx.camera = cameraObject.AddComponent<Camera>();
        ctx.camera.fieldOfView = 60f;
        cameraObject.AddComponent<AdjustFOVForResolution>();
        ctx.camera.backgroundColor = new Color(0.10f, 0.12f, 0.16f);
        ctx.cam = cameraObject.AddComponent<CamTransitionController>();
        // After the mover, so its late step adds the shake to the pose the mover wrote.
        cameraObject.AddComponent<CameraShake>();
        cameraObject.transform.position = HomeCameraPosition;
        cameraObject.transform.rotation = Rotations.LookRotation(HomeCameraTarget - HomeCameraPosition);

        BuildLights(world.transform);

        ctx.stage = new SceneObject("GameStageHandler").AddComponent<GameStageHandler>();

        MiningStation.Build(ctx);
        CrucibleStation.Build(ctx);
        AnvilStation.Build(ctx);
        ShowOffStation.Build(ctx);
        ForgeRoom.Build(ctx);
        return ctx;
    }

    /// <summary>
    /// A near-white key light falling from the fire's side and a cool fill from the other, over a bright
    /// bluish ambient: the room reads cool and light, so the fire, the melt and the hot blade are the warm
    /// things in the picture.
    /// </summary>
    private static void BuildLights(Transform world)
    {
        var key = new SceneObject("KeyLight", world);
        var keyLight = key.AddComponent<Light>();
        keyLight.type = LightType.Directional;
        keyLight.color = new Color(1f, 0.93f, 0.82f);
        keyLight.intensity = 1.4f;
        keyLight.shadows = true;
        keyLight.shadowStrength = 0.7f;
        // From low on the fire's side (front-left, below the crucible's height) down across the stations.
        key.transform.rotation = Rotations.LookRotation(Vectors.Normalized(new Vector3(0.55f, -0.7f, 0.45f)));

        var fill = new SceneObject("FillLight", world);
        var fillLight = fill.AddComponent<Light>();
        fillLight.type = LightType.Directional;
        fillLight.color = new Color(0.6f, 0.74f, 1f);
        fillLight.intensity = 0.6f;
        fillLight.shadows = false;
        fill.transform.rotation = Rotations.LookRotation(Vectors.Normalized(new Vector3(-0.6f, -0.4f, -0.5f)));

        RenderSettings.ambientLight = new Color(0.42f, 0.46f, 0.56f);
    }
}
