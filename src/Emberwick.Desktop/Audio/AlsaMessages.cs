using System.Runtime.InteropServices;
using Emberwick.Engine;

namespace Emberwick.Desktop.Audio;

/// <summary>
/// ALSA prints every step of a failed device search straight to the process's error output (three dozen lines
/// on a machine with no sound card). While the audio device opens, its messages are counted here instead and
/// the last one is named in the log; the game's own warning is the one line the player sees. Where there is no
/// libasound (no Linux, or no ALSA) there is nothing to catch and the opening goes on as it is.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static int _count;
    // The most telling message: the last that carried an error code, else the last of all.
    private static string? _last;
    private static bool _lastHadError;

    /// <summary>Runs <paramref name="open"/> with ALSA's messages caught, then gives them back to ALSA's own handler.</summary>
    public static T Catching<T>(Func<T> open)
    {
        var setHandler = SetHandlerFunction();
        if (setHandler == null) return open();
        _count = 0;
        _last = null;
        _lastHadError = false;
        setHandler(&OnMessage);
        try
        {
            return open();
        }
        finally
        {
            setHandler(null);
            if (_count > 0) Log.Info($"ALSA reported {_count} message(s) while the audio device opened, among them (unformatted): {_last}");
        }
    }

    private static delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int> SetHandlerFunction()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return null;
        // The library stays loaded: the audio backend opens the same one, and the handler lives in it.
        return NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var f)
            ? (delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)f
            : null;
    }

    // ALSA's handler is printf-like (file, line, function, error, format, ...); the arguments after the format
    // are not read, which a C caller allows.
    [UnmanagedCallersOnly]
    private static void OnMessage(byte* file, int line, byte* function, int error, byte* format)
    {
        Interlocked.Increment(ref _count);
        if (_lastHadError && error == 0) return;
        string where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
        string what = Marshal.PtrToStringUTF8((nint)format) ?? "";
        _last = error != 0 ? $"{where}: {what} ({Marshal.GetPInvokeErrorMessage(Math.Abs(error))})" : $"{where}: {what}";
        _lastHadError = error != 0;
    }
}
