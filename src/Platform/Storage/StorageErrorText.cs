namespace Platform.Storage;

/// <summary>
/// Failure texts for file-system errors. A full disk (or an exhausted quota) is named "Disk full",
/// the fragment the app's message builder looks for; anything else gives the exception's type and
/// message. Any thread.
/// </summary>
public static class StorageErrorText
{
    private const int EnospcLinux = 28;
    private const int EdquotLinux = 122;
    private const int ErrorHandleDiskFull = 0x27;
    private const int ErrorDiskFull = 0x70;

    /// <summary>Whether <paramref name="e"/> (or an exception inside it) reports a full disk.</summary>
    public static bool IsDiskFull(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is not IOException io)
                continue;
            if (OperatingSystem.IsWindows()
                    ? (io.HResult & 0xFFFF) is ErrorDiskFull or ErrorHandleDiskFull
                    : io.HResult is EnospcLinux or EdquotLinux)
                return true;
        }
        return false;
    }

    /// <summary>An exception that <see cref="IsDiskFull"/> recognises, for a full disk found out by other means than an error code.</summary>
    internal static IOException DiskFull(string message) =>
        new(message, OperatingSystem.IsWindows() ? unchecked((int)0x80070000) | ErrorDiskFull : EnospcLinux);

    /// <summary>"Disk full: …" for a full disk, otherwise "&lt;ExceptionType&gt;: &lt;message&gt;".</summary>
    public static string Describe(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return IsDiskFull(e) ? $"Disk full: {e.Message}" : $"{e.GetType().Name}: {e.Message}";
    }
}
