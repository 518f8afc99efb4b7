using System.Text.Json;

/// <summary>
/// Build settings of the outside services, read from a JSON file: the shipped assets/data copy, with any
/// key the data folder's copy sets taking its place (so a player's folder or a test can change some of them).
/// Keys and identifiers live only in these files; what is logged about them never shows their value.
/// </summary>
public static class ServiceSettings
{
    /// <summary>
    /// The shipped settings with the data folder's copy over them, key by key; none when neither file can be
    /// read (each missing or unreadable file is named in a warning).
    /// </summary>
    public static JsonElement? Read(string fileName)
    {
        var shipped = Parse(Assets.TryPath("data/" + fileName), fileName, warnWhenMissing: true);
        var local = Parse(DataFolder.File(fileName), fileName, warnWhenMissing: false);
        if (shipped == null && local == null) return null;
        var merged = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var source in new[] { shipped, local })
            if (source is { } root)
                foreach (var p in root.EnumerateObject()) merged[p.Name] = p.Value;
        return JsonSerializer.SerializeToElement(merged);
    }

    private static JsonElement? Parse(string? path, string fileName, bool warnWhenMissing)
    {
        if (path == null || !File.Exists(path))
        {
            if (warnWhenMissing) Log.Warning("Service settings " + fileName + " not found; using defaults.");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the settings are not an object");
            return doc.RootElement.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Service settings " + path + " unreadable; using the others. " + e.Message);
            return null;
        }
    }

    public static string String(JsonElement? root, string name, string fallback) =>
        root is { } r && r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    public static bool Bool(JsonElement? root, string name, bool fallback) =>
        root is { } r && r.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>A number of at least <paramref name="min"/>; anything else keeps the fallback.</summary>
    public static float Number(JsonElement? root, string name, float fallback, float min = 0f) =>
        root is { } r && r.TryGetProperty(name, out var v) && v.TryGetSingle(out float f) && float.IsFinite(f) && f >= min ? f : fallback;

    public static int Integer(JsonElement? root, string name, int fallback, int min = int.MinValue) =>
        root is { } r && r.TryGetProperty(name, out var v) && v.TryGetInt32(out int i) && i >= min ? i : fallback;

    /// <summary>How a key or identifier may appear in a log: its length, never any of its characters.</summary>
    public static string Masked(string secret) => secret.Length == 0 ? "(none)" : "(" + secret.Length + " characters)";
}
