/*
 * Checks the phase-to-station table twice: first as plain lookups in Stations and UpgradeDB, then
 * through the live stage machine, whose camera moves, prompt state and mould must agree with the
 * same expected rows. Further tests cover the full upgrade screen, which clears the stations away,
 * and the prompt that opens a station's in-line upgrades by itself. Before acting, the tests set
 * the state they watch to a value the action would have to change, so that an untouched value
 * shows nothing happened.
 */
using ForgeClasses;
using Emberwick.Game.Tests.Core;
using static GameStageHandler;
using CamPosition = CamTransitionController.CamPosition;
using Station = ForgeClasses.Upgrade.Station;

namespace Emberwick.Game.Tests.Forge;

/// <summary>Which station, camera poses and upgrade prompt each phase of the stage machine uses.</summary>
public sealed class StationTableTests : IDisposable
{
    private readonly GameFixture _game = new();

    private GameStageHandler stage => GameStageHandler.instance!;
    private CamTransitionController cam => CamTransitionController.instance!;

    /// <summary>
    /// The chosen styles are static, and one test sets them to 1; without this they would reach the
    /// next test's scene.
    /// </summary>
    public void Dispose()
    {
        currentBlade = currentHilt = 0;
        _game.Dispose();
    }

    /// <summary>What a phase uses.</summary>
    /// <param name="catalogue">the catalogue's station</param>
    /// <param name="current">the current station; null: none, reported as Shop without success</param>
    /// <param name="work">the pose it is worked from; null: no camera move</param>
    /// <param name="inLine">the pose of its in-line upgrades; null: no camera move</param>
    /// <param name="mould">the mould shows the chosen styles before either move</param>
    private sealed record Expected(Station catalogue, Station? current, CamPosition? work, CamPosition? inLine, bool mould);

    /// <summary>
    /// Needs a row for every Phase value, since the tests enumerate the enum and index this
    /// dictionary: a new phase without a row throws KeyNotFoundException. The two station columns
    /// differ on purpose: for a phase without a station the catalogue answers Pickaxe, while the
    /// current station is null.
    /// </summary>
    private static readonly Dictionary<Phase, Expected> Rows = new()
    {
        [Phase.Mining] = new(Station.Pickaxe, Station.Pickaxe, CamPosition.Rock, CamPosition.RockU, false),
        [Phase.Heating] = new(Station.Crucible, Station.Crucible, CamPosition.Crucible, CamPosition.CrucibleU, false),
        [Phase.Pouring] = new(Station.CastingTable, Station.CastingTable, CamPosition.Pouring, CamPosition.PouringU, true),
        [Phase.Hammering] = new(Station.Hammer, Station.Hammer, CamPosition.Hammer, CamPosition.HammerU, false),
        [Phase.TableToAnvil] = new(Station.Pickaxe, null, null, null, false),
        [Phase.AnvilToShowOff] = new(Station.Pickaxe, null, null, null, false),
        [Phase.ShowOff] = new(Station.Pickaxe, null, null, null, false),
        [Phase.ShowOffToShop] = new(Station.Pickaxe, null, null, null, false),
        [Phase.Shop] = new(Station.Shop, Station.Shop, CamPosition.Shop, CamPosition.ShopU, false),
        [Phase.None] = new(Station.Pickaxe, null, null, null, false),
    };

    public static TheoryData<Phase> EveryPhase => new(Enum.GetValues<Phase>());

    [Theory]
    [MemberData(nameof(EveryPhase))]
    public void The_table_gives_each_phase_its_station_and_poses(Phase phase)
    {
        var e = Rows[phase];
        Assert.Equal(e.catalogue, UpgradeDB.PhaseToStation(phase));
        Assert.Equal(e.current, Stations.StationOf(phase));
        Assert.Equal(e.work, Stations.WorkPose(phase));
        Assert.Equal(e.inLine, Stations.InLineUpgradePose(phase));
        // A forge phase is one with a current station other than the shop: Mining has Pickaxe and
        // is one, Shop is not, and TableToAnvil fails the pattern because its station is null.
        Assert.Equal(e.current is { } s && s != Station.Shop, Stations.IsForgePhase(phase));
    }

    /// <summary>
    /// Unlike the in-line upgrades, which use ShopU, the full screen views the shop from its
    /// ordinary pose. An undefined station value falls back to that pose too.
    /// </summary>
    [Theory]
    // station -> camera pose of its view on the full upgrade screen
    [InlineData(Station.Pickaxe, CamPosition.RockU)]
    [InlineData(Station.Crucible, CamPosition.CrucibleU)]
    [InlineData(Station.CastingTable, CamPosition.PouringU)]
    [InlineData(Station.Hammer, CamPosition.HammerU)]
    [InlineData(Station.Shop, CamPosition.Shop)]
    [InlineData((Station)9, CamPosition.Shop)]
    public void Each_station_has_its_upgrade_screen_pose(Station station, CamPosition pose)
        => Assert.Equal(pose, Stations.UpgradePose(station));

