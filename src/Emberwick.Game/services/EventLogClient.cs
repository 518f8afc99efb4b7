using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>
/// The stand-in for an outside event service: each event it is handed becomes one JSON line in a file
/// of the data folder, so a run's analytics can be read back. It is started once and can be switched off.
/// </summary>
public sealed class EventLogClient
{
    public EventLogClient(string fileName) => this.fileName = fileName;

    /// <summary>
    /// The engine's own analytics switch, over every client: while it is off the clients still take events but
    /// record none. The consent logic turns it on exactly when the player consents.
    /// </summary>
    public static bool collectionEnabled = true;

    public string fileName { get; }
    public bool started { get; private set; }
    /// <summary>Device tracking or advertiser-id collection; recorded with each event.</summary>
    public bool tracking { get; set; } = true;
    public bool automaticEvents { get; set; } = true;
    public int eventsWritten { get; private set; }
    /// <summary>Events handed to the client, recorded or not.</summary>
    public int eventsReceived { get; private set; }
    /// <summary>The key and the app identifier the client was started with; kept, never written out.</summary>
    public string key { get; private set; } = "";
    public string appId { get; private set; } = "";

    public string path => DataFolder.File(fileName);

    public void Start() => started = true;

    public void Start(string key, string appId)
    {
        this.key = key;
        this.appId = appId;
        started = true;
    }

    /// <summary>A fresh process: not started, nothing counted.</summary>
    public void Reset()
    {
        started = false;
        tracking = true;
        automaticEvents = true;
        eventsWritten = eventsReceived = 0;
        key = appId = "";
    }

    public void Write(string eventName, float? value, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        eventsReceived++;
        if (!collectionEnabled) return;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", GameClock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            if (value is { } v) w.WriteNumber("value", v);
            w.WriteBoolean("tracking", tracking);
            w.WriteStartObject("parameters");
            if (parameters != null)
                foreach (var p in parameters) WriteValue(w, p.Key, p.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        try
        {
            File.AppendAllText(path, Encoding.UTF8.GetString(ms.ToArray()));
            eventsWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An outside service never fails the game's own flow; the event is lost.
            Log.Warning("Event could not be recorded. " + e.Message);
        }
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case string s: w.WriteString(key, s); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
