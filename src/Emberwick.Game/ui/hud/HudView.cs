/// <summary>
/// The drawn HUD over the main interface: the money display (coins and income) with its gift badge, the gift
/// button and its hand, the level display, the settings button, the pulsing round-end line, and the
/// new-forge, HUD gift, upgrade and exit buttons just above the upgrade bar. The top row of the screen is
/// left to the upgrade screen's timer, title and ledger button and the bottom 22 % to its upgrade bar; the
/// money and level displays move between their places (a row lower while the upgrade screen shows, at the
/// top otherwise).
/// </summary>
public static class HudView
{
    public const string SettingsButtonName = "SettingsButton";

    /// <summary>Where the upgrade bar's band ends, as a fraction of the screen height from the bottom.</summary>
    public const float BottomBand = 0.22f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    /// <summary>The round-end line's inset from each side: at 1.2 times its size it still keeps 40 units off the edges.</summary>
    private const float RoundEndInset = 130f;
    private static readonly Color BadgeColor = new(0.86f, 0.16f, 0.14f, 1f);
    /// <summary>The alert badges flash between their red and this brighter one, which still keeps the white mark readable.</summary>
    // The flash deepens rather than pales, so the white mark stays at 4.5:1.
    private static readonly Color BadgeFlash = new(0.72f, 0.08f, 0.08f, 1f);
    private static readonly Color GiftColor = new(0.95f, 0.68f, 0.16f, 1f);
    private static readonly Color DisplayColor = new(0.10f, 0.12f, 0.17f, 0.82f);

    public static void Build(InterfaceView view)
    {
        var ui = view.ui;
        var bindings = view.bindings;
        // The HUD's own panel follows the main interface; the layer itself stays up for what other screens put in it.
        var hud = UIKit.Fill(view.hud, "MainUIPanel").transform;
        bindings.BindShown(hud.sceneObject, () => ui.mainUI.shown);

        // The displays' places: at the top of the view, and a row lower while the upgrade screen's timer,
        // title and ledger button take the top row; the level then stands above the title, between the
        // timer and the ledger button. Small panels floating over the view, so the room shows round them.
        ui.currencyBGAltPos = UIKit.At(hud, "CurrencyAltPos", Top, new Vector2(0f, -100f), new Vector2(600f, 150f));
        ui.currencyBGOrigPos = UIKit.At(hud, "CurrencyOrigPos", Top, new Vector2(0f, -290f), new Vector2(600f, 140f));
        ui.starsBGOrigPos = UIKit.At(hud, "StarsOrigPos", Top, new Vector2(0f, -70f), new Vector2(340f, 104f));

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
        level.enableAutoSizing = true;
        level.fontSizeMax = 62f;
        level.fontSizeMin = 36f;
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
        MoneyGains? gains = null;
        // While a gain is counted in, the display shows the amount on its way up.
        bindings.BindText(money, () => gains?.ShownText() ?? ui.moneyText);

        var income = UIKit.Label(rt.transform, "MoneyPerTimeText", Vector2.Zero, new Vector2(1f, 0.4f), new Vector2(24f, 8f), new Vector2(-24f, 0f), "", 38f);
        bindings.BindText(income, () => ui.moneyPerTimeText);

        var badge = UIKit.At(rt.transform, "GiftAlert", new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(64f, 64f));
        var badgeImage = UIKit.Panel(badge, BadgeColor, 32f);
        badgeImage.raycastTarget = false;
        UIColorFlash.On(badgeImage, BadgeColor, BadgeFlash, 2f);
        UIKit.Label(UIKit.Fill(badge.transform, "Mark"), "!", 48f, bold: true).color = Color.white;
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
        gains = hud.sceneObject.AddComponent<MoneyGains>();
        gains.display = rt;
        gains.layer = hud;
    }

