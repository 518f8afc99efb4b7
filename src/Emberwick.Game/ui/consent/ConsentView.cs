/// <summary>
/// The drawn consent menu and the warning banner. The menu is a panel over a dimmed backdrop above every
/// other screen, following <see cref="UIHandler.GDPRConsentDialouge"/>; each of its pages follows its
/// <see cref="GDPRMenu"/> control. The banner runs along the top edge while consent is withheld and leads
/// to the privacy settings.
/// </summary>
public static class ConsentView
{
    public const string DialogName = "GDPRConsentDialouge";
    public const string AcceptButtonName = "GDPRAcceptButton";
    public const string RefuseButtonName = "GDPRRefuseButton";
    public const string StartToggleName = "GDPRStartToggle";
    public const string WarningToggleName = "GDPRWarningToggle";
    public const string BackButtonName = "GDPRBackButton";
    public const string ContinueButtonName = "GDPRContinueButton";
    public const string PrivacyLinkName = "GDPRPrivacyLink";
    public const string TermsLinkName = "GDPRTermsLink";
    public const string BannerName = "GDPRWarningBanner";

    // The menu's texts, by their keys in the string table; every label holds its key and follows the language.
    public const string StartTitleKey = "consent.start.title";
    public const string StartBodyKey = "consent.start.body";
    public const string WarningTitleKey = "consent.warning.title";
    public const string WarningBodyKey = "consent.warning.body";
    public const string BannerKey = "consent.banner";

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.72f);
    private static readonly Color BannerColor = new(0.55f, 0.16f, 0.12f, 0.95f);
    private static readonly Color ToggleColor = new(1f, 1f, 1f, 0.10f);

    public static void Build(InterfaceView view)
    {
        BuildBanner(view);
        var layer = UIKit.Fill(view.canvas.transform, "ConsentLayer").transform;
        BuildMenu(view, layer);
    }

    /// <summary>Under the dialogs (so they keep their taps) and above every screen the banner leads away from.</summary>
    private static void BuildBanner(InterfaceView view)
    {
        var ui = view.ui;
        var rt = UIKit.Rect(view.popups, BannerName, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -BannerInset.Height), Vector2.Zero);
        rt.transform.SetAsFirstSibling();
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = BannerColor;
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        var label = UIKit.Label(UIKit.Fill(rt.transform, "Label", 8f), "", 44f, bold: true);
        label.key = BannerKey;
        label.color = Color.white;
        label.enableAutoSizing = true;
        label.fontSizeMax = 44f;
        label.fontSizeMin = 28f;
        ui.GDPRWarningBanner.AddListener(ui.TapGDPRWarningBanner);
        view.bindings.Bind(ui.GDPRWarningBanner, rt.sceneObject, button);
        var inset = rt.sceneObject.AddComponent<BannerInset>();
        inset.layers = [.. new[] { view.hud, view.upgrades, view.panels }.Select(l => l.sceneObject.GetComponent<RectTransform>()!)];
    }

    private static void BuildMenu(InterfaceView view, Transform layer)
    {
        var ui = view.ui;
        var menu = ui.consentMenu;
        var backdrop = UIKit.Fill(layer, DialogName);
        backdrop.sceneObject.AddComponent<Image>().color = Backdrop;
        view.bindings.Bind(ui.GDPRConsentDialouge, backdrop.sceneObject);
        if (menu == null) return;

        var panel = UIKit.At(backdrop.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 1340f));
        UIKit.Panel(panel, PopupView.DialogColor, 52f);
        UIKit.Panel(UIKit.Fill(panel.transform, "Edge", 14f), new Color(UIKit.PanelEdge.r, UIKit.PanelEdge.g, UIKit.PanelEdge.b, 0.25f), 40f)
            .raycastTarget = false;

        var start = Page(view, panel, menu.startPage, StartTitleKey, StartBodyKey);
        Toggle(view, start, StartToggleName, -760f, () => AppLovinHandler.instance?.ToggleConsentNoClose());
        Link(start, PrivacyLinkName, -200f, "consent.privacyPolicy", () => ui.OpenLink(UIHandler.PrivacyPolicyUrl));
        Link(start, TermsLinkName, 200f, "consent.terms", () => ui.OpenLink(UIHandler.TermsOfServiceUrl));
        PageButton(start, AcceptButtonName, new Vector2(-215f, 130f), "consent.accept", UIKit.ButtonColor, () => AppLovinHandler.instance?.SetConsentState(true));
        PageButton(start, RefuseButtonName, new Vector2(215f, 130f), "consent.refuse", UIKit.SecondaryButtonColor, ui.RefuseConsent);

        var warning = Page(view, panel, menu.settingChangeWarningMenu, WarningTitleKey, WarningBodyKey);
        Toggle(view, warning, WarningToggleName, -800f, () => AppLovinHandler.instance?.ToggleConsent());
        PageButton(warning, BackButtonName, new Vector2(-215f, 130f), "consent.back", UIKit.SecondaryButtonColor, menu.ResetMenus);
        PageButton(warning, ContinueButtonName, new Vector2(215f, 130f), "consent.continue", UIKit.DangerButtonColor, ui.CloseGDPR);
    }

    /// <summary>A page filling the panel, with its title and body text (table keys); shown while <paramref name="page"/> is.</summary>
    private static RectTransform Page(InterfaceView view, RectTransform panel, UIControl page, string titleKey, string bodyKey)
    {
        var rt = UIKit.Fill(panel.transform, page.name);
        view.bindings.Bind(page, rt.sceneObject);
        var heading = UIKit.Label(rt.transform, "Title", new Vector2(0f, 1f), Vector2.One, new Vector2(50f, -190f), new Vector2(-50f, -50f), "", 84f, bold: true);
        heading.key = titleKey;
        heading.enableAutoSizing = true;
        heading.fontSizeMax = 84f;
        heading.fontSizeMin = 52f;
        heading.color = UIKit.Gold;
        heading.fontMaterialName = "Oswald-Bold Outline";
        var text = UIKit.Label(rt.transform, "BodyText", new Vector2(0f, 1f), Vector2.One, new Vector2(70f, -680f), new Vector2(-70f, -210f), "", 52f);
        text.key = bodyKey;
        text.enableAutoSizing = true;
        text.fontSizeMax = 52f;
        text.fontSizeMin = 32f;
        text.lineSpacing = 1.15f;
        return rt;
    }

    /// <summary>The consent switch: a wide row whose label is the consent text the toggles read back.</summary>
    private static void Toggle(InterfaceView view, RectTransform page, string name, float y, Action tap)
    {
        var ui = view.ui;
        var rt = UIKit.At(page.transform, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(780f, 150f));
        var (button, label) = UIKit.Button(rt, "", 56f, ToggleColor, 44f);
        button.onClick.AddPersistentListener(tap);
        // The state stays the stored wording; the row shows it in the language in use.
        view.bindings.BindText(label, () => UIHandler.ConsentLabel(ui.consentStatusButtonText));
        RowSwitch.Build(rt, () => !ui.consentStatusButtonText.Contains("Off", StringComparison.Ordinal), label);
    }

    private static void Link(RectTransform page, string name, float x, string key, Action open)
    {
        var rt = UIKit.At(page.transform, name, new Vector2(0.5f, 0f), new Vector2(x, 330f), new Vector2(360f, 128f));
        var (button, label) = UIKit.Button(rt, "", 48f, new Color(0f, 0f, 0f, 0.25f), 36f);
        Keyed(label, key);
        label.color = new Color(0.55f, 0.78f, 1f, 1f);
        button.onClick.AddPersistentListener(open);
    }

    private static void PageButton(RectTransform page, string name, Vector2 at, string key, Color color, Action tap)
    {
        var rt = UIKit.At(page.transform, name, new Vector2(0.5f, 0f), at, new Vector2(400f, 160f));
        var (button, label) = UIKit.Button(rt, "", 66f, color, 56f);
        Keyed(label, key);
        label.color = Color.white;
        button.onClick.AddPersistentListener(tap);
    }

    /// <summary>A button label holding its table key (a button's label already shrinks to fit a longer text).</summary>
    private static void Keyed(Text label, string key) => label.key = key;
}

/// <summary>
/// While the banner shows, the game's own screens give up the strip it takes at the top (as a phone's
/// status bar would), so it covers neither the money nor the settings button nor the top band.
/// </summary>
public sealed class BannerInset : SceneComponent
{
    public const float Height = 128f;
    public RectTransform[] layers = [];

    // Start covers a banner shown from the first frame, before its layers were handed over.
    protected override void OnEnable() => Inset(-Height);
    protected override void Start() => Inset(-Height);
    protected override void OnDisable() => Inset(0f);

    private void Inset(float top)
    {
        foreach (var layer in layers) layer.offsetMax = new Vector2(layer.offsetMax.X, top);
    }
}
