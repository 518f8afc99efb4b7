using System.Runtime.InteropServices;

namespace Emberwick.Game.Tests.Services;

/// <summary>Special files in a data file's place, and a guard so a read that blocks on one fails the test instead of hanging it.</summary>
public static class HostilePaths
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(string path, uint mode);

    public static void MakeFifo(string path)
    {
        if (MkFifo(path, 0x180 /* 0600 */) != 0) throw new IOException("mkfifo failed: errno " + Marshal.GetLastPInvokeError());
    }

    /// <summary>Runs <paramref name="act"/> on a worker; fails if it has not returned in 20 s, first freeing an open blocked on the FIFO at <paramref name="fifo"/>.</summary>
    public static T Finishes<T>(Func<T> act, string? fifo = null)
    {
        var task = Task.Run(act);
        if (task.Wait(TimeSpan.FromSeconds(20))) return task.Result;
        // Opened both ways a FIFO never blocks, and it gives the blocked side its other end.
        if (fifo != null)
            using (new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite)) { }
        task.Wait(TimeSpan.FromSeconds(20));
        Assert.Fail("blocked on a special file");
        return default!;
    }

    public static void Finishes(Action act, string? fifo = null) => Finishes(() => { act(); return 0; }, fifo);
}
