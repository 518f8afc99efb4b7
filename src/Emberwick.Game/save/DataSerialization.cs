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

    /// <summary>Writes the player file; a write failure reaches the caller and leaves the backup as it was.</summary>
    public static void BinarySave(string fileName, PlayerData? data)
    {
        if (data is null) return;
        Save(fileName, data, typeof(PlayerData));
    }

    /// <summary>Writes the story file; a write failure reaches the caller and leaves the backup as it was.</summary>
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
        // must not replace the last good copy. A file still as this process wrote it is known good.
        bool keep = StillAsWritten(path) || (File.Exists(path) && ReadBounded(path) is { Length: > 0 } previous && IsReadable(previous, rootType));
        // Written beside the file and moved over it, so the main file is never left half-written; the
        // previous version is moved to the backup's name rather than copied there.
        try
        {
            AtomicFile.Replace(path, bytes, keep ? backup : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new version did not go in; the backup still moves on to the version the main file keeps.
            if (keep) CopyToBackup(path, backup);
            throw;
        }
        Remember(path, bytes.Length);
    }

    private static void CopyToBackup(string path, string backup)
    {
        try
        {
            if (File.Exists(path) && ReadBounded(path) is { Length: > 0 } bytes) AtomicFile.WriteAllBytes(backup, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The save's backup could not be brought up to date: " + e.Message);
        }
    }

    // The size and time each file had when this process last wrote it.
    private static readonly Dictionary<string, (long length, DateTime written)> Written = new(StringComparer.Ordinal);
    private static readonly object WrittenGate = new();

    private static void Remember(string path, long length)
    {
        try
        {
            var info = new FileInfo(path);
            lock (WrittenGate)
            {
                if (info.Length == length) Written[path] = (length, info.LastWriteTimeUtc);
                else Written.Remove(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (WrittenGate) Written.Remove(path);
        }
    }

    /// <summary>Whether the file is as this process last wrote it: its size and time say nobody has written it since.</summary>
    private static bool StillAsWritten(string path)
    {
        (long length, DateTime written) last;
        lock (WrittenGate)
            if (!Written.TryGetValue(path, out last)) return false;
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length == last.length && info.LastWriteTimeUtc == last.written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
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
