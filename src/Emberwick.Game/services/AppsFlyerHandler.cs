/// <summary>Attribution events with string parameters, sent only while the player gives consent.</summary>
public static class AppsFlyerHandler
{
    public const string SettingsFile = "attribution.json";
    public const string LoginEvent = "af_login";

    /// <summary>The attribution service client (events go to "attribution.jsonl" in the data folder).</summary>
    public static readonly EventLogClient client = new("attribution.jsonl");

    public static bool loginEventFired;

    public static void ResetForNewRun()
    {
        client.Reset();
        loginEventFired = false;
    }

    /// <summary>Starts the service with the developer key and the app identifier of the build's settings.</summary>
    public static void Init()
    {
        var settings = ServiceSettings.Read(SettingsFile);
        string devKey = settings.String("devKey", "");
        string appId = settings.String("appId", "");
        if (devKey.Length != 22 || !devKey.All(char.IsAsciiLetter))
            Log.Warning("The attribution developer key is not 22 letters " + ServiceSettings.Masked(devKey) + ".");
        if (appId.Length == 0) Log.Warning("The attribution app identifier is not set.");
        client.Start(devKey, appId);
    }

    public static void SendEvent(string eventName, Dictionary<string, string> parameters)
    {
        if (Prefs.GetInt("GDPRConsentRevoked") == 1)
        {
            Log.Warning(FacebookHandler.OptedOutWarning);
            return;
        }
        client.Write(eventName, null, parameters?.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
    }

    /// <summary>The service's own login event, once a run; without consent device tracking goes off first.</summary>
    public static void SendLoginEvent()
    {
        if (loginEventFired) return;
        loginEventFired = true;
        if (Prefs.GetInt("GDPRConsentRevoked") == 1) client.tracking = false;
        client.Write(LoginEvent, null, null);
    }
}
