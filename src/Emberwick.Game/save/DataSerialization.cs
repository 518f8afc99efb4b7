namespace SaveManager;

/// <summary>
/// Reads and writes the two save files (player and story) in the data folder, each with a backup beside
/// it holding the previous version.
/// </summary>
public static class DataSerialization
{
    private const string BackupSuffix = "bu";
    internal const string PlayerFileWarning = "Error loading save file. ";
    internal const string WorldFileWarning = "Error loading world file. ";

    public static string GetPathForFileName(string fileName) => DataFolder.Path + "/" + fileName;

    public static bool FileExists(string fileName) => File.Exists(GetPathForFileName(fileName));

    public static bool FileBackupExists(string fileName) => File.Exists(GetPathForFileName(fileName) + BackupSuffix);

    /// <summary>Deletes the main file; its backup stays.</summary>
    public static void DeleteFile(string fileName)
    {
        string path = GetPathForFileName(fileName);
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Writes the player file; a write failure reaches the caller and leaves the main file and the backup as they were.</summary>
    public static void BinarySave(string fileName, PlayerData? data)
    {
        if (data is null) return;
        Save(fileName, data, typeof(PlayerData));
    }

    /// <summary>Writes the story file; a write failure reaches the caller and leaves the main file and the backup as they were.</summary>
    public static void BinarySaveWorldData(string fileName, WorldData? data)
    {
        if (data is null) return;
        Save(fileName, data, typeof(WorldData));
    }

    public static PlayerData? BinaryLoad(string fileName, bool fromBackup) =>
        (PlayerData?)Load(fileName, fromBackup, typeof(PlayerData), PlayerFileWarning);

    /// <summary>The story file, its stored values brought into range (<see cref="SaveValidation"/>).</summary>
    public static WorldData? BinaryLoadWorldData(string fileName, bool fromBackup)
    {
        var data = (WorldData?)Load(fileName, fromBackup, typeof(WorldData), WorldFileWarning);
        if (data != null) SaveValidation.Check(data);
        return data;
    }

    private static void Save(string fileName, object data, Type rootType)
    {
        // The whole stream is made before any file is touched, so a failure here changes nothing.
        byte[] bytes;
        using (var ms = new MemoryStream())
        {
            SaveFormat.Write(ms, data);
            bytes = ms.ToArray();
        }
        string path = GetPathForFileName(fileName);
        string backup = path + BackupSuffix;
        // Only a readable previous version becomes the backup: a damaged, empty or oversized main file
        // must not replace the last good copy.
        byte[]? previous = PreviousVersion(path, rootType);
        // The backup takes a copy of the main file before the main file changes, each by a write beside it
        // and a rename: at every moment, a kill included, the main file holds the old or the new version and
        // the backup the older or the old one. A failed step leaves both as they were and reaches the caller.
        if (previous != null && !SameBytes(backup, previous))
        {
            AtomicFile.WriteAllBytes(backup, previous);
            Remember(backup, previous);
        }
        AtomicFile.WriteAllBytes(path, bytes);
        Remember(path, bytes);
    }

    /// <summary>The main file's bytes when they are a readable file of the kind being saved; else null.</summary>
    private static byte[]? PreviousVersion(string path, Type rootType)
    {
        if (StillAsWritten(path) is { } known) return known;
        if (!File.Exists(path) || ReadBounded(path) is not { Length: > 0 } bytes) return null;
        return IsReadable(bytes, rootType) ? bytes : null;
    }

    /// <summary>Whether the backup already holds these bytes as this process wrote it (a save repeated after a failure).</summary>
    private static bool SameBytes(string backup, byte[] bytes) =>
        StillAsWritten(backup) is { } known && known.AsSpan().SequenceEqual(bytes);

    // What each file held, and its size and time, when this process last wrote it.
    private static readonly Dictionary<string, (byte[] bytes, DateTime written)> Written = new(StringComparer.Ordinal);
    private static readonly object WrittenGate = new();

    private static void Remember(string path, byte[] bytes)
    {
        try
        {
            var info = new FileInfo(path);
            lock (WrittenGate)
            {
                if (info.Length == bytes.Length) Written[path] = (bytes, info.LastWriteTimeUtc);
                else Written.Remove(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (WrittenGate) Written.Remove(path);
        }
    }

    /// <summary>The file's bytes when it is as this process last wrote it (its size and time say nobody has written it since); else null.</summary>
    private static byte[]? StillAsWritten(string path)
    {
        (byte[] bytes, DateTime written) last;
        lock (WrittenGate)
            if (!Written.TryGetValue(path, out last)) return null;
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.LinkTarget == null && info.Length == last.bytes.Length && info.LastWriteTimeUtc == last.written ? last.bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsReadable(byte[] bytes, Type rootType)
    {
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            return SaveReader.Read(ms, rootType) != null;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static object? Load(string fileName, bool fromBackup, Type rootType, string warning)
    {
        string path = GetPathForFileName(fileName);
        if (fromBackup) path += BackupSuffix;
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try
        {
            // The limit applies to the bytes read: a link to a device or a huge file stops there.
            bytes = BoundedFile.ReadAllBytes(path, SaveReader.MaxStreamBytes);
        }
        catch (Exception e)
        {
            Log.Warning(warning + e.Message);
            return null;
        }
        return Decode(bytes, rootType, warning);
    }

    /// <summary>The file's bytes within the stream limit; null when it is larger or cannot be read.</summary>
    private static byte[]? ReadBounded(string path)
    {
        try
        {
            return BoundedFile.ReadAllBytes(path, SaveReader.MaxStreamBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The stored graph of a file's bytes; null, with the warning, when they are unreadable; null when the root is of another type.</summary>
    internal static object? Decode(byte[] bytes, Type rootType, string warning)
    {
        if (bytes.Length == 0) return null;
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            return SaveReader.Read(ms, rootType);
        }
        catch (Exception e)
        {
            Log.Warning(warning + e.Message);
            return null;
        }
    }
}