    /// <summary>The round-end line across the middle of the upper screen; it throbs while the round waits for the player.</summary>
    private static void BuildRoundEndText(InterfaceView view, Transform hud)
    {
        var ui = view.ui;
        // Narrower than the view by the pulse's growth, so the line stays on screen at its peak; long hints wrap.
        // High enough to leave the blade's tip at the anvil and the rocks in view.
        var text = UIKit.Label(hud, "RoundEndText", new Vector2(0f, 0.66f), new Vector2(1f, 0.76f), new Vector2(RoundEndInset, 0f), new Vector2(-RoundEndInset, 0f),
            "", 80f, bold: true);
        text.color = UIKit.Gold;
        text.fontMaterialName = "Oswald-Bold Outline";
        text.enableAutoSizing = true;
        text.fontSizeMax = 80f;
        text.fontSizeMin = 48f;
        view.bindings.BindText(text, () => ui.roundEndText);
        ui.roundEndTextPulser = text.sceneObject.AddComponent<PulseText>();
        var pop = text.sceneObject.AddComponent<PopIn>();
        pop.text = text;
        pop.pulse = ui.roundEndTextPulser;
    }

    /// <summary>The settings button, left of the money display, so it moves out of the top band along with it.</summary>
    private static void BuildSettingsButton(InterfaceView view, Transform moneyDisplay)
    {
        var rt = UIKit.At(moneyDisplay, SettingsButtonName, new Vector2(0f, 0.5f), new Vector2(-120f, 0f), new Vector2(140f, 140f));
        var (button, _) = UIKit.Button(rt, "", 44f, UIKit.SecondaryButtonColor, 70f);
        var gear = UIKit.Rect(rt.transform, "Gear", Vector2.Zero, Vector2.One, new Vector2(24f, 24f + UIKit.ButtonLip), new Vector2(-24f, -24f)).sceneObject.AddComponent<Image>();
        gear.sprite = Icons.gear;
        gear.preserveAspect = true;
        gear.raycastTarget = false;
        button.onClick.AddPersistentListener(view.ui.OpenSettings);
    }

    /// <summary>The buttons right above the upgrade bar: new forge (or the HUD gift in its place) in the middle, upgrade or exit at the right.</summary>
    private static void BuildBottomButtons(InterfaceView view, Transform hud)
    {
        var ui = view.ui;
        var bindings = view.bindings;
        var anchor = new Vector2(0.5f, BottomBand);
        var row = hud.sceneObject.AddComponent<BottomRow>();
        row.ui = ui;
        view.bottomRow = row;

        // Between the boost offer at the left and the upgrade button at the right.
        // Over the floor in front of the shop's counter, which stands higher in the view.
        var forge = UIKit.At(hud, "NewForgeButton", anchor, new Vector2(40f, 115f), new Vector2(460f, 150f));
        var (forgeButton, forgeLabel) = UIKit.Button(forge, "", 78f, UIKit.ButtonColor, 60f);
        forgeLabel.key = "hud.newForge";
        forgeLabel.enableWordWrapping = false;
        bindings.Bind(ui.newForgeButton, forge.sceneObject, forgeButton);
        forgeLabel.color = Color.white;

        var giftObject = UIKit.At(hud, "FreeGiftButtonObject", anchor, new Vector2(40f, 115f), new Vector2(460f, 150f));
        bindings.Bind(ui.freeGiftButtonObject, giftObject.sceneObject);
        // A shine turning behind the offered gift.
        var shine = UIKit.At(giftObject.transform, "Shine", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f)).sceneObject;
        var shineImage = shine.AddComponent<Image>();
        shineImage.sprite = Icons.shine;
        shineImage.raycastTarget = false;
        shine.AddComponent<Rotator>().rotationSpeed = 40f;
        var gift = UIKit.Fill(giftObject.transform, "FreeGiftButton");
        var (giftButton, giftLabel) = UIKit.Button(gift, "", 60f, GiftColor, 60f);
        giftLabel.color = new Color(0.22f, 0.11f, 0.04f, 1f);
        bindings.Bind(ui.freeGiftButton, gift.sceneObject, giftButton, giftLabel);

