/// <summary>Links out of the game: the store page the review question leads to, the privacy policy and the terms.</summary>
public sealed partial class UIHandler
{
    public const string ReviewWarning = "无法显示google play页面!     ";
    /// <summary>Said on screen when nothing could open a page, so a tap never seems to do nothing (the Chinese notice, "popup.linkFailed").</summary>
    public const string LinkFailedText = "无法打开页面\nThe page could not be opened";

    /// <summary>Opens a web link with the platform; false when it was refused or nothing could open it. Tests put their own here.</summary>
    public static Func<string, bool> UrlOpener = Links.Open;

    /// <summary>Asks the platform to open <paramref name="url"/>; when nothing opens it the notice says so.</summary>
    public bool OpenLink(string url)
    {
        bool opened;
        try { opened = UrlOpener(url); }
        catch (Exception e)
        {
            Log.Warning("Could not open a link: " + e.Message);
            opened = false;
        }
        if (!opened) ShowNotice(() => Strings.Get("popup.linkFailed"));
        return opened;
    }

    /// <summary>The review question's "Yes": the store page, and the question closes whether or not it opened.</summary>
    public void OpenStorePage()
    {
        if (!OpenLink(StorePage.Url())) Log.Warning(ReviewWarning);
        HidePopup();
    }
}
