namespace Emberwick.Tests;

/// <summary>Data folders of tests: each test its own temporary one, and copies taken only once the preferences are on disk.</summary>
internal static class TestFolders
{
    /// <summary>A fresh empty folder under the temporary path.</summary>
    public static string New(string prefix = "emberwick-test-") => Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>
    /// Copies the files of <paramref name="from"/> into <paramref name="to"/> (made if missing, files of the same name
    /// replaced), after the background preference writes have ended: a write under way holds a temporary file open.
    /// </summary>
    public static void Copy(string from, string to)
    {
        Prefs.WaitForWrites();
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
    }

    /// <summary>Removes a folder once nothing writes into it any more; a leftover in the temporary path is harmless.</summary>
    public static void Delete(string dir)
    {
        Prefs.WaitForWrites();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A temporary data folder for one test, removed when disposed.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "emberwick-test-") => path = TestFolders.New(prefix);

    public string path { get; }

    public void Dispose() => TestFolders.Delete(path);
}
