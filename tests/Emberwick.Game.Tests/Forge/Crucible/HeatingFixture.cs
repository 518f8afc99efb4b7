using ForgeClasses;
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Forge.Crucible;

/// <summary>
/// The game scene in the headless host, brought to the crucible as mining leaves it: nuggets in the
/// crucible, fire on, heat 0, the camera at the crucible.
/// </summary>
public sealed class HeatingFixture : IDisposable
{
    private readonly CultureScope _culture = new("en-US");

    public HeatingFixture(float frameTime = 1f / 64f, int nuggets = 4)
    {
        dataDir = Directory.CreateTempSubdirectory("emberwick-heat-").FullName;
        GameClock.Release();
        Log.ClearMemory();
        Haptics.Clear();
        // A camera mover or mould left by an earlier test's scene would keep this one from registering.
        CamTransitionController.instance = null;
        CastingTable.instance = null;
        host = new GameHost(GameSetup.Build, new GameHostOptions { dataDir = dataDir, seed = 7, frameTime = frameTime });
        host.Frame();
        Master.Tutorial = false;
        stage.StartForge();
        cam.SnapToPosition(CamTransitionController.CamPosition.Crucible);
        ArriveAtCrucible(nuggets);
    }

    public string dataDir { get; }
    public GameHost host { get; }
    public GameStageHandler stage => GameStageHandler.instance!;
    public CamTransitionController cam => CamTransitionController.instance!;
    public UIHandler ui => UIHandler.instance!;
    public Transform crucible => stage.crucible!.transform;
    public List<SceneObject> nuggetObjects { get; } = new();

    public static readonly ForgeMaterial Iron = new("Iron", new Color(0.6f, 0.6f, 0.65f), 0, 10);
    public static readonly ForgeMaterial Gold = new("Gold", new Color(1f, 0.8f, 0.2f), 2, 50);

    /// <summary>What mining leaves behind: nuggets on the crucible floor in the item, fire lit, heating.</summary>
    private void ArriveAtCrucible(int nuggets)
    {
        for (int i = 0; i < nuggets; i++)
        {
            var n = new SceneObject("Nugget" + i);
            n.transform.position = new Vector3(-0.3f + 0.2f * i, 0.3f, 0.1f * i);
            n.transform.localScale = Vector3.One * BreakableRock.oreNuggetSize;
            n.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Icosphere(0.5f, 1);
            n.AddComponent<MeshRenderer>().sharedMaterial = new Material("Ore");
            var nugget = n.AddComponent<OreNugget>();
            nugget.forgeMaterial = i % 2 == 0 ? Iron : Gold;
            stage.oreNuggets.Add(nugget);
            nuggetObjects.Add(n);
        }
        stage.currentItem!.AddMaterials(stage.oreNuggets);
        stage.crucibleRimCollide!.SetActive(false);
        stage.fireSystemObject!.SetActive(true);
        stage.upgradedThisPhase = true;
        stage.heatSpeed = stage.defaultHeatSpeed;
        stage.currentPhase = GameStageHandler.Phase.Heating;
        host.Frame();
    }

    /// <summary>Holds the pointer (in the middle of the screen) for whole frames covering the time.</summary>
    public void Hold(float seconds)
    {
        host.input.position = new Vector2(270f, 480f);
        host.input.held = true;
        host.RunSeconds(seconds);
    }

    public void Release(float seconds)
    {
        host.input.held = false;
        host.RunSeconds(seconds);
    }

    /// <summary>Heats to completion and lets the camera reach the casting table.</summary>
    public void HeatFully()
    {
        host.input.position = new Vector2(270f, 480f);
        host.input.held = true;
        host.RunUntil(() => stage.currentPhase != GameStageHandler.Phase.Heating, 3f);
        host.input.held = false;
        host.RunUntil(() => !CamTransitionController.transitioning, 2f);
    }

    public List<(string name, string value)> AnalyticsEvents()
    {
        string path = Path.Combine(dataDir, "analytics.jsonl");
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("event").GetString()!,
                e.GetProperty("parameters").TryGetProperty("Name", out var n) ? n.GetString()! : ""))
            .ToList();
    }

    public void Dispose()
    {
        // Managers left alive would keep their static instance into the next test's scene.
        foreach (var root in host.scene.rootObjects.ToArray()) SceneObject.DestroyImmediate(root);
        host.Dispose();
        _culture.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
