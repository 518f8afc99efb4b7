using System.Text;

namespace Emberwick.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel level, string message);

/// <summary>
/// The engine's log: standard error, a file in the data folder, and the last entries in memory so tests
/// can see what was reported.
/// </summary>
public static class Log
{
    private const int Kept = 500;
    private static readonly object Gate = new();
    private static readonly Queue<LogEntry> Recent = new();
    private static StreamWriter? _file;
    private static string? _filePath;

    /// <summary>Informational lines are written to the file only unless this is on.</summary>
    public static bool echoInfo { get; set; }
    public static bool echoToConsole { get; set; } = true;
    public static int warningCount { get; private set; }
    public static int errorCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (Gate) return Recent.ToArray(); }
    }

    public static void ClearMemory()
    {
        lock (Gate)
        {
            Recent.Clear();
            warningCount = errorCount = 0;
        }
    }

    /// <summary>Sends lines to "emberwick.log" in <paramref name="folder"/>; the previous run's log is kept as ".1".</summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            string path = System.IO.Path.Combine(folder, "emberwick.log");
            if (_filePath == path && _file != null) return;
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(folder);
                // Moved, not copied: a log that is a link or a huge file is not read through.
                if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
                AttachLocked(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite));
                _filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                _filePath = null;
                Console.Error.WriteLine("[warning] Cannot open the log file " + path + ": " + e.Message);
            }
        }
    }

    /// <summary>Sends lines to <paramref name="stream"/> instead of a file of the data folder (tests: a device that is always full).</summary>
    internal static void Attach(Stream stream)
    {
        lock (Gate)
        {
            CloseFileLocked();
            AttachLocked(stream);
        }
    }

    private static void AttachLocked(Stream stream) =>
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        var file = _file;
        _file = null;
        _filePath = null;
        // Closing flushes; a full disk must not turn the last log call of a run into an error.
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
    }

    /// <summary>A file that failed a write is dropped with one line to standard error; the log goes on in memory and on the console.</summary>
    private static void FileFailedLocked(Exception e)
    {
        string? path = _filePath;
        CloseFileLocked();
        Console.Error.WriteLine("[warning] The log file " + (path ?? "") + " cannot be written, logging to it stops: " + e.Message);
    }

    private static void Write(LogLevel level, string message)
    {
        message ??= "";
        lock (Gate)
        {
            Recent.Enqueue(new LogEntry(level, message));
            while (Recent.Count > Kept) Recent.Dequeue();
            if (level == LogLevel.Warning) warningCount++;
            else if (level == LogLevel.Error) errorCount++;
            string tag = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };
            try
            {
                _file?.WriteLine(DateTime.UtcNow.ToString("o") + " " + tag + message);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
            {
                // A full disk must not stop the game; the console still gets the line.
                FileFailedLocked(e);
            }
            if (echoToConsole && (level != LogLevel.Info || echoInfo)) Console.Error.WriteLine(tag + message);
        }
    }
}
