/// <summary>The home screen, shown at start, and the way off it into the main interface.</summary>
public sealed partial class UIHandler
{
    // Screens: the home screen shows at start, the main interface after it.
    public UIControl homeScreenUI = new("homeScreenUI", shown: true);
    public UIControl mainUI = new("mainUI");

    /// <summary>Leaves the home screen once and starts the stage machine; a failure there is reported, not raised.</summary>
    public void ExitHomeScreen()
    {
        if (Master.SaveLoaded && awayEarningsPopupBox != null && awayEarningsPopupBox.sceneObject.activeSelf)
            DelayAwayEarningsPopup(0.5f);
        try
        {
            homeScreenUI.SetActive(false);
            mainUI.SetActive(true);
            GameStageHandler.instance!.Initialize(Master.SaveLoaded);
            AppLovinHandler.HideCrossPromo();
        }
        catch (Exception e)
        {
            FacebookHandler.LogEvent("Error", 1f, new Dictionary<string, object> { ["error"] = e.Message + "\n" + e.StackTrace });
        }
    }
}
