/// <summary>The settings panel, its vibration switch, the privacy sub-menu and the consent labels.</summary>
public sealed partial class UIHandler
{
    // Settings: the panel, its vibration switch and the privacy sub-menu with the in-game consent label.
    public UIControl settingsPanel = new("settingsPanel");
    /// <summary>The vibration row's label, in the language in use.</summary>
    public string vibrationsOnOffText => Strings.Get(VibrationsOff ? "settings.vibration.off" : "settings.vibration.on");
    public UIControl privacySettingsMenu = new("privacySettingsMenu");
    public UIControl inGamePrivacySettingButton = new("inGamePrivacySettingButton", shown: true);

    /// <summary>Where the settings' link buttons lead.</summary>
    public const string PrivacyPolicyUrl = "https://www.emberwick-smithy.com/privacy";
    public const string TermsOfServiceUrl = "https://www.emberwick-smithy.com/terms";

    // Consent.
    public UIControl GDPRConsentDialouge = new("GDPRConsentDialouge");
    public UIControl GDPRWarningBanner = new("GDPRWarningBanner");
    public string consentStatusButtonText = "";
    public string inGameMenuConsentStatusButtonText = "";

    public void RefreshVibrationsText()
    {
        VibrationsOff = Prefs.GetInt("VibrationOff") == 1;
    }

    // Settings.

    /// <summary>Opens the settings unless a dialog is up.</summary>
    public void OpenSettings()
    {
        if (AnyPopupShowing) return;
        settingsPanel.SetActive(true);
    }

    /// <summary>Closes the settings and the privacy sub-menu with them.</summary>
    public void CloseSettings()
    {
        privacySettingsMenu.SetActive(false);
        settingsPanel.SetActive(false);
    }

    public void OpenPrivacySettings() => privacySettingsMenu.SetActive(true);

    public void ClosePrivacySettings() => privacySettingsMenu.SetActive(false);

    public void ToggleVibrations()
    {
        Prefs.SetInt("VibrationOff", Prefs.GetInt("VibrationOff") == 1 ? 0 : 1);
        RefreshVibrationsText();
    }

    // Sound: the switch and the volume, kept in the preferences by the sound facade.
    public string SoundOnOffText => Strings.Get(Sfx.muted ? "settings.sound.off" : "settings.sound.on");
    /// <summary>Asked by its label every frame; made again only when the volume changes.</summary>
    public string SoundVolumeText
    {
        get
        {
            int volume = Sfx.volumePercent;
            if (volume != _shownVolume || Strings.version != _volumeLanguage)
            {
                _shownVolume = volume;
                _volumeLanguage = Strings.version;
                _volumeText = Strings.Format("settings.volume", volume);
            }
            return _volumeText;
        }
    }
    private int _shownVolume = -1;
    private int _volumeLanguage = -1;
    private string _volumeText = "";

    public void ToggleSound() => Sfx.ToggleSound();

    public string MusicOnOffText => Strings.Get(Sfx.musicOff ? "settings.music.off" : "settings.music.on");

    public void ToggleMusic() => Sfx.ToggleMusic();

    public void StepSoundVolume() => Sfx.StepVolume();

    public void ShowNotificationPopup() =>
        DisplayPopup(() => Strings.Get("settings.notifyQuestion"), () => Strings.Get("common.yes"), () => Strings.Get("common.no"), HidePopup, HidePopup);

    /// <summary>The language row's label: the language in use, named in itself.</summary>
    public string LanguageText => Strings.Get("settings.language");

    /// <summary>The language row: the other language, at once, kept for the next start.</summary>
    public void ToggleLanguage() => GameLanguage.Choose(GameLanguage.Next);

    /// <summary>A consent state as its row shows it (the state itself stays the stored wording).</summary>
    public static string ConsentLabel(string state) =>
        state.Length == 0 ? "" : Strings.Get(state.Contains("Off", StringComparison.Ordinal) ? "settings.consent.off" : "settings.consent.on");

    /// <summary>The consent warning leads straight to the privacy settings, leaving the home screen first if need be.</summary>
    public void TapGDPRWarningBanner()
    {
        if (homeScreenUI.shown) ExitHomeScreen();
        settingsPanel.SetActive(true);
        privacySettingsMenu.SetActive(true);
    }

    // Consent labels: the consent toggles read their state back from these texts, so nothing else may be put on them.

    public void ConsentStatusToggle(bool consent) => consentStatusButtonText = "Analytics & Ads: " + (consent ? "On" : "Off");

    public void ConsentStatusToggleInGameMenu(bool consent) => inGameMenuConsentStatusButtonText = "Analytics & Ads: " + (consent ? "On" : "Off");

    public void ShowGDPR() => GDPRConsentDialouge.SetActive(true);
}
