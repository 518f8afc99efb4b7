using System.Globalization;
using System.Text.Json;

namespace Emberwick.Engine;

/// <summary>
/// The string table: every text a player sees is looked up here by key in the language in use. Each
/// language is a folder under assets/data/strings (zh, en) of flat JSON objects, key to text; all files of a
/// folder are merged, so each part of the game keeps its own file. Chinese is the default and the fallback:
/// a key missing from the language in use shows its Chinese text, a key missing everywhere shows the key
/// (each warned once).
/// </summary>
public static class Strings
{
    public const string Chinese = "zh";
    public const string English = "en";
    public static readonly string[] Languages = [Chinese, English];

    /// <summary>The largest table file read; a bigger one is not a table of this game.</summary>
    private const int MaxFileBytes = 4 << 20;

    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new();
    private static readonly HashSet<string> Warned = new();
    private static readonly object Gate = new();
    private static string _language = Chinese;
    private static Dictionary<string, string>? _current;
    private static Dictionary<string, string>? _fallback;

    /// <summary>The language in use ("zh" or "en").</summary>
    public static string language => _language;

    /// <summary>Counts every change of language: labels holding a key look it up again when it moves.</summary>
    public static int version { get; private set; }

    public static bool english => _language == English;

    /// <summary>A supported language code for <paramref name="code"/> ("zh", "en", "zh-CN", "en_GB"...), or null.</summary>
    public static string? Normalize(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        string c = code.Trim().ToLowerInvariant();
        foreach (var l in Languages)
        {
            if (c == l || c.StartsWith(l + "-", StringComparison.Ordinal) || c.StartsWith(l + "_", StringComparison.Ordinal)) return l;
        }
        return null;
    }

    /// <summary>
    /// The language a first start takes from the system: Chinese when the system's language is Chinese or
    /// none is set (the C or POSIX locale counts as none), English for any other. On Unix the locale variables
    /// are read in the order the C library reads them; elsewhere the user's interface culture.
    /// </summary>
    public static string SystemLanguage(Func<string, string?> env, CultureInfo? uiCulture)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = env(name);
            if (string.IsNullOrEmpty(v)) continue;
            return FromLocale(v);
        }
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()) return Chinese;
        if (uiCulture == null || uiCulture.Equals(CultureInfo.InvariantCulture)) return Chinese;
        return uiCulture.TwoLetterISOLanguageName == "zh" ? Chinese : English;
    }

    private static string FromLocale(string locale)
    {
        string l = locale.Split('.', '@')[0];
        if (l is "C" or "POSIX" or "") return Chinese;
        return l.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? Chinese : English;
    }

    /// <summary>Switches the language (an unknown code is refused with a warning); labels relabel at once.</summary>
    public static bool Use(string code)
    {
        var lang = Normalize(code);
        if (lang == null)
        {
            Log.Warning($"Unknown language '{code}'; the languages are {string.Join(", ", Languages)}.");
            return false;
        }
        lock (Gate)
        {
            _current = TableOf(lang);
            _fallback = TableOf(Chinese);
            if (lang == _language && version > 0) return true;
            _language = lang;
            version++;
        }
        Scene.Active?.LanguageChanged();
        return true;
    }

    /// <summary>The text under <paramref name="key"/> in the language in use.</summary>
    public static string Get(string key)
    {
        var cur = _current ?? Current();
        if (cur.TryGetValue(key, out var s)) return s;
        var zh = _fallback ?? TableOf(Chinese);
        if (zh.TryGetValue(key, out s))
        {
            WarnOnce(_language + ":" + key, $"The text '{key}' has no {_language} translation; its Chinese text shows.");
            return s;
        }
        WarnOnce("?:" + key, $"The text '{key}' is in no string table; its key shows.");
        return key;
    }

    /// <summary>The text under <paramref name="key"/> in <paramref name="lang"/>, whatever is in use (tests, translators).</summary>
    public static string? In(string lang, string key) => TableOf(Normalize(lang) ?? Chinese).GetValueOrDefault(key);

    /// <summary>True when the key is in the Chinese table (every key is).</summary>
    public static bool Has(string key) => TableOf(Chinese).ContainsKey(key);

    /// <summary>The text under <paramref name="key"/> with {0}, {1}... filled in (numbers as they are given).</summary>
    public static string Format(string key, params object?[] args)
    {
        string pattern = Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, args);
        }
        catch (FormatException)
        {
            WarnOnce("fmt:" + _language + ":" + key, $"The text '{key}' in {_language} is not a valid pattern for {args.Length} values.");
            return pattern;
        }
    }

    /// <summary>Every key of a language's table (tests compare the languages).</summary>
    public static IReadOnlyDictionary<string, string> Table(string lang) => TableOf(Normalize(lang) ?? Chinese);

    private static Dictionary<string, string> Current()
    {
        lock (Gate)
        {
            _current ??= TableOf(_language);
            _fallback ??= TableOf(Chinese);
            return _current;
        }
    }

    private static Dictionary<string, string> TableOf(string lang)
    {
        lock (Gate)
        {
            if (Tables.TryGetValue(lang, out var t)) return t;
            t = Load(lang);
            Tables[lang] = t;
            return t;
        }
    }

    private static Dictionary<string, string> Load(string lang)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        string? dir = Assets.TryPath("data/strings/" + lang);
        if (dir == null || !Directory.Exists(dir))
        {
            Log.Warning($"No string table for '{lang}' (looked in {dir ?? "assets/data/strings"}).");
            return table;
        }
        foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                using var doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(file, MaxFileBytes),
                    new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning($"The string table {file} is not a JSON object; it was skipped.");
                    continue;
                }
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String)
                    {
                        Log.Warning($"The text '{p.Name}' in {file} is not a string; it was skipped.");
                        continue;
                    }
                    if (!table.TryAdd(p.Name, p.Value.GetString()!))
                        Log.Warning($"The text '{p.Name}' is in two files of the {lang} table; {file} was not used for it.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
            {
                Log.Warning($"The string table {file} could not be read ({e.Message}); it was skipped.");
            }
        }
        return table;
    }

    private static void WarnOnce(string id, string message)
    {
        lock (Gate)
        {
            if (!Warned.Add(id)) return;
        }
        Log.Warning(message);
    }
}
