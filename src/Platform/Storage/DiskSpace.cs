using Platform.Hosting;

namespace Platform.Storage;

/// <summary>
/// The free space of the file system a folder lies on, as a user may fill it (quotas and reserved
/// blocks left out). The measure is replaceable, so that tests can play a nearly full disk; the
/// headless host puts the real one back between tests. Any thread.
/// </summary>
public static class DiskSpace
{
    static DiskSpace() => StaticState.OnReset(static () => Measure = MeasureDrive);

    /// <summary>
    /// Answers the free bytes of the file system that holds an existing folder, or none when it
    /// cannot be told. Replace it only in tests.
    /// </summary>
    public static Func<string, long?> Measure { get; set; } = MeasureDrive;

    /// <summary>
    /// The free bytes where <paramref name="path"/> is or would be created (its nearest existing
    /// folder), or none when that cannot be told; a caller then goes ahead as if there were room.
    /// </summary>
    public static long? AvailableBytes(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetFullPath(path);
        while (!Directory.Exists(folder))
        {
            var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(folder));
            if (string.IsNullOrEmpty(parent) || parent == folder)
                return null;
            folder = parent;
        }
        return Measure(folder);
    }

    private static long? MeasureDrive(string folder)
    {
        try
        {
            // On Unix a drive is named by any folder on it (its mount point is found from it), on Windows by its root.
            return new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(folder)! : folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
