/// <summary>
/// The consent menu's pages: the start page first, then the others, among them the page that warns about
/// withholding consent. One page shows at a time; the drawn menu follows these controls.
/// </summary>
public sealed class GDPRMenu : SceneComponent
{
    /// <summary>The page that warns about withholding consent.</summary>
    public UIControl settingChangeWarningMenu = new("GDPRWarningPage");
    /// <summary>Every page of the menu; the first is the start page.</summary>
    public UIControl[] allMenus;

    public GDPRMenu() => allMenus = [new UIControl("GDPRStartPage", shown: true), settingChangeWarningMenu];

    public UIControl startPage => allMenus[0];

    public void ResetMenus()
    {
        CloseAllMenus();
        if (allMenus.Length > 0) allMenus[0].SetActive(true);
    }

    public void CloseAllMenus()
    {
        foreach (var page in allMenus) page.SetActive(false);
    }

    public void ShowWarning()
    {
        CloseAllMenus();
        settingChangeWarningMenu.SetActive(true);
    }
}
