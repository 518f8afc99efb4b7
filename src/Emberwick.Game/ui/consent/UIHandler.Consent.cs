/// <summary>The consent menu's pages and the ways out of it that the menu's buttons take.</summary>
public sealed partial class UIHandler
{
    /// <summary>The pages of <see cref="GDPRConsentDialouge"/>.</summary>
    public GDPRMenu? consentMenu;

    /// <summary>The start page's refusal: the choice is stored as withheld and the warning page explains what that means.</summary>
    public void RefuseConsent()
    {
        AppLovinHandler.instance?.SetConsentStateNoClose(false);
        consentMenu?.ShowWarning();
    }

    /// <summary>Leaves the menu with the choice as stored; it opens on its start page next time.</summary>
    public void CloseGDPR()
    {
        GDPRConsentDialouge.SetActive(false);
        consentMenu?.ResetMenus();
    }
}
