namespace Emberwick.Engine;

/// <summary>
/// Whole-file reads with a size limit taken from the bytes actually read, not from the file's reported
/// length: a file that grows while it is read stops at the limit. Only regular files are opened: a FIFO
/// would block the game at the open, a device would never end.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's bytes; <see cref="InvalidDataException"/> when it holds more than
    /// <paramref name="maxBytes"/> or is not a regular file. A missing file reaches the caller as the
    /// platform's own exception.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        FileKind.RequireRegular(path);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw new InvalidDataException("The file is larger than " + maxBytes + " bytes.");
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)maxBytes + 1));
            }
            int n = fs.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }
        if (filled > maxBytes) throw new InvalidDataException("The file is larger than " + maxBytes + " bytes.");
        return filled == buffer.Length ? buffer : buffer.AsSpan(0, filled).ToArray();
    }
}
