using System.Diagnostics;

namespace Emberwick.Game.Tests.Save;

/// <summary>
/// A tiny file system of its own (a tmpfs mounted for the test) that can be filled or made read-only, for
/// the disk faults a folder cannot show by itself. Mounting takes root; without it <see cref="available"/> is
/// false and the test says so in its output.
/// </summary>
public sealed class SmallVolume : IDisposable
{
    public readonly string path = Directory.CreateTempSubdirectory("ew-volume-").FullName;
    public readonly bool available;

    public SmallVolume(int kilobytes = 256)
    {
        available = OperatingSystem.IsLinux() && Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", path);
    }

    /// <summary>Fills the volume until fewer than <paramref name="leaveBytes"/> are free.</summary>
    public void Fill(int leaveBytes = 0)
    {
        // Unbuffered, so the write that finds the disk full is the one caught here.
        using var fs = new FileStream(System.IO.Path.Combine(path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 0);
        var block = new byte[1024];
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException) { }
        if (leaveBytes > 0) fs.SetLength(Math.Max(0, fs.Length - leaveBytes));
    }

    public void Empty() => File.Delete(System.IO.Path.Combine(path, "filler"));

    public void ReadOnly(bool on) => Assert.True(Run("mount", "-o", "remount," + (on ? "ro" : "rw"), path), "remount");

    private static bool Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (available)
        {
            Run("mount", "-o", "remount,rw", path);
            Run("umount", "-l", path);
        }
        try { Directory.Delete(path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
