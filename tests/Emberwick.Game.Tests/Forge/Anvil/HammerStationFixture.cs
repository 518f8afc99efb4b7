using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Forge.Anvil;

/// <summary>
/// The game in the headless host with the anvil station built in, and helpers to put a freshly cast blade
/// on the anvil and to aim the pointer along it.
/// </summary>
public sealed class HammerStationFixture : IDisposable
{
    public HammerStationFixture()
    {
        game = new GameFixture();
    }

    public GameFixture game { get; }
    public GameHost host => game.host;
    public GameStageHandler stage => GameStageHandler.instance!;
    public Hammer hammer => stage.hammer!;
    public HammerItem item => stage.hammerItem!.GetComponent<HammerItem>()!;
    public Sword sword => stage.hammerItem!.GetComponent<Sword>()!;
    public MeshRenderer bladeRenderer => sword.GetActiveBlade()!.GetComponent<MeshRenderer>()!;
    public Material bladeMaterial => bladeRenderer.material!;
    public Texture2D map => bladeMaterial.GetTexture(HammerItem.HeightMapProperty)!;

    /// <summary>The blade as pouring leaves it, lying on the anvil with the camera there and the hammer on.</summary>
    public void ArriveAtAnvil(int blade = 0, int hilt = 0)
    {
        var s = stage;
        s.originalAnvilPos = s.anvil!.transform.position;
        s.curBladeLengthDiff = sword.GetBladeLengthDifference(blade) * 0.2f;
        s.buildSuccess = s.showOffTransitionTriggered = false;
        s.afterHammerPauseTime = 0f;
        s.hammerItem!.SetActive(true);
        sword.SetSwordAndHilt(blade, hilt);
        item.Initialize();
        s.anvil.SetActive(true);
        var blades = s.hammerItem.transform;
        blades.position = s.hammerItemEndPos!.position - blades.forward * s.curBladeLengthDiff;
        blades.rotation = s.hammerItemEndPos.rotation;
        CamTransitionController.instance!.SnapToPosition(CamTransitionController.CamPosition.Hammer);
        s.currentPhase = GameStageHandler.Phase.Hammering;
        hammer.enabled = true;
        host.Frame();
    }

    /// <summary>World Z of the middle of a map row on the active blade.</summary>
    public float RowZ(int row)
    {
        var b = sword.GetActiveBlade()!;
        return b.transform.position.Z + (row + 0.5f) / HammerItem.MapRows * bladeRenderer.bounds.size.Z;
    }

    /// <summary>The screen point whose ray, read 3.8 units out as the hammer does, lies nearest to <paramref name="z"/>.</summary>
    public Vector2 ScreenPointForZ(float z)
    {
        var cam = Camera.main!;
        float x = Screen.width * 0.5f;
        int best = 0;
        float bestDist = float.MaxValue;
        for (int y = 0; y < Screen.height; y++)
        {
            float d = MathF.Abs(cam.ScreenPointToRay(new Vector2(x, y)).GetPoint(Hammer.PointerDepth).Z - z);
            if (d < bestDist) (best, bestDist) = (y, d);
        }
        return new Vector2(x, best);
    }

    public float[] Rows()
    {
        var m = map;
        return Enumerable.Range(0, m.height).Select(y => m.GetPixel(0, y).r).ToArray();
    }

    public void Dispose() => game.Dispose();
}