        var upgrade = UIKit.At(hud, "UpgradeButton", new Vector2(1f, BottomBand), new Vector2(-120f, 115f), new Vector2(200f, 170f));
        var (upgradeButton, upgradeLabel) = UIKit.Button(upgrade, "", 60f, UIKit.SecondaryButtonColor, 50f);
        upgradeLabel.key = "hud.upgrade";
        // One word: it shrinks to the button rather than breaking.
        upgradeLabel.enableWordWrapping = false;
        upgradeLabel.color = Color.white;
        // The way out of the in-line upgrades takes its place while they are open.
        bindings.Bind(ui.upgradeButton, upgrade.sceneObject, upgradeButton, alsoShown: () => !ui.exitInLineUpgradeButton.shown);
        var alert = UIKit.At(upgrade.transform, "UpgradeAlert", new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(60f, 60f));
        var alertImage = UIKit.Panel(alert, BadgeColor, 30f);
        alertImage.raycastTarget = false;
        UIColorFlash.On(alertImage, BadgeColor, BadgeFlash, 2f);
        UIKit.Label(UIKit.Fill(alert.transform, "Mark"), "!", 44f, bold: true);
        bindings.Bind(ui.upgradeButtonAlert, alert.sceneObject);

        var exit = UIKit.At(hud, "ExitInLineUpgradeButton", new Vector2(1f, BottomBand), new Vector2(-120f, 115f), new Vector2(200f, 170f));
        var (exitButton, exitLabel) = UIKit.Button(exit, "", 60f, UIKit.ButtonColor, 50f);
        exitLabel.key = "hud.continue";
        exitLabel.enableWordWrapping = false;
        exitLabel.color = Color.white;
        bindings.Bind(ui.exitInLineUpgradeButton, exit.sceneObject, exitButton);
        row.Add(forge, giftObject, upgrade, exit);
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

/// <summary>
/// Keeps the HUD's bottom buttons standing just above the upgrade pair (and above the style menus' open
/// buttons on it), whatever the screen's height; with no pair up they stand on the upgrade bar's band.
/// </summary>
public sealed class BottomRow : SceneComponent
{
    /// <summary>Space between the pair's top and the buttons.</summary>
    public const float Gap = 18f;

    public UIHandler? ui;
    /// <summary>The upgrade screen's bottom band, whose top edge runs just under the buttons.</summary>
    public RectTransform? band;
    private readonly List<RectTransform> _rects = new();

    public void Add(params RectTransform[] rects)
    {
        foreach (var rt in rects)
        {
            // Measured from the screen's foot: the bottom edge sits where Place puts it.
            var size = rt.rect.size;
            var x = rt.anchoredPosition.X;
            rt.anchorMin = new Vector2(rt.anchorMin.X, 0f);
            rt.anchorMax = new Vector2(rt.anchorMax.X, 0f);
            rt.pivot = new Vector2(0.5f, 0f);
            rt.sizeDelta = size;
            rt.anchoredPosition = new Vector2(x, 0f);
            _rects.Add(rt);
        }
        Place();
    }

    protected override void LateUpdate() => Place();

    /// <summary>The height the buttons stand on, in canvas units from the foot of the screen.</summary>
    public float Floor() => PairTop() + Gap;

    /// <summary>The top of the upgrade pair, with the open buttons' strip on it, in canvas units from the foot of the screen.</summary>
    private float PairTop()
    {
        var parent = _rects.Count > 0 ? _rects[0].transform.parent?.sceneObject.GetComponent<RectTransform>() : null;
        float screenHeight = parent?.rect.height ?? 0f;
        if (ui?.upgradeButtonsRect is not { } pair || !ui.upgradeButtons.shown) return screenHeight * HudView.BottomBand + 30f - Gap;
        // The pair's place is fixed from the foot of the screen, so its top is its top-right offset.
        float top = pair.offsetMax.Y;
        if (ui.leftUpgradeDDOpenButton.shown || ui.rightUpgradeDDOpenButton.shown) top += UpgradeView.OpenStrip;
        return top;
    }

    public void Place()
    {
        if (band != null)
        {
            float top = PairTop() + Gap * 0.5f;
            if (band.offsetMax.Y != top) band.offsetMax = new Vector2(band.offsetMax.X, top);
        }
        float y = Floor();
        foreach (var rt in _rects)
        {
            var p = rt.anchoredPosition;
            if (p.Y != y) rt.anchoredPosition = new Vector2(p.X, y);
        }
    }
}
