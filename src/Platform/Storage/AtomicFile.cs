using System.Text;

namespace Platform.Storage;

/// <summary>
/// Writes files so that an interrupted write never leaves a partial file under the final name: the
/// content goes to a temporary file "&lt;name&gt;.&lt;random&gt;.tmp" in the same folder, is flushed to
/// the disk, and is then renamed over the final name. A crash leaves at most such a temporary file.
/// Any thread (one writer per file at a time). The folder must exist.
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="bytes"/>.</summary>
    /// <exception cref="IOException">The write failed; the old file, if any, is unchanged.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using var writer = Open(path, bytes.Length);
        writer.Stream.Write(bytes);
        writer.Commit();
    }

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="text"/> as UTF-8 without byte order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Opens a temporary file next to <paramref name="path"/> for streaming a content in;
    /// <see cref="AtomicFileWriter.Commit"/> puts it in place, disposing without commit deletes it.
    /// </summary>
    /// <param name="path">The final file name.</param>
    /// <param name="preallocationSize">Expected size in bytes, reserved on the disk up front (a full disk fails here, not half-way); 0 when unknown.</param>
    /// <param name="bufferSize">Write buffer size; 0 or 1 for none, the default: content that arrives in large blocks goes
    /// straight to the system, without a copy through a buffer.</param>
    public static AtomicFileWriter Open(string path, long preallocationSize = 0, int bufferSize = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var temp = $"{full}.{Guid.NewGuid():N}.tmp";
        // Asked up front: a reservation that cannot succeed may fill the disk for a moment before it
        // fails, and other programs writing then would fail too.
        if (preallocationSize > 0 && !Fits(temp, preallocationSize))
            throw StorageErrorText.DiskFull($"No room for {preallocationSize} bytes of '{temp}'");
        FileStream stream;
        try
        {
            stream = new FileStream(temp, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
                BufferSize = bufferSize,
                PreallocationSize = Math.Max(0, preallocationSize),
            });
        }
        catch (IOException e) when (preallocationSize > 0 && !StorageErrorText.IsDiskFull(e) && !Fits(temp, preallocationSize))
        {
            // A failed reservation carries no error code, only a sentence; name it as the full disk it is.
            throw StorageErrorText.DiskFull($"No room for {preallocationSize} bytes of '{temp}' ({e.Message})");
        }
        return new AtomicFileWriter(full, temp, stream);
    }

    private static bool Fits(string path, long size)
    {
        try
        {
            // On Unix a drive is named by any folder on it, on Windows by its root.
            var drive = OperatingSystem.IsWindows() ? Path.GetPathRoot(path)! : Path.GetDirectoryName(path)!;
            return new DriveInfo(drive).AvailableFreeSpace >= size;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return true;
        }
    }

    /// <summary>Whether <paramref name="fileName"/> looks like a temporary file of this class (left behind by a crash).</summary>
    public static bool IsTemporaryFile(string fileName)
    {
        var name = Path.GetFileName(fileName);
        if (!name.EndsWith(".tmp", StringComparison.Ordinal) || name.Length < 38)
            return false;
        var random = name.AsSpan(name.Length - 37, 33);
        return random[0] == '.' && Guid.TryParseExact(random[1..], "N", out _);
    }
}
