using System.Globalization;
using System.Text.Json;

/// <summary>
/// The stand-in for an outside event service: each event it is handed becomes one JSON line in a file
/// of the data folder, so a run's analytics can be read back. Until it is started it records nothing.
/// Consent is the handlers' business: each decides what it hands over, and with which tracking flag.
/// </summary>
public sealed class EventLogClient
{
    public EventLogClient(string fileName) => this.fileName = fileName;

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
    /// <summary>The previous file, moved aside when the current one was full: the two together stay under twice the limit.</summary>
    public string rotatedPath => path + ".1";

    /// <summary>Largest size of the file; an event that would pass it moves the file to <see cref="rotatedPath"/> first.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private enum Failure { NotRegularFile, EventTooLarge, DiskFull, AccessDenied, OtherIO }

    /// <summary>The kinds of failure reported since the last event recorded.</summary>
    private readonly HashSet<Failure> _warned = new();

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
        _warned.Clear();
    }

    public void Write(string eventName, float? value, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        eventsReceived++;
        // A service never started sends nothing.
        if (!started) return;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", GameClock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            // A non-finite value has no JSON number; it goes as text, as a parameter would.
            if (value is { } v) WriteValue(w, "value", v);
            w.WriteBoolean("tracking", tracking);
            w.WriteStartObject("parameters");
            if (parameters != null)
                foreach (var p in parameters) WriteValue(w, p.Key, p.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        if (Append(ms.GetBuffer().AsSpan(0, (int)ms.Length)) is { } failure) Failed(failure);
        else
        {
            eventsWritten++;
            // A failure that comes back after this is news again.
            _warned.Clear();
        }
    }

    /// <summary>
    /// Appends one whole line, first moving a file the line would take past <see cref="MaxFileBytes"/> to
    /// <see cref="rotatedPath"/>. Null once written; otherwise why the event was dropped.
    /// </summary>
    private (Failure kind, string detail)? Append(ReadOnlySpan<byte> line)
    {
        if (line.Length > MaxFileBytes) return (Failure.EventTooLarge, "an event of " + line.Length + " bytes is over the " + MaxFileBytes + "-byte file limit");
        try
        {
            // Opening a FIFO blocks until a reader comes and a device takes anything: only a regular file, or none yet, is opened.
            var kind = FileKind.Of(path);
            if (kind is not (FileKindValue.Missing or FileKindValue.Regular))
                return (Failure.NotRegularFile, "the path is " + FileKind.Describe(kind) + ", not a regular file");
            var fs = Open();
            try
            {
                long end = fs.Length;
                // A line cut short by a crash must not swallow the next one.
                bool needsBreak = end > 0 && !EndsWithNewline(fs, end);
                if (end > 0 && end + (needsBreak ? 1 : 0) + line.Length > MaxFileBytes)
                {
                    fs.Dispose();
                    File.Move(path, rotatedPath, overwrite: true);
                    fs = Open();
                    end = 0;
                    needsBreak = false;
                }
                fs.Position = end;
                try
                {
                    if (needsBreak) fs.WriteByte((byte)'\n');
                    fs.Write(line);
                }
                catch (IOException)
                {
                    // Whatever part of the line reached the disk goes again, so the file holds whole lines only.
                    fs.SetLength(end);
                    throw;
                }
            }
            finally
            {
                fs.Dispose();
            }
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            return (Failure.AccessDenied, e.Message);
        }
        catch (IOException e)
        {
            return (IsDiskFull(e) ? Failure.DiskFull : Failure.OtherIO, e.Message);
        }
    }

    // Unbuffered, so a failed write throws here and not at the close, after the line was counted.
    private FileStream Open() => new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);

    private static bool EndsWithNewline(FileStream fs, long end)
    {
        fs.Position = end - 1;
        int last = fs.ReadByte();
        fs.Position = end;
        return last == '\n';
    }

    private static bool IsDiskFull(IOException e) => OperatingSystem.IsWindows()
        ? e.HResult is unchecked((int)0x80070070) or unchecked((int)0x80070027)
        : e.HResult == 28; // ENOSPC

    private void Failed((Failure kind, string detail) failure)
    {
        // An outside service never fails the game's own flow; the event is lost. A failure that repeats on
        // every event is reported the first time only.
        if (_warned.Add(failure.kind))
            Log.Warning("Events for " + fileName + " are not recorded (" + failure.detail + "); later ones are dropped silently until one is recorded again.");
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
