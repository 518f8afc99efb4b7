using Emberwick.Game.Tests.Core;
using SystemExtensions;
using static GameStageHandler;

namespace Emberwick.Game.Tests.UI;

/// <summary>
/// Two forging cycles of a new player through the drawn interface, then a restart on the same data folder.
/// The built-in player aims the pickaxe and the hammer and holds for heating and pouring; every choice on a
/// screen is a tap on a drawn control found by its name.
/// </summary>
public sealed class InterfacePlaythroughTests
{
    private static readonly DateTime Now = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Utc);

    private static bool Forging(Phase p) => p is Phase.Mining or Phase.Heating or Phase.Pouring or Phase.TableToAnvil or Phase.Hammering;

    /// <summary>Plays the forge part of a cycle with the built-in player, up to the finished-item panel.</summary>
    private static void ForgeToShowOff(GameFixture game, AutoPlayer player)
    {
        var stage = GameStageHandler.instance!;
        for (int i = 0; i < 60 * 240 && !(stage.currentPhase == Phase.ShowOff && game.ui.finishedItemStatPanel.shown); i++)
        {
            player.enabled = Forging(stage.currentPhase) || UIHandler.GrayedOut;
            game.host.Frame();
        }
        player.enabled = false;
        game.host.Release();
        game.host.Frame();
        Assert.Equal(Phase.ShowOff, stage.currentPhase);
    }

    private static void StoreAndReachShop(GameFixture game)
    {
        var ui = game.ui;
        Assert.Equal("STORE", ui.forgeEndCenterButton.text);
        game.host.TapControl(ui.forgeEndCenterButton.name);
        Assert.Equal(Phase.ShowOffToShop, GameStageHandler.instance!.currentPhase);
        Assert.False(ui.finishedItemStatPanel.shown);
        Assert.True(game.host.RunUntil(() => GameStageHandler.instance!.currentPhase == Phase.Shop && !CamTransitionController.transitioning, 5f));
        game.host.Frame();
    }

    [Fact]
    public void A_new_player_forges_and_stores_two_swords_and_a_restart_opens_the_shop_with_them()
    {
        string dir;
        List<string> names;
        long level;
        double money;
        using (var game = new GameFixture(clock: Now))
        {
            var player = AutoPlayer.Attach(game.host.scene, null);
            player.enabled = false;
            var ui = game.ui;
            Assert.True(ui.homeScreenUI.shown);
            game.host.TapControl(HomeScreen.StartButtonName);
            Assert.False(ui.homeScreenUI.shown);
            Assert.True(ui.mainUI.shown);

            ForgeToShowOff(game, player);
            StoreAndReachShop(game);
            Assert.Equal(2, game.master.level);
            Assert.Equal(ReviewMessage, ui.popupBox!.bodyText);
            Assert.True(ui.popupBox.showing);
            Assert.Equal("礼物!\n<sprite=1>   " + 3000.0.MakeString(false), ui.newFreeGiftButton.text);
            game.host.TapControl(ui.popupBox.twoButtonRight!.name);
            Assert.False(UIHandler.PopupOpen);
            Assert.False(ui.popupBox.showing);

            double before = game.master.money;
            game.host.TapControl(ui.newFreeGiftButton.name);
            Assert.Equal(before + 3000, game.master.money, 0);
            Assert.False(ui.newFreeGiftButton.shown || ui.currencyBGGiftAlert.shown);
            Assert.Equal(0, Prefs.GetInt("TimeSinceLastFreeGift"));

            game.host.TapControl(ui.newForgeButton.name);
            Assert.Equal(Phase.Mining, GameStageHandler.instance!.currentPhase);
            ForgeToShowOff(game, player);
            StoreAndReachShop(game);
            Assert.Equal(3, game.master.level);
            Assert.Equal(2, game.shop.forgedItems.Count(i => i != null));
            Assert.Equal(2, Prefs.GetInt("SwordsCreated"));

            names = game.shop.forgedItems.Where(i => i != null).Select(i => i!.name).ToList();
            level = game.master.level;
            game.master.SaveGame();
            money = game.master.money;
            dir = game.dataDir;
            // The second host gets a copy of the folder; the first one deletes its own.
            var copy = TestFolders.New("emberwick-copy-");
            TestFolders.Copy(dir, copy);
            dir = copy;
        }

        try
        {
            using var again = new GameFixture(prepareDataDir: d => TestFolders.Copy(dir, d), clock: Now);
            Assert.True(Master.SaveLoaded);
            Assert.Equal(level, again.master.level);
            // The fixture's first frame has already paid one frame of the rack's income.
            Assert.InRange(again.master.money - money, 0, global::Shop.TotalItemValue / 60 * Master.swordValue / 60 + 1e-6);
            again.host.TapControl(HomeScreen.StartButtonName);
            Assert.True(again.host.RunUntil(() => !CamTransitionController.transitioning, 2f));
            Assert.Equal(Phase.Shop, GameStageHandler.instance!.currentPhase);
            Assert.Equal(names, again.shop.forgedItems.Where(i => i != null).Select(i => i!.name).ToList());
            Assert.All(again.shop.swordSlots.Take(2), s => Assert.NotNull(s.GetComponentInChildren<ShopSwordInstance>()));

            // The rack pays its total value a minute.
            double rate = global::Shop.TotalItemValue / 60 * Master.swordValue;
            Assert.True(rate > 0);
            Assert.Equal(rate.ToString("n1", System.Globalization.CultureInfo.CurrentCulture) + "/秒.", again.ui.moneyPerTimeText);
            double start = again.master.money;
            again.host.RunSeconds(10f);
            Assert.Equal(start + rate * 10, again.master.money, 1);
        }
        finally
        {
            TestFolders.Delete(dir);
        }
    }
}
