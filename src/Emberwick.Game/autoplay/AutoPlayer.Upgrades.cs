using ForgeClasses;

/// <summary>Upgrades: the in-line prompt at a station, the full screen from the shop and the one look round.</summary>
public sealed partial class AutoPlayer
{
    private const int BrowseSteps = 12;

    /// <summary>
    /// An in-line upgrade prompt at a station: buys what the station offers and can be paid, then goes on;
    /// true while the prompt is open.
    /// </summary>
    private bool OnInLineUpgrades(GameStageHandler stage, UIHandler ui)
    {
        if (!UIHandler.UpgradeMenuOpen || !UIHandler.UpgradeInLineMode || !Stations.IsForgePhase(_phase)) return false;
        Release();
        if (_sinceDecision < DecisionDelay || TryBuyUpgrade(ui)) return true;
        if (ui.exitInLineUpgradeButton.shown && InterfaceView.Of(sceneObject.scene) != null) TapControl(ui.exitInLineUpgradeButton);
        else stage.ProgressPhase();
        return true;
    }

    /// <summary>
    /// The badge says a level here is affordable: opens the station's upgrades before working, once a
    /// phase; true when it did.
    /// </summary>
    private bool OpenInLineUpgrades(UIHandler ui)
    {
        bool due = Stations.IsForgePhase(_phase) && !_inlineTried && _sinceDecision >= DecisionDelay * 0.5f && !held
            && ui.upgradeButton.shown && ui.upgradeButtonAlert.shown && !UIHandler.UpgradeMenuOpen;
        if (!due) return false;
        _inlineTried = true;
        TapControl(ui.upgradeButton);
        return true;
    }

    /// <summary>
    /// On the full upgrade screen the shop opened: the look round first, then the affordable levels;
    /// false when there is nothing to do there (or the screen is shut).
    /// </summary>
    private bool UseUpgradeScreen(UIHandler ui)
    {
        if (!UIHandler.UpgradeMenuOpen) return false;
        if (!UIHandler.UpgradeInLineMode && _browseStep < BrowseSteps)
        {
            Browse(ui);
            return true;
        }
        return TryBuyUpgrade(ui) || TryViewAffordableStation(ui);
    }

    /// <summary>
    /// Money kept back: at level 2, before the anvil, the price of the cheapest hammer level, which the
    /// tutorial then makes the player buy.
    /// </summary>
    private static double Reserve()
    {
        var master = Master.instance;
        var stage = GameStageHandler.instance;
        if (master == null || master.level != 2 || UpgradeDB.instance == null) return 0;
        if (stage != null && stage.currentPhase is GameStageHandler.Phase.Hammering or GameStageHandler.Phase.AnvilToShowOff or GameStageHandler.Phase.ShowOff) return 0;
        return UpgradeDB.instance.GetUpgradesForStation(Upgrade.Station.Hammer).Select(u => u.Cost).DefaultIfEmpty(0).Min();
    }

    /// <summary>
    /// Once a run, on the first full upgrade screen: looks at every station's upgrades in turn, opens the
    /// blade styles at the casting table, picks the first style not owned yet and buys it when the money
    /// allows, comes back to the shop, and opens and closes the settings and the ledger.
    /// </summary>
    private void Browse(UIHandler ui)
    {
        if (CamTransitionController.transitioning) return;
        int step = _browseStep++;
        var menu = ui.leftUpgradeDD;
        switch (step)
        {
            case 0: TapControl(ui.pickaxeStationButton); break;
            case 1: TapControl(ui.crucibleStationButton); break;
            case 2: TapControl(ui.castStationButton); break;
            case 3:
                if (menu != null && !menu.isOpen) TapControl(ui.leftUpgradeDDOpenButton);
                break;
            case 4:
                {
                    var blades = UpgradeDB.instance?.GetUpgradeByName("Blade Styles");
                    var choice = menu?.options.FirstOrDefault(o => blades != null && !blades.unlocked.Contains(o.index));
                    if (menu != null && menu.isOpen && choice?.rectTransform != null) TapAt(choice.rectTransform);
                    else if (menu != null && menu.isOpen) TapControl(ui.leftUpgradeDDOpenButton);
                    break;
                }
            case 5:
                if (ui.upgradeLeft.interactable && UpgradeDB.instance?.GetUpgradeByName("Blade Styles") is { } b && b.Cost <= (Master.instance?.money ?? 0) - Reserve())
                    TapControl(ui.upgradeLeft);
                break;
            case 6: TapControl(ui.hammerStationButton); break;
            case 7: TapControl(ui.shopStationButton); break;
            case 8: TapNamed(HudView.SettingsButtonName); break;
            case 9: TapNamed(SettingsView.CloseButtonName); break;
            case 10: TapControl(ui.ledgerButton); break;
            default: TapControl(ui.ledgerCloseButton); break;
        }
    }

    /// <summary>
    /// On the full upgrade screen, turns to the station whose cheapest level the money pays for, so the
    /// next decision can buy it; false when no station has one or the view is already there.
    /// </summary>
    private bool TryViewAffordableStation(UIHandler ui)
    {
        var master = Master.instance;
        if (UIHandler.UpgradeInLineMode || master == null || UpgradeDB.instance == null || CamTransitionController.transitioning) return false;
        Upgrade.Station? best = null;
        double bestCost = double.MaxValue;
        foreach (var u in UpgradeDB.instance.upgrades)
        {
            if (u.station == Upgrade.Station.CastingTable || (u.maxLevel != 0 && u.level >= u.maxLevel) || u.level == u.nextVideoLevel) continue;
            if (u.Cost > master.money - Reserve() || u.Cost >= bestCost) continue;
            best = u.station;
            bestCost = u.Cost;
        }
        if (best == null || best == UIHandler.LastUpgradeStation) return false;
        var button = best switch
        {
            Upgrade.Station.Pickaxe => ui.pickaxeStationButton,
            Upgrade.Station.Crucible => ui.crucibleStationButton,
            Upgrade.Station.Hammer => ui.hammerStationButton,
            _ => ui.shopStationButton,
        };
        if (!button.shown) return false;
        TapControl(button);
        return true;
    }

    /// <summary>
    /// Taps the upgrade button of the cheapest level the money pays for at the station in view (style
    /// purchases and video levels aside); false when there is none.
    /// </summary>
    private bool TryBuyUpgrade(UIHandler ui)
    {
        var station = UIHandler.LastUpgradeStation;
        var master = Master.instance;
        if (station == Upgrade.Station.CastingTable || master == null || UpgradeDB.instance == null) return false;
        var list = UpgradeDB.instance.GetUpgradesForStation(station);
        UIControl? best = null;
        double bestCost = double.MaxValue;
        for (int i = 0; i < Math.Min(2, list.Count); i++)
        {
            var u = list[i];
            if ((u.maxLevel != 0 && u.level >= u.maxLevel) || u.level == u.nextVideoLevel) continue;
            var control = i == 0 ? ui.upgradeLeft : ui.upgradeRight;
            if (!control.shown || !control.interactable || u.Cost > master.money - Reserve() || u.Cost >= bestCost) continue;
            best = control;
            bestCost = u.Cost;
        }
        if (best == null) return false;
        TapControl(best);
        return true;
    }
}
