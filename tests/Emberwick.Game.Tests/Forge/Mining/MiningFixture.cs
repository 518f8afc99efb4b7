using ForgeClasses;
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Forge.Mining;

/// <summary>
/// The rocks station alone in the headless host: the managers, the camera, the stage machine, the station
/// as the game builds it, and a catch trigger just inside where the crucible's mouth is.
/// </summary>
public sealed class MiningFixture : IDisposable
{
    private readonly CultureScope _culture = new("en-US");
    private readonly string _dataDir;

    public MiningFixture(int seed = 7)
    {
        _dataDir = Directory.CreateTempSubdirectory("emberwick-mining-").FullName;
        Log.ClearMemory();
        Haptics.Clear();
        GameStageHandler.DroppedNugget = null;
        OreNugget.SelfDestruct = false;
        BreakableRock.oreNuggetSize = 0.35f;
        // The camera mover keeps the last run's instance while its object lives on.
        CamTransitionController.instance = null;
        host = new GameHost(Build, new GameHostOptions { dataDir = _dataDir, seed = seed });
        host.Frame();
        Master.Tutorial = false;
        // The story world re-seeds the generator as it starts; the rocks draw from this seed.
        Random.InitState(seed);
    }

    public GameHost host { get; }
    public GameStageHandler stage => GameStageHandler.instance!;
    public Pickaxe pickaxe => stage.pickaxe!;
    public Camera camera => Camera.main!;
    public CamTransitionController cam => CamTransitionController.instance!;
    public SceneObject catchVolume { get; private set; } = null!;

    private void Build(Scene scene)
    {
        new SceneObject("AppLovinHandler").AddComponent<AppLovinHandler>();
        new SceneObject("MaterialDatabase").AddComponent<MaterialDatabase>().forgeMaterials = CatalogueLoader.LoadMaterials();
        new SceneObject("UpgradeDB").AddComponent<UpgradeDB>().upgrades = CatalogueLoader.LoadUpgrades();

        var world = new SceneObject("ForgeWorld");
        var cameraObject = new SceneObject("Main Camera");
        var ctx = new ForgeSceneContext
        {
            world = world.transform,
            camera = cameraObject.AddComponent<Camera>(),
            cam = cameraObject.AddComponent<CamTransitionController>(),
            stage = new SceneObject("GameStageHandler").AddComponent<GameStageHandler>(),
        };
        MiningStation.Build(ctx);
        // Start away from the rocks, as after the shop, so the first move to them takes its time.
        cameraObject.transform.position = new Vector3(0f, 2f, -14f);
        BuildCrucibleStandIns(ctx.stage, world.transform);

        var shop = new SceneObject("Shop").AddComponent<Shop>();
        shop.swordRack = new SceneObject("SwordRack", shop.transform).AddComponent<SwordRack>();
        var ui = new SceneObject("UIHandler").AddComponent<UIHandler>();
        ui.popupBox = new SceneObject("PopupBox", ui.transform).AddComponent<PopupBox>();
        ui.awayEarningsPopupBox = new SceneObject("AwayEarningsPopupBox", ui.transform).AddComponent<PopupBox>();
        ui.popupBox.sceneObject.SetActive(false);
        ui.awayEarningsPopupBox.sceneObject.SetActive(false);
        new SceneObject("Master").AddComponent<Master>();
    }

