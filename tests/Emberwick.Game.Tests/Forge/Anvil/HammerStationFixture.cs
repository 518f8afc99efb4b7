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

    /// <summary>Where a person sees the blade at <paramref name="z"/>: the screen point of that spot on the blade.</summary>
    public Vector2 ScreenPointForZ(float z)
    {
        var b = stage.hammerItem!.transform.position;
        var s = Camera.main!.WorldToScreenPoint(new Vector3(b.X, b.Y, z));
        return new Vector2(s.X, s.Y);
    }

    public float[] Rows()
    {
        var m = map;
        return Enumerable.Range(0, m.height).Select(y => m.GetPixel(0, y).r).ToArray();
    }

    public void Dispose() => game.Dispose();
}
