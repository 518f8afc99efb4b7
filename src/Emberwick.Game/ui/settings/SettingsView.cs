/// <summary>
/// The drawn settings panel over a dimmed backdrop: the vibration switch, the notification question, the
/// privacy entry with its sub-menu (the consent state and a way back), the privacy-policy and terms links,
/// the sound switch, the music switch and the volume, and a close button. It follows <see cref="UIHandler.settingsPanel"/>.
/// </summary>
public static class SettingsView
{
    public const string VibrationSwitchName = "VibrationSwitch";
    public const string NotificationsButtonName = "NotificationsButton";
    public const string PrivacyPolicyLinkName = "PrivacyPolicyLink";
    public const string TermsLinkName = "TermsLink";
    public const string CloseButtonName = "SettingsCloseButton";
    public const string PrivacyCloseButtonName = "PrivacyCloseButton";
    public const string InGameConsentToggleName = "ConsentStatus";
    public const string StoredConsentToggleName = "StoredConsentToggle";
    public const string SoundSwitchName = "SoundSwitch";
    public const string VolumeButtonName = "VolumeButton";
    public const string MusicSwitchName = "MusicSwitch";
    public const string VersionLabelName = "VersionLabel";

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    // A fingertip tall (64 pixels on a 540-wide view).
    private const float RowHeight = 128f;
    private const float RowGap = 18f;

    public const string LanguageButtonName = "LanguageButton";

    /// <summary>Asked by its label every frame: made again only when the language changes.</summary>
    public static string VersionText
    {
        get
        {
            if (_versionLanguage != Strings.version)
            {
                _versionText = Strings.Format("settings.version", Product.version);
                _versionLanguage = Strings.version;
            }
            return _versionText;
        }
    }
    private static string _versionText = "";
    private static int _versionLanguage = -1;


