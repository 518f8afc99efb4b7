using ForgeClasses;
using CamPosition = CamTransitionController.CamPosition;
using Phase = GameStageHandler.Phase;

/// <summary>
/// The one table of which station each phase upgrades and where the camera stands for it. Phases not in
/// the table (the moves between stations, <see cref="Phase.None"/>) have no station and no poses.
/// </summary>
public static class Stations
{
    /// <summary>
    /// A phase's station: the camera pose it is worked from, the pose of its in-line upgrades, and the pose
    /// of its view on the full upgrade screen.
    /// </summary>
    public readonly record struct Row(Phase phase, Upgrade.Station station, CamPosition workPose, CamPosition inLinePose, CamPosition upgradePose);

    /// <summary>The four forge stations in the order of a cycle, then the shop.</summary>
    public static readonly IReadOnlyList<Row> All =
    [
        new(Phase.Mining, Upgrade.Station.Pickaxe, CamPosition.Rock, CamPosition.RockU, CamPosition.RockU),
        new(Phase.Heating, Upgrade.Station.Crucible, CamPosition.Crucible, CamPosition.CrucibleU, CamPosition.CrucibleU),
        new(Phase.Pouring, Upgrade.Station.CastingTable, CamPosition.Pouring, CamPosition.PouringU, CamPosition.PouringU),
        new(Phase.Hammering, Upgrade.Station.Hammer, CamPosition.Hammer, CamPosition.HammerU, CamPosition.HammerU),
        // The shop's view on the upgrade screen is the shop itself; only its in-line upgrades have a framing.
        new(Phase.Shop, Upgrade.Station.Shop, CamPosition.Shop, CamPosition.ShopU, CamPosition.Shop),
    ];

    public static Row? OfPhase(Phase phase)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i].phase == phase) return All[i];
        return null;
    }

    public static Row? OfStation(Upgrade.Station station)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i].station == station) return All[i];
        return null;
    }

    /// <summary>The station the phase upgrades; null between stations and before the game.</summary>
    public static Upgrade.Station? StationOf(Phase phase) => OfPhase(phase)?.station;

    /// <summary>Where the camera stands while the phase is worked; null for a phase without a station.</summary>
    public static CamPosition? WorkPose(Phase phase) => OfPhase(phase)?.workPose;

    /// <summary>Where the camera frames the phase's in-line upgrades; null for a phase without a station.</summary>
    public static CamPosition? InLineUpgradePose(Phase phase) => OfPhase(phase)?.inLinePose;

    /// <summary>The camera pose of the station's view on the full upgrade screen; the shop's for a value outside the table.</summary>
    public static CamPosition UpgradePose(Upgrade.Station station) => OfStation(station)?.upgradePose ?? CamPosition.Shop;

    /// <summary>A phase worked at one of the four forge stations; the shop is not one.</summary>
    public static bool IsForgePhase(Phase phase) => StationOf(phase) is { } station && station != Upgrade.Station.Shop;
}
