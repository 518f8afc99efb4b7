/// <summary>Analytics events with a value and parameters; events logged before the service has started wait in a queue.</summary>
public static class FacebookHandler
{
    public const string OptedOutWarning = "Will not send event - user has opted out";
    public const int MaxQueuedEventsSent = 100;

    public readonly record struct FBEvent(string eventName, float sumValue, Dictionary<string, object>? parameters);

    public static Queue<FBEvent> fBEventOverflow = new();

    /// <summary>The analytics service client (events go to "analytics.jsonl" in the data folder).</summary>
    public static readonly EventLogClient client = new("analytics.jsonl");

    public static bool ConsentWithheld => Prefs.GetInt("GDPRConsentRevoked") == 1;

    /// <summary>A fresh run: nothing queued, the service not started.</summary>
    public static void ResetForNewRun()
    {
        fBEventOverflow = new Queue<FBEvent>();
        client.Reset();
    }

    public static void Init()
    {
        if (client.started) return;
        client.Start();
        SetConsent(!ConsentWithheld);
        SetConsent(!ConsentWithheld);
        EmptyEventQueue();
    }

    public static void LogEvent(string eventName, float sumValue, Dictionary<string, object>? parameters)
    {
        if (ConsentWithheld)
        {
            Log.Warning(OptedOutWarning);
            return;
        }
        if (client.started)
        {
            client.Write(eventName, sumValue != 0f ? sumValue : null, parameters?.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
            return;
        }
        fBEventOverflow.Enqueue(new FBEvent(eventName, sumValue, parameters));
    }

    public static void SetConsent(bool consent)
    {
        if (!client.started) return;
        try
        {
            client.tracking = consent;
            client.automaticEvents = consent;
        }
        catch (Exception e)
        {
            Log.Warning(e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>Sends at most the first 100 queued events; the rest are discarded.</summary>
    public static void EmptyEventQueue()
    {
        var pending = fBEventOverflow;
        fBEventOverflow = new Queue<FBEvent>();
        for (int i = 0; i < MaxQueuedEventsSent && pending.Count > 0; i++)
        {
            var e = pending.Dequeue();
            LogEvent(e.eventName, e.sumValue, e.parameters);
        }
    }
}
