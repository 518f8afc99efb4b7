/// <summary>Attribution events with string parameters, sent only while the player gives consent.</summary>
public static class AppsFlyerHandler
{
    /// <summary>The attribution service client (events go to "attribution.jsonl" in the data folder).</summary>
    public static readonly EventLogClient client = new("attribution.jsonl");

    public static void ResetForNewRun()
    {
        client.Reset();
    }

    public static void Init() => client.Start();

    public static void SendEvent(string eventName, Dictionary<string, string> parameters)
    {
        if (Prefs.GetInt("GDPRConsentRevoked") == 1)
        {
            Log.Warning(FacebookHandler.OptedOutWarning);
            return;
        }
        client.Write(eventName, null, parameters?.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
    }
}
