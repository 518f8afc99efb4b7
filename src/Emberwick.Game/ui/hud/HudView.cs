/// <summary>
/// The drawn HUD over the main interface: the money display (coins and income) with its gift badge, the gift
/// button and its hand, the level display, the settings button, the pulsing round-end line, and the
/// new-forge, HUD gift, upgrade and exit buttons just above the upgrade bar. The top band of the screen is
/// left to the upgrade screen's top extension and the bottom 22 % to its upgrade bar; the money and level
/// displays move between their places (below the band while the extension shows, in it otherwise).
/// </summary>
public static class HudView
{
    public const string SettingsButtonName = "SettingsButton";
    public const string NewForgeText = "锻造新剑";
    public const string UpgradeText = "升级";
    public const string ExitInLineText = "继续";

    /// <summary>Where the upgrade bar's band ends, as a fraction of the screen height from the bottom.</summary>
    public const float BottomBand = 0.22f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Color BadgeColor = new(0.86f, 0.16f, 0.14f, 1f);
    private static readonly Color GiftColor = new(0.95f, 0.68f, 0.16f, 1f);
    private static readonly Color DisplayColor = new(0.13f, 0.10f, 0.09f, 0.82f);

    public static void Build(InterfaceView view)
    {
        var ui = view.ui;
        var bindings = view.bindings;
        // The HUD's own panel follows the main interface; the layer itself stays up for what other screens put in it.
        var hud = UIKit.Fill(view.hud, "MainUIPanel").transform;
        bindings.BindShown(hud.sceneObject, () => ui.mainUI.shown);

        // The displays' places: in the top band, and below it for while the top extension takes the band.
        ui.currencyBGAltPos = UIKit.At(hud, "CurrencyAltPos", Top, new Vector2(0f, -100f), new Vector2(600f, 150f));
        ui.currencyBGOrigPos = UIKit.At(hud, "CurrencyOrigPos", Top, new Vector2(0f, -340f), new Vector2(600f, 150f));
        ui.starsBGOrigPos = UIKit.At(hud, "StarsOrigPos", Top, new Vector2(0f, -490f), new Vector2(360f, 110f));

        BuildLevelDisplay(view, hud);
        BuildMoneyDisplay(view, hud);
        BuildRoundEndText(view, hud);
        BuildBottomButtons(view, hud);
    }

