/*
 * Runs the mining station without drawing and times it. Each run builds a fresh host through
 * Build, steps it until three rocks have lost their rigid bodies, then alternates Aim, which
 * places the held pointer, with a timed host frame. The runs share one temporary data folder, the
 * static camera controller instance and a BestOfRuns that keeps the fastest. The static instance
 * is cleared before each host is built and once more at the end, just before the folder is
 * deleted.
 */
using System.Diagnostics;

namespace Emberwick.Bench;

/// <summary>
/// The rocks station at work: three landed rocks are broken by the swinging pickaxe under a held, moving
/// pointer while their pieces and nuggets fall. Cost of the simulation per 1/60 s frame (every component
/// and the physics, nothing drawn) and bytes allocated per frame; best of five runs.
/// </summary>
public sealed class MiningBench : IBenchMode
{
    public string name => "mining";
    public string description => "three rocks broken by the pickaxe, pieces and nuggets falling, no drawing";

    public int Run(string[] args)
    {
        const int frames = 360, runs = 5;
        var best = new BestOfRuns();
        string dataDir = Directory.CreateTempSubdirectory("emberwick-bench-").FullName;
        try
        {
            for (int run = 0; run < runs; run++)
            {
                // The field is static and outlives a host, so it is cleared here to keep the
                // previous run's controller out of the next build.
                CamTransitionController.instance = null;
                // Seed and folder are the same for all five runs. The using declaration disposes
                // the host at the end of each pass, before the next one is built and before the
                // folder is deleted.
                using var host = new GameHost(Build, new GameHostOptions { dataDir = dataDir, seed = 11, rethrowErrors = true });
                // One frame goes by before the stage singleton is read below, since the code there
                // takes it to be set.
                host.Frame();
                Master.Tutorial = false;
                var stage = GameStageHandler.instance!;
                stage.StartForge();
                // Keep mining going however many nuggets arrive.
                stage.oreRequiredToProgress = int.MaxValue;
                // Timing starts from a comparable state, with three rocks down and the pickaxe
                // ready, so spawning and the first fall stay out of the figures.
                host.RunUntil(() => Landed(stage) >= 3 && !stage.pickaxe!.waiting, 20f);

                var sw = new Stopwatch();
                // Allocation is read around the whole loop, so what Aim allocates is included in
                // the bytes per frame, while the stopwatch runs during host.Frame alone.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < frames; i++)
                {
                    Aim(host, stage, i);
                    sw.Start();
                    host.Frame();
                    sw.Stop();
                }
                long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
                // Counted after both readings, so the search and its LINQ allocation do not enter
                // the result.
                int freed = host.scene.FindObjectsOfType<OreNugget>().Count(n => n.rockDestroyed);

                double ms = sw.Elapsed.TotalMilliseconds / frames;
                double perFrame = alloc / (double)frames;
                Console.WriteLine($"run {run + 1}: {ms:F3} ms/frame, {perFrame:F0} B/frame, {freed} rocks broken, {stage.oreNuggets.Count} of their nuggets in the crucible");
                best.Offer(ms, perFrame);
            }
        }
        finally
        {
            CamTransitionController.instance = null;
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
        Console.WriteLine($"{frames} frames of 1/60 s per run after three rocks have landed, best of {runs} runs");
        Console.WriteLine($"RESULT mining_ms_per_frame={best.ms:F3} alloc_bytes_per_frame={best.bytesPerFrame:F0}");
        return 0;
    }

    /// <summary>
    /// A rock counts as landed once it has no RigidBody, so the wait in Run depends on that
    /// component being removed, not on the rock's height or speed.
    /// </summary>
    private static int Landed(GameStageHandler stage)
    {
        int n = 0;
        foreach (var r in stage.currentRocks)
            if (r.GetComponent<RigidBody>() == null) n++;
        return n;
    }

    /// <summary>The pointer sweeps over one rock after another, a few pixels each frame, held throughout.</summary>
    private static void Aim(GameHost host, GameStageHandler stage, int frame)
    {
        var rocks = stage.currentRocks;
        host.input.held = true;
        // With no rock to aim at, the pointer stays held at its last position.
        if (rocks.Count == 0) return;
        // Each rock is the target for 40 frames in turn: with three rocks, frame 85 gives 85 / 40
        // = 2, the third one. The remainder keeps the index in range while the list changes
        // length.
        var rock = rocks[frame / 40 % rocks.Count];
        var s = Camera.main!.WorldToScreenPoint(rock.transform.position);
        // A sawtooth of 20 frames: -30 pixels at frame 0, 3 more each frame up to 27 at frame 19,
        // then back to -30. Y gets half of it.
        float wobble = (frame % 20 - 10) * 3f;
        host.input.position = new Vector2(s.X + wobble, s.Y - stage.pickaxe!.pickAxePixelSize + wobble * 0.5f);
    }

    /// <summary>The managers, the camera, the stage machine, the rocks station and a catch volume in the crucible's mouth.</summary>
    private static void Build(Scene scene)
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
        // The station is built from the context, so its world, camera and stage have to be filled
        // in first.
        MiningStation.Build(ctx);
        cameraObject.transform.position = new Vector3(0f, 2f, -14f);

        // The trigger spans y 1.1 to 1.5, above the solid bottom, whose top is at 0.6. The floor
        // further down has its top at y 0.
        var catcher = new SceneObject("CrucibleCatch", world.transform);
        catcher.transform.position = new Vector3(0f, 1.3f, 0f);
        var box = catcher.AddComponent<BoxCollider>();
        box.size = new Vector3(1.7f, 0.4f, 1.7f);
        box.isTrigger = true;
        var bottom = new SceneObject("CrucibleBottom", world.transform);
        bottom.transform.position = new Vector3(0f, 0.5f, 0f);
        bottom.AddComponent<BoxCollider>().size = new Vector3(2f, 0.2f, 2f);
        var floor = new SceneObject("Floor", world.transform);
        floor.transform.position = new Vector3(0f, -0.1f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 0.2f, 20f);
        ctx.stage.crucibleRimCollide = new SceneObject("CrucibleRim", world.transform);
        ctx.stage.crucible = new SceneObject("Crucible", world.transform);

        var shop = new SceneObject("Shop").AddComponent<Shop>();
        shop.swordRack = new SceneObject("SwordRack", shop.transform).AddComponent<SwordRack>();
        var ui = new SceneObject("UIHandler").AddComponent<UIHandler>();
        ui.popupBox = new SceneObject("PopupBox", ui.transform).AddComponent<PopupBox>();
        ui.awayEarningsPopupBox = new SceneObject("AwayEarningsPopupBox", ui.transform).AddComponent<PopupBox>();
        ui.popupBox.sceneObject.SetActive(false);
        ui.awayEarningsPopupBox.sceneObject.SetActive(false);
        // Master is added last, when the databases, stage, shop and popups above already exist.
        new SceneObject("Master").AddComponent<Master>();
    }
}
