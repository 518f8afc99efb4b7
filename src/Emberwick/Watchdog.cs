using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Emberwick.Engine;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Runtime;

namespace Emberwick;

/// <summary>
/// Watches the headless host from a thread of its own. When no <see cref="Beat"/> has come for
/// <see cref="timeout"/> (no frame finished, or the build or the closing never ended), it logs every thread's
/// managed stack, read from a snapshot of the process, and then calls the hang handler, once. A long frame that
/// ends before the timeout only moves the watch on.
/// </summary>
internal sealed class Watchdog
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);
    // The snapshot is a small core dump written by the runtime's createdump and read back; bounded, since a
    // hung process is exactly where it might not come back.
    private static readonly TimeSpan SnapshotBound = TimeSpan.FromSeconds(8);
    // The log's lock may be held by the very thread that hangs.
    private static readonly TimeSpan LogBound = TimeSpan.FromSeconds(2);
    private const int FramesPerThread = 60;

    private const int Watching = 0, Stopped = 1, Fired = 2;
    private int _state;
    private readonly Action _hung;
    private readonly int _hostThread;
    private readonly ManualResetEventSlim _stop = new();
    private readonly ManualResetEventSlim _reported = new();
    private readonly Thread _watcher;
    private long _lastBeat;
    private volatile string _doing;
    private volatile int _frames;

    /// <param name="hung">Called on the watchdog's thread once the stacks are logged.</param>
    public Watchdog(TimeSpan timeout, Action hung, string doing)
    {
        this.timeout = timeout;
        _hung = hung;
        _doing = doing;
        _hostThread = Environment.CurrentManagedThreadId;
        _lastBeat = Stopwatch.GetTimestamp();
        _watcher = new Thread(Watch) { IsBackground = true, Name = "Watchdog" };
        _watcher.Start();
    }

    public TimeSpan timeout { get; }
    public bool fired => Volatile.Read(ref _state) == Fired;

    /// <summary>The host has made progress: it is now <paramref name="doing"/>, with <paramref name="frames"/> finished.</summary>
    public void Beat(string doing, int frames)
    {
        _doing = doing;
        _frames = frames;
        Volatile.Write(ref _lastBeat, Stopwatch.GetTimestamp());
    }

    /// <summary>
    /// Ends the watch. False when it had fired: then it returns only once the hang is reported (the handler
    /// normally ends the process first, so the host's thread never goes on to a second exit line).
    /// </summary>
    public bool Stop()
    {
        int was = Interlocked.CompareExchange(ref _state, Stopped, Watching);
        if (was != Fired)
        {
            _stop.Set();
            return true;
        }
        _reported.Wait();
        return false;
    }

    private void Watch()
    {
        while (true)
        {
            var left = timeout - Stopwatch.GetElapsedTime(Volatile.Read(ref _lastBeat));
            if (left <= TimeSpan.Zero) break;
            if (_stop.Wait(left)) return;
        }
        if (Interlocked.CompareExchange(ref _state, Fired, Watching) != Watching) return;
        try
        {
            Report();
            _hung();
        }
        finally
        {
            _reported.Set();
        }
    }

    private void Report()
    {
        // What is known without a snapshot goes first, so it is on record even if reading the snapshot fails hard.
        string known = string.Create(CultureInfo.InvariantCulture,
            $"Hang: nothing finished for {timeout.TotalSeconds:0.###} s; the host's thread (managed id {_hostThread}) was {_doing}, {_frames} frames done. " +
            $"{ProcessThreads()} threads in the process; thread pool: {ThreadPool.ThreadCount} threads, {ThreadPool.PendingWorkItemCount} work items waiting.");
        LogError(known);
        string stacks = Bounded(Stacks, SnapshotBound, out string? failure)
            ?? "No stacks: the snapshot of the process failed (" + failure + "); only the line above is known.";
        LogError(stacks);
    }

    private static void LogError(string text)
    {
        if (Bounded(() => { Log.Error(text); return ""; }, LogBound, out _) == null) AppendToLogFile(text);
    }

    private static int ProcessThreads()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.Threads.Count;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    /// <summary>Every managed thread's stack, from a dump the runtime writes of this process and a reader of it.</summary>
    private string Stacks()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"emberwick-hang-{Environment.ProcessId}-{Guid.NewGuid():N}.dmp");
        try
        {
            // A "normal" dump holds the threads' stacks and what the runtime's reader needs: a few MB, not the whole heap.
            new DiagnosticsClient(Environment.ProcessId).WriteDump(DumpType.Normal, dump, logDumpGeneration: false);
            using var target = DataTarget.LoadDump(dump);
            var clr = target.ClrVersions.FirstOrDefault() ?? throw new InvalidDataException("no .NET runtime in the snapshot");
            // The snapshot is of this very process, so its runtime's own reader fits it; a dump of it carries no version to match.
            string dac = Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), DacFileName);
            using var runtime = File.Exists(dac) ? clr.CreateRuntime(dac, ignoreMismatch: true) : clr.CreateRuntime();
            var s = new StringBuilder("Stacks of every managed thread, from a snapshot of the process:");
            var idle = new List<int>();
            foreach (var t in runtime.Threads)
            {
                if (!t.IsAlive) continue;
                var frames = t.EnumerateStackTrace().Select(f => f.Method).OfType<ClrMethod>()
                    .Select(m => m.Signature ?? m.Name ?? "?").Take(FramesPerThread + 1).ToList();
                // Workers waiting for work say nothing about a hang; they are only counted.
                if (frames.Count > 0 && frames[0].StartsWith("System.Threading.LowLevelLifoSemaphore.", StringComparison.Ordinal)
                    && frames.Any(f => f.Contains("PortableThreadPool+WorkerThread.WorkerThreadStart", StringComparison.Ordinal)))
                {
                    idle.Add(t.ManagedThreadId);
                    continue;
                }
                s.Append(CultureInfo.InvariantCulture, $"\nthread {t.ManagedThreadId} (system {t.OSThreadId}){Role(t)}:");
                if (frames.Count == 0) s.Append(" no managed frames");
                foreach (var f in frames.Take(FramesPerThread)) s.Append("\n    ").Append(f);
                if (frames.Count > FramesPerThread) s.Append("\n    ...");
            }
            if (idle.Count > 0) s.Append("\nthread-pool workers waiting for work: threads ").AppendJoin(", ", idle);
            return s.ToString();
        }
        finally
        {
            try { File.Delete(dump); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private string Role(ClrThread t)
    {
        if (t.ManagedThreadId == _hostThread) return ", the host's";
        if (t.ManagedThreadId == _watcher.ManagedThreadId) return ", the watchdog";
        if (t.IsFinalizer) return ", the finalizer";
        if ((t.State & ClrThreadState.TS_TPWorkerThread) != 0) return ", thread pool";
        return "";
    }

    private static string DacFileName =>
        OperatingSystem.IsWindows() ? "mscordaccore.dll" : OperatingSystem.IsMacOS() ? "libmscordaccore.dylib" : "libmscordaccore.so";

    /// <summary>Runs <paramref name="work"/> on a thread of its own and waits at most <paramref name="bound"/>; null when it failed or did not end.</summary>
    internal static string? Bounded(Func<string> work, TimeSpan bound, out string? failure)
    {
        string? result = null;
        Exception? error = null;
        var t = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { error = e; }
        })
        { IsBackground = true, Name = "Watchdog report" };
        t.Start();
        if (!t.Join(bound))
        {
            failure = $"it did not end within {bound.TotalSeconds:0} s";
            return null;
        }
        failure = error == null ? null : error.GetType().Name + ": " + error.Message;
        return error == null ? result : null;
    }

    /// <summary>Straight to the data folder's log file, beside the log's own writer, when the log itself is stuck.</summary>
    private static void AppendToLogFile(string text)
    {
        try
        {
            using var f = new FileStream(Path.Combine(DataFolder.Path, "emberwick.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            using var w = new StreamWriter(f, new UTF8Encoding(false));
            w.WriteLine(DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture) + " [error] " + text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { }
    }
}
