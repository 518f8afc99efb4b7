/// <summary>
/// Carries shared scene objects to the station builders; each field is null until ForgeScene.Build
/// sets it, before the first station builder runs.
/// </summary>
public sealed class ForgeSceneContext { public Transform world = null!; public GameStageHandler stage = null!; public CamTransitionController cam = null!; public Camera camera = null!; }
