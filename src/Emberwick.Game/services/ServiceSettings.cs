using System.Globalization;
using System.Text.Json;

/// <summary>
/// Build settings of the outside services, read from a JSON file: the shipped assets/data copy, with any
/// key the data folder's copy sets taking its place (so a player's folder or a test can change some of them).
/// Keys and identifiers live only in these files; what is logged about them never shows their value.
/// Every read is total: a value of the wrong kind, out of range or not valid text gives the caller's
/// fallback and one warning for its key.
/// </summary>
public sealed class ServiceSettings
{
    /// <summary>Far above any real settings file; a larger one is refused before it is parsed.</summary>
    public const int MaxFileBytes = 64 * 1024;
    private const string Prefix = "Service settings ";

    private readonly string _fileName;
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private ServiceSettings(string fileName) => _fileName = fileName;

    /// <summary>
    /// The shipped settings with the data folder's copy over them, key by key. A missing shipped file, an
    /// unreadable file (not a regular file, too large, not a JSON object) and a key that is not valid text are
    /// each named in a warning; what is left is read as usual.
    /// </summary>
    public static ServiceSettings Read(string fileName)
    {
        var settings = new ServiceSettings(fileName);
        settings.Merge(Assets.TryPath("data/" + fileName), warnWhenMissing: true);
        settings.Merge(DataFolder.File(fileName), warnWhenMissing: false);
        return settings;
    }

    private void Merge(string? path, bool warnWhenMissing)
    {
        if (path == null || FileKind.Of(path) == FileKindValue.Missing)
        {
            if (warnWhenMissing) Log.Warning(Prefix + _fileName + " not found; using defaults.");
            return;
        }
        JsonElement root;
        try
        {
            ReadOnlyMemory<byte> bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes);
            // Editors on some systems start a UTF-8 file with a byte order mark, which the parser refuses.
            if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            using var doc = JsonDocument.Parse(bytes);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            // The parser's message quotes the offending character, which may belong to a key.
            Unreadable(path, "it is not valid JSON (line " + (e.LineNumber + 1) + ").");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Unreadable(path, e.Message);
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            Unreadable(path, "it does not hold a JSON object.");
            return;
        }
        foreach (var p in root.EnumerateObject())
            if (TryName(p, "", out string name)) _values[name] = p.Value;
    }

    private static void Unreadable(string path, string why) =>
        Log.Warning(Prefix + path + " unreadable; using the others. " + why);

    public string String(string name, string fallback)
    {
        if (!_values.TryGetValue(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.String) return Rejected(name, "is not a string", fallback);
        return TryText(v, out string s) ? s : Rejected(name, "is not valid text", fallback);
    }

    public bool Bool(string name, bool fallback)
    {
        if (!_values.TryGetValue(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => Rejected(name, "is not true or false", fallback),
        };
    }

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Number(string name, float fallback, float min, float max)
    {
        if (!TryNumber(name, out double d)) return fallback;
        return d >= min && d <= max ? (float)d : Rejected(name, Outside(min, max), fallback);
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> ("3.0" counts as 3).</summary>
    public int Integer(string name, int fallback, int min, int max)
    {
        if (!TryNumber(name, out double d)) return fallback;
        if (d != Math.Floor(d)) return Rejected(name, "is not a whole number", fallback);
        return d >= min && d <= max ? (int)d : Rejected(name, Outside(min, max), fallback);
    }

    /// <summary>
    /// An object of string values. An entry whose value is not a string (or not valid text) is left out with a
    /// warning naming it, as a top-level string key of the wrong kind falls back: nothing is converted.
    /// </summary>
    public Dictionary<string, string> Strings(string name)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!_values.TryGetValue(name, out var v)) return map;
        if (v.ValueKind != JsonValueKind.Object) return Rejected(name, "is not an object", map);
        foreach (var p in v.EnumerateObject())
        {
            if (!TryName(p, name + ".", out string key)) continue;
            string path = name + "." + key;
            if (p.Value.ValueKind != JsonValueKind.String) Warn(path, "is not a string and is left out");
            else if (!TryText(p.Value, out string s)) Warn(path, "is not valid text and is left out");
            else map[key] = s;
        }
        return map;
    }

    private bool TryNumber(string name, out double d)
    {
        d = 0;
        if (!_values.TryGetValue(name, out var v)) return false;
        if (v.ValueKind != JsonValueKind.Number) return Rejected(name, "is not a number", false);
        // Out of double's range the parse fails rather than giving an infinity.
        return v.TryGetDouble(out d) && double.IsFinite(d) || Rejected(name, "is not a finite number", false);
    }

    // A lone surrogate escape ("\ud800") is valid JSON but no .NET string: reading it throws.
    private static bool TryText(JsonElement v, out string s)
    {
        try
        {
            s = v.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            s = "";
            return false;
        }
    }

    private bool TryName(JsonProperty p, string parent, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            Warn(parent + "(a key that is not valid text)", "is left out");
            return false;
        }
    }

    private static string Outside(double min, double max) =>
        string.Create(CultureInfo.InvariantCulture, $"is outside {min} to {max}");

    private T Rejected<T>(string key, string why, T fallback)
    {
        Warn(key, why + ", the default is used");
        return fallback;
    }

    /// <summary>Once per key and read: the value itself is never shown, it may be a key.</summary>
    private void Warn(string key, string what)
    {
        if (_warned.Add(key)) Log.Warning(Prefix + _fileName + ": \"" + key + "\" " + what + ".");
    }

    /// <summary>How a key or identifier may appear in a log: its length, never any of its characters.</summary>
    public static string Masked(string secret) => secret.Length == 0 ? "(none)" : "(" + secret.Length + " characters)";
}
