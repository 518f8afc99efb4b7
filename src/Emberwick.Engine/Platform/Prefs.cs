using System.Text;
using System.Text.Json;

namespace Emberwick.Engine;

/// <summary>
/// The key-value preferences store: integers and strings kept in "prefs.json" in the data folder.
/// Changes are written at the end of the frame they happen in (<see cref="SaveInBackground"/>: the file is
/// flushed to disk on a worker thread, off the frame) or at once by <see cref="Save"/>, always atomically.
/// Until <see cref="Load"/> names a folder the store lives in memory only.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private const int MaxFileBytes = 1 << 20;

    private static readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    private static string? _path;
    private static bool _dirty;
    // A folder that cannot be written is reported once, not at every frame's save.
    private static bool _writeWarned;

    public static bool dirty => _dirty;

    // Writes handed to the worker: one at a time and newest last, so an older picture never lands over a newer.
    private static readonly object WriteGate = new();
    // Held for a write itself, which can wait on the disk; the frame only ever takes the gate above.
    internal static readonly object FileGate = new();
    private static Task _writing = Task.CompletedTask;
    private static long _taken, _written;
    private static volatile bool _backgroundFailed;

    /// <summary>Reads the store of <paramref name="folder"/>; a missing, empty or corrupt file gives an empty store.</summary>
    public static void Load(string folder)
    {
        WaitForWrites();
        Ints.Clear();
        Strings.Clear();
        _dirty = false;
        _writeWarned = false;
        _path = System.IO.Path.Combine(folder, FileName);
        if (!File.Exists(_path)) return;
        try
        {
            byte[] bytes = BoundedFile.ReadAllBytes(_path, MaxFileBytes);
            if (bytes.Length == 0) throw new InvalidDataException("the file is empty");
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the root is not an object");
            if (root.TryGetProperty("ints", out var ints) && ints.ValueKind == JsonValueKind.Object)
                foreach (var p in ints.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) Ints[p.Name] = v;
            if (root.TryGetProperty("strings", out var strs) && strs.ValueKind == JsonValueKind.Object)
                foreach (var p in strs.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) Strings[p.Name] = p.Value.GetString()!;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Any content at all: bad UTF-8 and lone surrogates surface as InvalidOperationException.
            Ints.Clear();
            Strings.Clear();
            Log.Warning("Preferences file unreadable, using defaults. " + e.Message);
            // The bad file is moved aside for inspection (a move, so a huge file or a link is not copied)
            // and the next save writes a fresh one.
            try { File.Move(_path, _path + ".corrupt", overwrite: true); }
            catch (Exception ce) when (ce is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Forgets the file and every value (tests, and a fresh host before it loads).</summary>
    public static void ResetInMemory()
    {
        WaitForWrites();
        Ints.Clear();
        Strings.Clear();
        _path = null;
        _dirty = false;
        _writeWarned = false;
    }

    public static int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out int v) ? v : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public static bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);

    public static void SetInt(string key, int value)
    {
        Strings.Remove(key);
        if (Ints.TryGetValue(key, out int old) && old == value) return;
        Ints[key] = value;
        _dirty = true;
    }

    public static void SetString(string key, string value)
    {
        value ??= "";
        Ints.Remove(key);
        if (Strings.TryGetValue(key, out var old) && old == value) return;
        Strings[key] = value;
        _dirty = true;
    }

    public static void DeleteKey(string key)
    {
        if (Ints.Remove(key) | Strings.Remove(key)) _dirty = true;
    }

    public static void DeleteAll()
    {
        if (Ints.Count + Strings.Count == 0) return;
        Ints.Clear();
        Strings.Clear();
        _dirty = true;
    }

    /// <summary>Writes pending changes now, after any write still under way; a failed write is logged and retried at the next save.</summary>
    public static void Save()
    {
        WaitForWrites();
        if (!_dirty || _path == null) return;
        long number;
        lock (WriteGate) number = ++_taken;
        if (Write(_path, Serialize(), number)) _dirty = false;
    }

    /// <summary>
    /// Takes the values as they are now and writes them on a worker thread, so the frame does not wait for the
    /// disk. A failed write marks the store changed again, so the next save tries once more.
    /// </summary>
    public static void SaveInBackground()
    {
        TakeBackgroundFailure();
        if (!_dirty || _path == null) return;
        var path = _path;
        var bytes = Serialize();
        _dirty = false;
        lock (WriteGate)
        {
            long number = ++_taken;
            _writing = _writing.ContinueWith(_ =>
            {
                if (!Write(path, bytes, number)) _backgroundFailed = true;
            }, TaskScheduler.Default);
        }
    }

    /// <summary>Returns once every write handed to the worker has ended (a failed one has marked the store changed again).</summary>
    public static void WaitForWrites()
    {
        Task pending;
        lock (WriteGate) pending = _writing;
        pending.Wait();
        TakeBackgroundFailure();
    }

    /// <summary>A background write that failed leaves the store to be written again.</summary>
    private static void TakeBackgroundFailure()
    {
        if (!_backgroundFailed) return;
        _backgroundFailed = false;
        _dirty = true;
    }

    /// <summary>Writes one picture of the store unless a newer one is already on disk; false when the write failed.</summary>
    private static bool Write(string path, byte[] bytes, long number)
    {
        lock (FileGate)
        {
            if (number <= _written) return true;
            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
                _written = number;
                _writeWarned = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_writeWarned)
                {
                    _writeWarned = true;
                    Log.Warning("Preferences could not be written. " + e.Message);
                }
                return false;
            }
        }
    }

    private static byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var kv in Ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in Strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.Write(Encoding.UTF8.GetBytes("\n"));
        return ms.ToArray();
    }
}