    /// <summary>What mining reaches at the crucible: the catch volume, the rim, the blade model, the metal and the fire.</summary>
    private void BuildCrucibleStandIns(GameStageHandler stage, Transform world)
    {
        catchVolume = new SceneObject("CrucibleCatch", world);
        catchVolume.transform.position = new Vector3(0f, 1.3f, 0f);
        var box = catchVolume.AddComponent<BoxCollider>();
        box.size = new Vector3(1.7f, 0.4f, 1.7f);
        box.isTrigger = true;
        var bottom = new SceneObject("CrucibleBottom", world);
        bottom.transform.position = new Vector3(0f, 0.5f, 0f);
        bottom.AddComponent<BoxCollider>().size = new Vector3(2f, 0.2f, 2f);

        stage.crucible = new SceneObject("Crucible", world);
        stage.crucibleRimCollide = new SceneObject("CrucibleRim", world);
        stage.barCatcher = new SceneObject("BarCatcher", world);
        stage.castingTable = new SceneObject("CastingTable", world);
        stage.hammerItem = Tinted("HammerItem", world);
        stage.hammerItem.AddComponent<Sword>();
        stage.fluidSurface = Tinted("FluidSurface", world);
        stage.castLiquidObject = Tinted("CastLiquid", world);
        stage.fireSystemObject = new SceneObject("Fire", world);
        stage.fireSystemObject.SetActive(false);

        var cruciblePose = new SceneObject("CrucibleCamPos", world);
        cruciblePose.transform.position = new Vector3(0f, 3.5f, -4f);
        cruciblePose.transform.rotation = Rotations.LookRotation(new Vector3(0f, -2f, 4f));
        CamTransitionController.instance!.cruciblePos = cruciblePose.transform;
        var crucibleUpgradePose = new SceneObject("CrucibleCamPosU", world);
        crucibleUpgradePose.transform.position = new Vector3(0f, 4.5f, -5f);
        crucibleUpgradePose.transform.rotation = Rotations.LookRotation(new Vector3(0f, -3f, 4f));
        CamTransitionController.instance.cruciblePos_u = crucibleUpgradePose.transform;
    }

    private static SceneObject Tinted(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cube(0.1f);
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        return o;
    }

    /// <summary>A new cycle at the rocks, as the new-forge button starts it.</summary>
    public void StartMining() => stage.StartForge();

    /// <summary>Starts mining and runs until the pickaxe has set itself up in front of the resting camera.</summary>
    public void StartMiningAndWaitForPickaxe()
    {
        StartMining();
        Assert.True(host.RunUntil(() => !pickaxe.waiting, 2f), "the pickaxe never set itself up");
    }

    public List<BreakableRock> Rocks() => stage.currentRocks.ToList();

    /// <summary>Rocks that have come to rest on the platform (their rigid body is gone).</summary>
    public List<BreakableRock> LandedRocks() => stage.currentRocks.Where(r => r.GetComponent<RigidBody>() == null).ToList();

    public bool RunUntilLanded(int rocks, float seconds = 12f) => host.RunUntil(() => LandedRocks().Count >= rocks, seconds);

    /// <summary>How far above the pointer the pickaxe strikes: a finger's offset, none for a mouse.</summary>
    public float PointerLift => host.input.kind == PointerKind.Touch ? pickaxe.pickAxePixelSize : 0f;

    /// <summary>The pointer position that makes the pickaxe strike at <paramref name="world"/>.</summary>
    public Vector2 PointerFor(Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y - PointerLift);
    }

    /// <summary>A rock piece as the pickaxe's strike would meet it from this pointer position.</summary>
    public List<SceneObject> PiecesStruckFrom(Vector2 pointer)
    {
        var ray = camera.ScreenPointToRay(new Vector2(pointer.X, pointer.Y + PointerLift));
        if (!Physics.SphereCast(ray, 0.1f, out var hit, 10f)) return new();
        float reach = 0.15f * pickaxe.power;
        return Physics.SphereCastAll(hit.point, reach, ray.direction, reach)
            .Select(h => h.collider.sceneObject)
            .Where(o => o.name.Contains("Ico"))
            .Distinct()
            .ToList();
    }

    /// <summary>Drops a nugget carrying <paramref name="material"/>, by default straight into the catch volume.</summary>
    public OreNugget DropNugget(ForgeMaterial material, Vector3? from = null)
    {
        var nugget = stage.rockTemplate!.root.GetComponent<BreakableRock>()!.oreNuggetObject!
            .Instantiate<OreNugget>(from ?? new Vector3(0f, 2f, 0f), Quaternion.Identity);
        nugget.transform.localScale = new Vector3(0.35f);
        nugget.SetMaterial(material);
        nugget.SetRockDestroyed();
        return nugget;
    }

    public List<(string name, string parameters)> AnalyticsEvents()
    {
        string path = Path.Combine(_dataDir, "analytics.jsonl");
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("parameters").GetRawText()))
            .ToList();
    }

    public void Dispose()
    {
        host.Dispose();
        CamTransitionController.instance = null;
        GameStageHandler.DroppedNugget = null;
        OreNugget.SelfDestruct = false;
        _culture.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
