namespace LUMO.Readlet;

/// <summary>
/// Storage roots and space of the desktop: the user's home folder stands for the internal storage,
/// and a desktop has no SD cards. Space is measured in whole megabytes (MiB) of the file system that
/// holds the path, so that it fits the 32-bit numbers the callers expect; -1 when it cannot be measured.
/// </summary>
public static class DiskUtils
{
    private const long Megabyte = 1024 * 1024;

    /// <summary>The home folder without a trailing separator, or "" when there is none.</summary>
    public static string getInternalPath()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return string.IsNullOrEmpty(home) || !Directory.Exists(home) ? "" : Path.TrimEndingDirectorySeparator(home);
    }

    public static string getInternalSDPath() => "";

    public static string getExternalSDPath() => "";

    public static int totalSpace(string path) => Measure(path, drive => drive.TotalSize);

    public static int freeSpace(string path) => Measure(path, drive => drive.AvailableFreeSpace);

    public static int busySpace(string path) => Measure(path, drive => drive.TotalSize - drive.TotalFreeSpace);

    private static int Measure(string path, Func<DriveInfo, long> bytes)
    {
        var drive = DriveOf(path);
        if (drive == null)
        {
            return -1;
        }
        try
        {
            return (int)Math.Min(int.MaxValue, bytes(drive) / Megabyte);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    // The mounted file system whose root is the longest prefix of the path (a path that does not
    // exist yet is measured on the file system it would be created on).
    private static DriveInfo? DriveOf(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        DriveInfo? best = null;
        foreach (var drive in DriveInfo.GetDrives())
        {
            var root = drive.RootDirectory.FullName;
            if (IsUnder(full, root) && (best == null || root.Length > best.RootDirectory.FullName.Length) && IsReady(drive))
            {
                best = drive;
            }
        }
        return best;
    }

    private static bool IsUnder(string full, string root)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var withSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(withSeparator, comparison) || string.Equals(full, Path.TrimEndingDirectorySeparator(root), comparison);
    }

    private static bool IsReady(DriveInfo drive)
    {
        try
        {
            return drive.IsReady;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
