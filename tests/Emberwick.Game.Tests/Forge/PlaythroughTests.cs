using Emberwick.Game.Tests.Core;
using static GameStageHandler;
using CamPosition = CamTransitionController.CamPosition;

namespace Emberwick.Game.Tests.Forge;

/// <summary>
/// One whole forging cycle of a new player in the real game scene, through the headless host: the start
/// button, the rocks, the crucible, the mould, the anvil, the show-off and the hand-over to the shop. The
/// built-in player aims the pickaxe and the hammer (it needs the scene's geometry every frame); heating and
/// pouring are plain holds of the host's pointer.
/// </summary>
public sealed class PlaythroughTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly AutoPlayer _aim;
    private readonly List<Phase> _phases = new();
    private readonly List<CamPosition> _arrivals = new();
    private bool _wasMoving;

    public PlaythroughTests()
    {
        Haptics.Clear();
        _aim = AutoPlayer.Attach(_game.host.scene, null);
        _aim.enabled = false;
    }

    public void Dispose() => _game.Dispose();

    private GameStageHandler stage => GameStageHandler.instance!;
    private CamTransitionController cam => CamTransitionController.instance!;

    /// <summary>One frame, noting each new phase and each camera arrival.</summary>
    private void Frame()
    {
        _game.host.Frame();
        if (_phases.Count == 0 || _phases[^1] != stage.currentPhase) _phases.Add(stage.currentPhase);
        if (_wasMoving && !CamTransitionController.transitioning) _arrivals.Add(cam.currentPosition);
        _wasMoving = CamTransitionController.transitioning;
    }

    private bool RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames && !done(); i++) Frame();
        return done();
    }

    private bool Arrived(CamPosition pose) => !CamTransitionController.transitioning && cam.currentPosition == pose;

    [Fact]
    public void A_new_player_forges_a_sword_from_the_rocks_to_the_show_off_and_stores_it()
    {
        var host = _game.host;
        host.TapControl(HomeScreen.StartButtonName);
        Assert.Equal(Phase.Mining, stage.currentPhase);
        int capacity = _game.master.GetCrucibleCapacity();
        Assert.Equal(4, capacity);
        Assert.True(RunUntil(() => Arrived(CamPosition.Rock), 2f), "the camera reaches the rocks");

        // Mining: hold and drag over the rocks until the crucible is full.
        _aim.enabled = true;
        Assert.True(RunUntil(() => stage.currentPhase != Phase.Mining, 90f), "the crucible fills within 90 s");
        _aim.enabled = false;
        host.Release();
        Frame();
        Assert.Equal(Phase.Heating, stage.currentPhase);
        Assert.Equal(capacity, stage.oreNuggets.Count);
        var arrivalOrder = stage.oreNuggets.Select(n => n.forgeMaterial).ToList();
        var item = stage.currentItem!;
        Assert.Equal(arrivalOrder, item.materials);

        // Heating: two seconds of holding at the default speed.
        Assert.True(RunUntil(() => Arrived(CamPosition.Crucible), 2f), "the camera reaches the crucible");
        Assert.True(stage.upgradedThisPhase);
        int lightBefore = Haptics.counts[(int)HapticType.LightImpact];
        host.Press(new Vector2(270f, 480f));
        int held = 1;
        while (stage.currentPhase == Phase.Heating && held < 600)
        {
            Frame();
            held++;
        }
        Assert.Equal(Phase.Pouring, stage.currentPhase);
        Assert.InRange(held / 60f, 1.95f, 2.1f);
        // A light tap every 0.1 s of the hold.
        Assert.InRange(Haptics.counts[(int)HapticType.LightImpact] - lightBefore, 17, 21);

        // Pouring: keep holding until the crucible is empty and the blade leaves for the anvil.
        Assert.True(RunUntil(() => stage.currentPhase != Phase.Pouring, 30f), "the pour completes");
        Assert.Equal(Phase.TableToAnvil, stage.currentPhase);
        Assert.True(stage.pourProgress >= 1f);
        host.Release();
        Assert.True(RunUntil(() => stage.currentPhase == Phase.Hammering, 2f));
        Assert.True(Arrived(CamPosition.Hammer));

        // Hammering: sweep along the blade until it is straight enough.
        _aim.enabled = true;
        Assert.True(RunUntil(() => stage.buildSuccess, 90f), "the blade is hammered straight");
        var map = stage.hammerItem!.GetComponent<HammerItem>()!;
        _aim.enabled = false;
        host.Release();
        Assert.True(RunUntil(() => stage.currentPhase == Phase.ShowOff, 3f));
        Assert.True(Arrived(CamPosition.ShowOff));
        var blade = map.meshRenderer!.material!.GetTexture(HammerItem.HeightMapProperty)!;
        Assert.True(TextureUtilities.GetTotalDistanceFromGray(blade) <= 0.08f * map.maxGrayDisplacement, "within 8 % of the first unevenness");

        // The show-off: the sword at its place, sparkling, and the panel asking what to do.
        Assert.Equal(stage.hammerItemShowOffPos!.position, stage.hammerItem.transform.position);
        Assert.True(stage.hammerItemSparkles!.activeSelf);
        Assert.True(stage.shop!.activeSelf);
        var ui = _game.ui;
        Assert.True(ui.finishedItemStatPanel.shown);
        Assert.Equal("STORE", ui.forgeEndCenterButton.text);
        // It turns about its own length at 60 degrees per second.
        var before = stage.hammerItem.transform.rotation;
        RunUntil(() => false, 0.5f);
        var after = stage.hammerItem.transform.rotation;
        Assert.Equal(30f, Rotations.Angle(before, after), 1f);
        Assert.True(Vector3.Dot(Rotations.Rotate(before, Vector3.UnitZ), Rotations.Rotate(after, Vector3.UnitZ)) > 0.9999f);

        // Store: the sword flies to the rack while the camera pulls back to the shop.
        Assert.True(ui.forgeEndCenterButton.Click());
        Assert.Equal(Phase.ShowOffToShop, stage.currentPhase);
        Assert.Equal(2, _game.master.level);
        Assert.False(Master.Tutorial);
        Assert.True(RunUntil(() => stage.currentPhase == Phase.Shop, 3f));
        Assert.True(Arrived(CamPosition.Shop));
        Assert.Same(item, _game.shop.forgedItems[0]);
        Assert.Equal(arrivalOrder, _game.shop.forgedItems[0]!.materials);
        Assert.False(stage.hammerItem.activeSelf);
        Assert.True(ui.newForgeButton.shown);
        Assert.True(UIHandler.UpgradeMenuOpen);
        Assert.Equal(1, Prefs.GetInt("SwordsCreated"));
        // Level 2 brings the review question and the first free gift.
        Assert.True(UIHandler.PopupOpen);
        Assert.Equal(ReviewMessage, ui.popupBox!.bodyText);
        Assert.True(ui.newFreeGiftButton.shown);

        Assert.Equal(
            [Phase.Mining, Phase.Heating, Phase.Pouring, Phase.TableToAnvil, Phase.Hammering, Phase.AnvilToShowOff, Phase.ShowOff, Phase.ShowOffToShop, Phase.Shop],
            _phases);
        Assert.Equal([CamPosition.Rock, CamPosition.Crucible, CamPosition.Pouring, CamPosition.Hammer, CamPosition.ShowOff, CamPosition.Shop], _arrivals);

        var events = _game.AnalyticsEvents()
            .Select(e => e.name + (e.parameters.TryGetProperty("Name", out var n) ? n.GetString() : "#" + e.parameters.GetProperty("Number").GetInt64()))
            .Where(e => e.StartsWith("关卡", StringComparison.Ordinal))
            .ToList();
        Assert.Equal(
        [
            "关卡开始 Mine", "关卡完成  Mine", "关卡开始 Melt", "关卡完成  Melt", "关卡开始 Pour", "关卡完成  Pour",
            "关卡开始 Form", "关卡完成  Form", "关卡完成  #1", "关卡开始 Shop",
        ], events);
    }
}