    /// <summary>The level display, starting where it sits while the top band is free.</summary>
    private static void BuildLevelDisplay(InterfaceView view, Transform hud)
    {
        var ui = view.ui;
        var rt = UIKit.Rect(hud, "StarsBG", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var orig = ui.currencyBGOrigPos!;
        rt.anchorMin = orig.anchorMin;
        rt.anchorMax = orig.anchorMax;
        rt.offsetMin = orig.offsetMin + new Vector2(0f, 10f);
        rt.offsetMax = orig.offsetMax - new Vector2(0f, 10f);
        UIKit.Panel(rt, DisplayColor, 50f).raycastTarget = false;
        var level = UIKit.Label(UIKit.Fill(rt.transform, "LevelText", 10f), "", 62f, bold: true);
        level.color = UIKit.Gold;
        level.fontMaterialName = "Oswald-Bold Outline";
        view.bindings.BindText(level, () => ui.levelText);
        ui.starsBGRect = rt;
    }

    /// <summary>The money display with the income under the coins, the gift badge, the gift button and its hand, and the settings button.</summary>
    private static void BuildMoneyDisplay(InterfaceView view, Transform hud)
    {
        var ui = view.ui;
        var bindings = view.bindings;
        var rt = UIKit.Rect(hud, "CurrencyBG", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Place(rt, ui.currencyBGAltPos!);
        var panel = UIKit.Panel(rt, DisplayColor, 50f);
        panel.raycastTarget = false;

        var money = UIKit.Label(rt.transform, "MoneyText", new Vector2(0f, 0.38f), Vector2.One, new Vector2(24f, 0f), new Vector2(-24f, -6f), "", 70f, bold: true);
        money.color = UIKit.Gold;
        money.fontMaterialName = "Oswald-Bold Outline";
        money.enableAutoSizing = true;
        money.fontSizeMax = 70f;
        money.fontSizeMin = 36f;
        bindings.BindText(money, () => ui.moneyText);

        var income = UIKit.Label(rt.transform, "MoneyPerTimeText", Vector2.Zero, new Vector2(1f, 0.4f), new Vector2(24f, 8f), new Vector2(-24f, 0f), "", 38f);
        bindings.BindText(income, () => ui.moneyPerTimeText);

        var badge = UIKit.At(rt.transform, "GiftAlert", new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(64f, 64f));
        var badgeImage = UIKit.Panel(badge, BadgeColor, 32f);
        badgeImage.raycastTarget = false;
        UIKit.Label(UIKit.Fill(badge.transform, "Mark"), "!", 48f, bold: true);
        bindings.Bind(ui.currencyBGGiftAlert, badge.sceneObject);

        var gift = UIKit.At(rt.transform, "NewFreeGiftButton", new Vector2(1f, 0.5f), new Vector2(120f, 0f), new Vector2(210f, 190f));
        var (giftButton, giftLabel) = UIKit.Button(gift, "", 46f, GiftColor, 40f);
        giftLabel.color = new Color(0.22f, 0.11f, 0.04f, 1f);
        giftLabel.lineSpacing = 1.05f;
        bindings.Bind(ui.newFreeGiftButton, gift.sceneObject, giftButton, giftLabel);

        // The fingertip rests on the gift button's lower edge, left of its text, the picture hanging below.
        var hand = OverlayView.Hand(rt.transform, "FreeGiftHand", new Vector2(1f, 0.5f));
        hand.sceneObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(70f, -80f);
        ui.freeGiftHand = hand;

        BuildSettingsButton(view, rt.transform);
        ui.currencyBGRect = rt;
    }

    /// <summary>The round-end line across the middle of the upper screen; it throbs while the round waits for the player.</summary>
    private static void BuildRoundEndText(InterfaceView view, Transform hud)
    {
        var ui = view.ui;
        var text = UIKit.Label(hud, "RoundEndText", new Vector2(0f, 0.62f), new Vector2(1f, 0.72f), new Vector2(40f, 0f), new Vector2(-40f, 0f),
            "", 96f, bold: true);
        text.color = UIKit.Gold;
        text.fontMaterialName = "Oswald-Bold Outline";
        text.enableAutoSizing = true;
        text.fontSizeMax = 96f;
        text.fontSizeMin = 48f;
        view.bindings.BindText(text, () => ui.roundEndText);
        ui.roundEndTextPulser = text.sceneObject.AddComponent<PulseText>();
    }

    /// <summary>The settings button, left of the money display, so it moves out of the top band along with it.</summary>
    private static void BuildSettingsButton(InterfaceView view, Transform moneyDisplay)
    {
        var rt = UIKit.At(moneyDisplay, SettingsButtonName, new Vector2(0f, 0.5f), new Vector2(-120f, 0f), new Vector2(140f, 140f));
        var (button, _) = UIKit.Button(rt, "设置", 44f, UIKit.SecondaryButtonColor, 70f);
        button.onClick.AddPersistentListener(view.ui.OpenSettings);
    }

    /// <summary>The buttons right above the upgrade bar: new forge (or the HUD gift in its place) in the middle, upgrade or exit at the right.</summary>
    private static void BuildBottomButtons(InterfaceView view, Transform hud)
    {
        var ui = view.ui;
        var bindings = view.bindings;
        var anchor = new Vector2(0.5f, BottomBand);

        // Between the boost offer at the left and the upgrade button at the right.
        var forge = UIKit.At(hud, "NewForgeButton", anchor, new Vector2(20f, 115f), new Vector2(540f, 170f));
        var (forgeButton, forgeLabel) = UIKit.Button(forge, NewForgeText, 78f, UIKit.ButtonColor, 60f);
        bindings.Bind(ui.newForgeButton, forge.sceneObject, forgeButton);
        forgeLabel.color = Color.white;

        var giftObject = UIKit.At(hud, "FreeGiftButtonObject", anchor, new Vector2(20f, 115f), new Vector2(540f, 170f));
        bindings.Bind(ui.freeGiftButtonObject, giftObject.sceneObject);
        var gift = UIKit.Fill(giftObject.transform, "FreeGiftButton");
        var (giftButton, giftLabel) = UIKit.Button(gift, "", 60f, GiftColor, 60f);
        giftLabel.color = new Color(0.22f, 0.11f, 0.04f, 1f);
        bindings.Bind(ui.freeGiftButton, gift.sceneObject, giftButton, giftLabel);

        var upgrade = UIKit.At(hud, "UpgradeButton", new Vector2(1f, BottomBand), new Vector2(-120f, 115f), new Vector2(200f, 170f));
        var (upgradeButton, upgradeLabel) = UIKit.Button(upgrade, UpgradeText, 60f, UIKit.SecondaryButtonColor, 50f);
        upgradeLabel.color = Color.white;
        bindings.Bind(ui.upgradeButton, upgrade.sceneObject, upgradeButton);
        var alert = UIKit.At(upgrade.transform, "UpgradeAlert", new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(60f, 60f));
        UIKit.Panel(alert, BadgeColor, 30f).raycastTarget = false;
        UIKit.Label(UIKit.Fill(alert.transform, "Mark"), "!", 44f, bold: true);
        bindings.Bind(ui.upgradeButtonAlert, alert.sceneObject);

        var exit = UIKit.At(hud, "ExitInLineUpgradeButton", new Vector2(1f, BottomBand), new Vector2(-120f, 115f), new Vector2(200f, 170f));
        var (exitButton, exitLabel) = UIKit.Button(exit, ExitInLineText, 60f, UIKit.ButtonColor, 50f);
        exitLabel.color = Color.white;
        bindings.Bind(ui.exitInLineUpgradeButton, exit.sceneObject, exitButton);
    }

    /// <summary>Puts <paramref name="rt"/> on <paramref name="place"/> by copying its four layout values.</summary>
    private static void Place(RectTransform rt, RectTransform place)
    {
        rt.anchorMin = place.anchorMin;
        rt.anchorMax = place.anchorMax;
        rt.offsetMin = place.offsetMin;
        rt.offsetMax = place.offsetMax;
    }
}