    public static void Build(InterfaceView view)
    {
        var ui = view.ui;
        var bindings = view.bindings;
        var backdrop = UIKit.Fill(view.settings, "SettingsPanel");
        var dim = backdrop.sceneObject.AddComponent<Image>();
        dim.color = Backdrop;
        bindings.Bind(ui.settingsPanel, backdrop.sceneObject);

        var panel = UIKit.At(backdrop.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1720f));
        UIKit.Shadow(panel, 52f);
        UIKit.OpenWithEase(backdrop.sceneObject, dim);
        UIKit.Panel(panel, PopupView.DialogColor, 52f);
        var title = UIKit.Label(panel.transform, "Title", new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -170f), new Vector2(-40f, -40f), "", 88f, bold: true);
        title.key = "settings.title";
        title.color = UIKit.Gold;
        title.fontMaterialName = "Oswald-Bold Outline";

        // First, and named in both scripts in Chinese, so a player who reads neither finds it.
        var language = Row(panel, LanguageButtonName, UIKit.ButtonColor, out var languageLabel);
        language.onClick.AddPersistentListener(ui.ToggleLanguage);
        bindings.BindText(languageLabel, () => ui.LanguageText);

        var vibration = Row(panel, VibrationSwitchName, UIKit.ButtonColor, out var vibrationLabel);
        vibration.onClick.AddPersistentListener(ui.ToggleVibrations);
        RowSwitch.Build(vibration.rectTransform, () => !UIHandler.VibrationsOff, vibrationLabel);
        bindings.BindText(vibrationLabel, () => ui.vibrationsOnOffText);

        var notify = Row(panel, NotificationsButtonName, UIKit.SecondaryButtonColor, out var notifyLabel);
        notify.onClick.AddPersistentListener(ui.ShowNotificationPopup);
        notifyLabel.key = "settings.notifications";

        var privacy = Row(panel, "InGamePrivacySettingButton", UIKit.SecondaryButtonColor, out var privacyLabel);
        privacyLabel.key = "settings.privacy";
        ui.inGamePrivacySettingButton.AddListener(ui.OpenPrivacySettings);
        bindings.Bind(ui.inGamePrivacySettingButton, privacy.sceneObject, privacy);

        var policy = Row(panel, PrivacyPolicyLinkName, UIKit.SecondaryButtonColor, out var policyLabel);
        policy.onClick.AddPersistentListener(() => ui.OpenLink(UIHandler.PrivacyPolicyUrl));
        policyLabel.key = "settings.privacyPolicy";
        var terms = Row(panel, TermsLinkName, UIKit.SecondaryButtonColor, out var termsLabel);
        terms.onClick.AddPersistentListener(() => ui.OpenLink(UIHandler.TermsOfServiceUrl));
        termsLabel.key = "settings.terms";

        var sound = Row(panel, SoundSwitchName, UIKit.ButtonColor, out var soundLabel);
        sound.onClick.AddPersistentListener(ui.ToggleSound);
        bindings.BindText(soundLabel, () => ui.SoundOnOffText);
        RowSwitch.Build(sound.rectTransform, () => !Sfx.muted, soundLabel);
        var music = Row(panel, MusicSwitchName, UIKit.ButtonColor, out var musicLabel);
        music.onClick.AddPersistentListener(ui.ToggleMusic);
        bindings.BindText(musicLabel, () => ui.MusicOnOffText);
        RowSwitch.Build(music.rectTransform, () => !Sfx.musicOff, musicLabel);
        var volume = Row(panel, VolumeButtonName, UIKit.SecondaryButtonColor, out var volumeLabel);
        volume.onClick.AddPersistentListener(ui.StepSoundVolume);
        bindings.BindText(volumeLabel, () => ui.SoundVolumeText);

        var close = UIKit.At(panel.transform, CloseButtonName, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(480f, 136f));
        var (closeButton, closeLabel) = UIKit.Button(close, "", 64f, UIKit.DangerButtonColor, 52f);
        closeLabel.key = "settings.close";
        closeLabel.color = Color.white;
        closeButton.onClick.AddPersistentListener(ui.CloseSettings);
        // Under the close button: a player's report can name the build.
        var version = UIKit.Label(panel.transform, VersionLabelName, Vector2.Zero, new Vector2(1f, 0f), new Vector2(40f, 8f), new Vector2(-40f, 44f),
            VersionText, 30f);
        bindings.BindText(version, () => VersionText);
        version.color = new Color(UIKit.TextColor.r, UIKit.TextColor.g, UIKit.TextColor.b, 0.6f);

        // The panel is a column: title, the rows that show, the close button and the version, as tall as they need.
        var column = panel.sceneObject.AddComponent<ColumnLayout>();
        column.padding = new Padding(40f, 40f, 40f, 8f);
        column.spacing = RowGap;
        column.childAlignment = TextAnchor.UpperCenter;
        column.stretchAcross = false;
        column.fitContent = true;
        Ask(title.rectTransform, 820f, 110f);
        var gap = UIKit.Rect(panel.transform, "GapAboveClose", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 24f));
        gap.transform.SetSiblingIndex(close.transform.GetSiblingIndex());
        Ask(version.rectTransform, 820f, 36f);

        BuildPrivacyMenu(view, panel);
    }

    private static void Ask(RectTransform rt, float width, float height)
    {
        var e = rt.sceneObject.AddComponent<LayoutElement>();
        e.preferredWidth = width;
        e.preferredHeight = height;
    }

    /// <summary>The privacy sub-menu drawn over the settings panel: the consent label and a back button.</summary>
    private static void BuildPrivacyMenu(InterfaceView view, RectTransform settingsPanel)
    {
        var ui = view.ui;
        var menu = UIKit.Fill(settingsPanel.transform, "PrivacySettingsMenu");
        menu.sceneObject.AddComponent<LayoutElement>().ignoreLayout = true;
        UIKit.Panel(menu, new Color(0.08f, 0.10f, 0.14f, 1f), 52f);
        view.bindings.Bind(ui.privacySettingsMenu, menu.sceneObject);

        var title = UIKit.Label(menu.transform, "Title", new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -170f), new Vector2(-40f, -40f), "", 80f, bold: true);
        title.key = "settings.privacy";
        title.color = UIKit.Gold;
        title.fontMaterialName = "Oswald-Bold Outline";

        // This run's switch: the services follow it at once, the stored choice stays.
        var runToggle = ConsentRow(view, menu, InGameConsentToggleName, -330f, "settings.privacy.runOnly", () => ui.inGameMenuConsentStatusButtonText);
        runToggle.onClick.AddPersistentListener(() => AppLovinHandler.instance?.ToggleConsentInGameMenu());
        // The stored choice, as on the consent menu: giving it starts the ads and analytics now.
        var storedToggle = ConsentRow(view, menu, StoredConsentToggleName, -600f, "settings.privacy.stored", () => ui.consentStatusButtonText);
        storedToggle.onClick.AddPersistentListener(() => AppLovinHandler.instance?.ToggleConsent());

        var back = UIKit.At(menu.transform, PrivacyCloseButtonName, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(480f, 150f));
        var (backButton, backLabel) = UIKit.Button(back, "", 64f, UIKit.ButtonColor, 52f);
        backLabel.key = "settings.privacy.back";
        backLabel.color = Color.white;
        backButton.onClick.AddPersistentListener(ui.ClosePrivacySettings);
    }

    /// <summary>A consent switch with its caption above it; the label is the consent text the switch reads back.</summary>
    private static Button ConsentRow(InterfaceView view, RectTransform menu, string name, float y, string captionKey, Func<string> text)
    {
        var captionLabel = UIKit.Label(menu.transform, name + "Caption", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(-380f, y + 80f), new Vector2(380f, y + 140f), "", 44f);
        captionLabel.key = captionKey;
        captionLabel.color = new Color(UIKit.TextColor.r, UIKit.TextColor.g, UIKit.TextColor.b, 0.7f);
        var rt = UIKit.At(menu.transform, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(760f, 150f));
        var (button, label) = UIKit.Button(rt, "", 56f, new Color(1f, 1f, 1f, 0.10f), 40f);
        view.bindings.BindText(label, () => UIHandler.ConsentLabel(text()));
        RowSwitch.Build(rt, () => !text().Contains("Off", StringComparison.Ordinal), label);
        return button;
    }

    /// <summary>A full-width button; the panel's column puts it under the rows before it.</summary>
    private static Button Row(RectTransform panel, string name, Color color, out Text label)
    {
        var rt = UIKit.At(panel.transform, name, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(720f, RowHeight));
        var (button, text) = UIKit.Button(rt, "", 60f, color, 48f);
        text.color = Color.white;
        // A longer translation shrinks to its row instead of running under the switch.
        text.enableWordWrapping = false;
        text.FitToBox(36f);
        label = text;
        return button;
    }
}