    [Theory]
    [MemberData(nameof(EveryPhase))]
    public void Each_phase_upgrades_its_own_station_from_its_own_framing(Phase phase)
    {
        var (_, current, work, inLine, mould) = Rows[phase];
        Master.Tutorial = false;
        stage.currentPhase = phase;
        Assert.Equal(current ?? Station.Shop, stage.GetCurrentStation(out bool ok));
        Assert.Equal(current != null, ok);

        var mouldSword = stage.castingTable!.GetComponentInChildren<Sword>(true)!;
        // The mould starts at style 0 while the player's choice is 1, so it can read (1, 1) below
        // only if the step refreshed it.
        mouldSword.SetSwordAndHilt(0, 0);
        currentBlade = currentHilt = 1;
        // With the transition emptied, LastOrDefault gives null unless the call starts a move.
        cam.currentTransition = [];
        UIHandler.UpgradeMenuOpen = false;
        stage.OpenUpgrades();
        // The last entry of the transition is where the camera ends up, and it must be the very
        // object GetCamPosition returns. For a phase without a pose both sides are null.
        Assert.Same(inLine is { } open ? cam.GetCamPosition(open) : null, cam.currentTransition.LastOrDefault());
        // A phase with no in-line upgrades has its prompt marked as dealt with at once; the others
        // keep it pending while their upgrades are open.
        Assert.Equal(inLine == null, stage.upgradedThisPhase);
        Assert.Equal(mould ? (1, 1) : (0, 0), (mouldSword.activeBlade, mouldSword.activeHilt));

        // Mould and transition are reset so that the way back to work is proven by itself and not
        // by what opening left behind.
        mouldSword.SetSwordAndHilt(0, 0);
        cam.currentTransition = [];
        stage.ProgressPhase();
        Assert.Same(work is { } back ? cam.GetCamPosition(back) : null, cam.currentTransition.LastOrDefault());
        Assert.True(stage.upgradedThisPhase);
        Assert.Equal(mould ? (1, 1) : (0, 0), (mouldSword.activeBlade, mouldSword.activeHilt));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_full_upgrade_screen_puts_every_station_and_tool_away_the_in_line_pair_none(bool inLine)
    {
        SceneObject[] objects = [stage.castingTable!, stage.crucible!, stage.rockPlatform!, stage.rockPlatformSides!, stage.anvil!];
        // Everything is switched on first. The full screen must then turn it all off, while the
        // in-line pair must leave it all as it was.
        foreach (var o in objects) o.SetActive(true);
        stage.pickaxe!.enabled = stage.hammer!.enabled = true;

        _game.ui.ToggleUpgradeMode(true, inLine);

        Assert.All(objects, o => Assert.Equal(inLine, o.activeSelf));
        Assert.Equal((inLine, inLine), (stage.pickaxe.enabled, stage.hammer.enabled));
    }

    /// <summary>
    /// The skip flag matters to Mining alone: Heating and Hammering open their upgrades with it set
    /// or not.
    /// </summary>
    [Theory]
    // phase, mining skips its prompt this cycle -> station whose in-line upgrades the step opens (null: none)
    [InlineData(Phase.Mining, false, Station.Pickaxe)]
    [InlineData(Phase.Mining, true, null)]
    [InlineData(Phase.Heating, false, Station.Crucible)]
    [InlineData(Phase.Heating, true, Station.Crucible)]
    [InlineData(Phase.Pouring, false, Station.CastingTable)]
    [InlineData(Phase.Hammering, false, Station.Hammer)]
    [InlineData(Phase.Hammering, true, Station.Hammer)]
    public void A_pending_prompt_opens_the_station_s_in_line_upgrades_once(Phase phase, bool skipMining, Station? opened)
    {
        Master.Tutorial = false;
        // StartForge comes first because it sets the phase to Mining itself; the row's phase and
        // flags are written over its result.
        stage.StartForge();
        stage.currentPhase = phase;
        stage.upgradedThisPhase = false;
        stage.skipMiningUpgrade = skipMining;
        UIHandler.UpgradeMenuOpen = false;
        // Shop is a station that no row opens, so finding it unchanged after the frame means that
        // no prompt opened.
        UIHandler.LastUpgradeStation = Station.Shop;

        _game.host.Frame();
        Assert.Equal(opened != null, UIHandler.UpgradeMenuOpen);
        Assert.Equal(opened ?? Station.Shop, UIHandler.LastUpgradeStation);
        if (opened == null) return;
        Assert.True(UIHandler.UpgradeInLineMode);
        Assert.False(stage.upgradedThisPhase);

        // Already open: later frames leave the pair as the player has it.
        UIHandler.LastUpgradeStation = Station.Shop;
        // The prompt is still pending here, so a machine that opened it again on this frame would
        // overwrite the Shop marker with the row's station.
        _game.host.Frame();
        Assert.Equal(Station.Shop, UIHandler.LastUpgradeStation);
    }
}
