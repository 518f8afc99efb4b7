/// <summary>
/// Where the review question sends the player: the app's page in the store, a setting of the build
/// ("storePage" in links.json). A desktop has no store client, so the page is its web address.
/// </summary>
public static class StorePage
{
    public const string SettingsFile = "links.json";
    public const string DefaultUrl = "https://play.google.com/store/apps/details?id=com.emberwick.smithy";

    /// <summary>The store page's address, read afresh so the data folder's copy of the settings is heard.</summary>
    public static string Url() => ServiceSettings.Read(SettingsFile).String("storePage", DefaultUrl);
}
