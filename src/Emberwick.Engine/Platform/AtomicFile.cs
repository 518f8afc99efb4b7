namespace Emberwick.Engine;

/// <summary>Whole-file writes that never leave a half-written file under the real name and never write through a link.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> into a new file beside <paramref name="path"/>, flushes it and moves it
    /// over the path, so the path holds the old or the new content whole at every moment. The file written
    /// into is always created new: a link or a file left at the temporary name is removed first, and where
    /// something cannot be removed (a directory) a name of its own is used.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(dir);
        string tmp = FreshTemporary(path);
        try
        {
            // CreateNew fails on anything already there, a link included, so nothing is written through one.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // A rename replaces a link at the path itself, never what it points to.
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>The temporary name to create: "&lt;path&gt;.tmp" once whatever stands there is gone, else a unique one.</summary>
    internal static string FreshTemporary(string path)
    {
        string tmp = path + ".tmp";
        if (!Directory.Exists(tmp))
        {
            // A stale file or a link from an earlier write that was cut short; deleting a link leaves its target.
            try
            {
                File.Delete(tmp);
                return tmp;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return path + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp";
    }

    private static void TryDelete(string path)
    {
        try
        {
            // Only what this write made; a directory in the way was never ours.
            if (File.Exists(path) && !Directory.Exists(path)) File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
