namespace Emberwick.Engine;

/// <summary>Whole-file writes that never leave a half-written file under the real name.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Replace(path, bytes, null);

    /// <summary>
    /// Writes <paramref name="bytes"/> beside <paramref name="path"/> and moves them over it; with
    /// <paramref name="keepPreviousAs"/>, the file there until now is first moved to that name instead of being
    /// replaced. Between the two moves only the kept file exists, so a reader that falls back to it always
    /// finds the previous or the new version whole.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string? keepPreviousAs)
    {
        string dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        try
        {
            if (keepPreviousAs != null) Recycle(keepPreviousAs, path, tmp);
            using (var fs = new FileStream(tmp, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.SetLength(bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            if (keepPreviousAs != null && File.Exists(path)) File.Move(path, keepPreviousAs, overwrite: true);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// The backup about to be superseded becomes the file the new version is written into, so no file is
    /// made and none deleted: on a journalling file system replacing a file by a new one costs as much as
    /// the flush. Only while the main file is there to stand for the latest version, and only a plain file.
    /// </summary>
    private static void Recycle(string backup, string path, string tmp)
    {
        try
        {
            if (!File.Exists(path)) return;
            var old = new FileInfo(backup);
            if (!old.Exists || old.LinkTarget != null || File.Exists(tmp) || Directory.Exists(tmp)) return;
            File.Move(backup, tmp);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
