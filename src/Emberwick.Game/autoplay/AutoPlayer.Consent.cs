/// <summary>The consent menu at a first start under consent rules: the player accepts, so the run plays on with events flowing.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>Taps the menu's accept button once it has been read; true while the menu shows.</summary>
    private bool OnConsentMenu(UIHandler ui)
    {
        if (!ui.GDPRConsentDialouge.shown) return false;
        Release();
        if (_sinceDecision >= DecisionDelay) TapNamed(ConsentView.AcceptButtonName);
        return true;
    }
}
