using SaveManager;

/// <summary>
/// Saves the game carries on from when they fail: the player keeps playing, the failure is logged once for
/// each file until a write of it lands again, a notice stays up meanwhile, and the periodic save tries again,
/// so what is in memory is written as soon as the disk takes it.
/// </summary>
public static class SaveFailures
{
    public enum SaveFile { Player, Story }

    // The notices as Chinese has them, both lines ("popup.saveFailed.*" in the table; English shows its line alone).
    public const string DiskFullText = "无法保存：磁盘已满\nCan't save: the disk is full";
    public const string ReadOnlyText = "无法保存：文件夹不可写\nCan't save: the folder can't be written";
    public const string OtherText = "无法保存\nCan't save the game";

    private static readonly bool[] Failing = new bool[2];

    /// <summary>Whether the last write of <paramref name="file"/> failed, so the next periodic save must write it.</summary>
    public static bool Pending(SaveFile file) => Failing[(int)file];

    /// <summary>A new run starts with nothing failed.</summary>
    public static void Reset() => Array.Clear(Failing);

    /// <summary>Runs one save; true when it landed. A failure is reported, never thrown.</summary>
    public static bool Attempt(SaveFile file, Action save)
    {
        try
        {
            save();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed(file, e);
            return false;
        }
        if (Failing[(int)file])
        {
            Failing[(int)file] = false;
            Log.Info(Describe(file) + " saved again.");
            UIHandler.instance?.HideNotice();
        }
        return true;
    }

    private static void Failed(SaveFile file, Exception e)
    {
        if (!Failing[(int)file])
        {
            Failing[(int)file] = true;
            string line = Describe(file) + " could not be saved; the game goes on and saves again shortly. ";
            // A failure of the disk is the player's to mend; anything else is the game's own fault.
            if (e is IOException or UnauthorizedAccessException) Log.Warning(line + e.Message);
            else Log.Error(line + e);
        }
        // Longer than the retry period, so the notice stays up without a gap while the saves keep failing.
        string key = NoticeKey(e);
        UIHandler.instance?.ShowNotice(() => Strings.Get(key), Master.SavePeriod + 1f);
    }

    private static string Describe(SaveFile file) => file == SaveFile.Player ? "The player file" : "The story file";

    /// <summary>The notice for a failure, in the language in use.</summary>
    public static string NoticeFor(Exception e) => Strings.Get(NoticeKey(e));

    /// <summary>The table's key of the notice: a full disk and a folder that cannot be written are told apart from the rest.</summary>
    public static string NoticeKey(Exception e)
    {
        if (e is IOException io && IsDiskFull(io)) return "popup.saveFailed.diskFull";
        if (e is UnauthorizedAccessException || (e is IOException ro && ErrorCode(ro) == ReadOnlyFileSystem)) return "popup.saveFailed.readOnly";
        return "popup.saveFailed.other";
    }

    // Unix error numbers as the runtime reports them (ENOSPC, EDQUOT, EROFS), and the Windows disk-full codes.
    private const int NoSpace = 28, QuotaExceeded = 122, ReadOnlyFileSystem = 30, WinDiskFull = 112, WinHandleDiskFull = 39;

    private static int ErrorCode(IOException e) => e.HResult & 0xFFFF;

    private static bool IsDiskFull(IOException e) =>
        OperatingSystem.IsWindows() ? ErrorCode(e) is WinDiskFull or WinHandleDiskFull : ErrorCode(e) is NoSpace or QuotaExceeded;
}
