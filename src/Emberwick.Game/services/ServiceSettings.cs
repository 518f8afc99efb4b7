using System.Text.Json;

/// <summary>
/// Build settings of the outside services, read from a JSON file: the data folder's copy when there is one
/// (so a player's folder or a test can change them), else the shipped assets/data copy. Keys and identifiers
/// live only in these files; what is logged about them never shows their value.
/// </summary>
public static class ServiceSettings
{
    /// <summary>The parsed settings file, or none when it is missing or unreadable (with a warning naming the file).</summary>
    public static JsonElement? Read(string fileName)
    {
        string local = DataFolder.File(fileName);
        string? path = File.Exists(local) ? local : Assets.TryPath("data/" + fileName);
        if (path == null || !File.Exists(path))
        {
            Log.Warning("Service settings " + fileName + " not found; using defaults.");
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
            Log.Warning("Service settings " + fileName + " unreadable; using defaults. " + e.Message);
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
