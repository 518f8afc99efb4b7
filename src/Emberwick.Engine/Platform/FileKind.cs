using System.Runtime.InteropServices;

namespace Emberwick.Engine;

/// <summary>What a path names once links are followed: only a regular file is safe to open for a whole read
/// or an append, since opening a FIFO blocks until a writer comes and a device never ends.</summary>
public enum FileKindValue { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Other }

public static partial class FileKind
{
    /// <summary>The kind of what <paramref name="path"/> names, following links.</summary>
    public static FileKindValue Of(string path)
    {
        if (Directory.Exists(path)) return FileKindValue.Directory;
        if (!File.Exists(path)) return FileKindValue.Missing;
        if (OperatingSystem.IsWindows()) return FileKindValue.Regular;
        return StatKind(path);
    }

    public static bool IsRegular(string path) => Of(path) == FileKindValue.Regular;

    /// <summary>A short English word for a log line ("a FIFO").</summary>
    public static string Describe(FileKindValue kind) => kind switch
    {
        FileKindValue.Missing => "missing",
        FileKindValue.Regular => "a regular file",
        FileKindValue.Directory => "a directory",
        FileKindValue.Fifo => "a FIFO",
        FileKindValue.CharacterDevice => "a character device",
        FileKindValue.BlockDevice => "a block device",
        FileKindValue.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> unless the path is a regular file (a missing one throws the
    /// platform's own <see cref="FileNotFoundException"/>).
    /// </summary>
    public static void RequireRegular(string path)
    {
        var kind = Of(path);
        if (kind == FileKindValue.Regular) return;
        if (kind == FileKindValue.Missing) throw new FileNotFoundException("The file does not exist.", path);
        throw new InvalidDataException("The path is " + Describe(kind) + ", not a regular file.");
    }

    // The runtime's own portable stat (the same call FileInfo makes): its mode bits are normalised to these
    // values on every Unix, unlike libc's struct whose layout differs between systems.
    private const int IfMt = 0xF000, IfIfo = 0x1000, IfChr = 0x2000, IfDir = 0x4000, IfBlk = 0x6000, IfReg = 0x8000, IfSock = 0xC000;

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int NativeStat(string path, byte* status);

    private static volatile bool _statUnavailable;

    private static unsafe FileKindValue StatKind(string path)
    {
        if (!_statUnavailable)
        {
            try
            {
                byte* buffer = stackalloc byte[512];
                if (NativeStat(path, buffer) != 0) return File.Exists(path) ? FileKindValue.Other : FileKindValue.Missing;
                int mode = *(int*)(buffer + 4) & IfMt;
                return mode switch
                {
                    IfReg => FileKindValue.Regular,
                    IfDir => FileKindValue.Directory,
                    IfIfo => FileKindValue.Fifo,
                    IfChr => FileKindValue.CharacterDevice,
                    IfBlk => FileKindValue.BlockDevice,
                    IfSock => FileKindValue.Socket,
                    _ => FileKindValue.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _statUnavailable = true;
                Log.Warning("The file type check is unavailable on this system; special files are told apart by their size only.");
            }
        }
        // Without the runtime's stat: FIFOs and devices report no size, so only a non-empty file counts as one.
        var target = new FileInfo(path);
        var final = target.LinkTarget != null ? target.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? target : target;
        return final.Exists && final.Length > 0 ? FileKindValue.Regular : FileKindValue.Other;
    }
}
