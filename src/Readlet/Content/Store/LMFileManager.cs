using System.Text;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// The app's file helpers. Writes go to a temporary name in the same folder and are renamed into
/// place, so a crash or a full disk never leaves a half-written file under a name that counts as
/// present. A full disk is reported as an <see cref="IOException"/> whose message starts with
/// "Disk full", the text the error dialogs recognise. Main thread.
/// </summary>
public static class LMFileManager
{
    /// <summary>The Android folder of app-specific data below a storage root.</summary>
    public const string STDPATH = "/Android/data";

    private static readonly UTF8Encoding Utf8WithBom = new(encoderShouldEmitUTF8Identifier: true);

    /// <summary>The whole file as text (UTF-8 unless a byte order mark says otherwise), or null when there is no file.</summary>
    public static string? ReadTextFile(string path) => FileExists(path) ? ReadText(path) : null;

    public static bool FileExists(string path) => File.Exists(path);

    /// <summary>The whole file, or null when there is no file.</summary>
    public static byte[]? ReadBytesFromFile(string path) => FileExists(path) ? ReadBytes(path) : null;

    /// <summary>Creates or replaces the file with <paramref name="bytes"/>; the folder must exist.</summary>
    /// <exception cref="IOException">The write failed (full disk, missing folder); the old file, if any, is unchanged.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to write there.</exception>
    public static void WriteBytesToPath(byte[] bytes, string path)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (IOException e) when (StorageErrorText.IsDiskFull(e))
        {
            throw new IOException(StorageErrorText.Describe(e), e);
        }
    }

    /// <summary>Deletes the file; nothing happens when there is none.</summary>
    /// <exception cref="IOException">The file is in use or the folder cannot be changed.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to delete it.</exception>
    public static void DeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (DirectoryNotFoundException)
        {
            // No folder, no file: there is nothing to delete.
        }
    }

    /// <summary>Deletes the file if the system lets it; false when it is held open or protected.</summary>
    internal static bool TryDeleteFile(string path)
    {
        try
        {
            DeleteFile(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The whole file as text, without the existence test.</summary>
    /// <exception cref="IOException">The file cannot be read (for example, it does not exist).</exception>
    public static string ReadText(string path) => File.ReadAllText(path, Encoding.UTF8);

    /// <summary>The whole file, without the existence test.</summary>
    /// <exception cref="IOException">The file cannot be read (for example, it does not exist).</exception>
    public static byte[] ReadBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Creates or replaces the file with <paramref name="text"/> as UTF-8 with a byte order mark.</summary>
    /// <exception cref="IOException">As <see cref="WriteBytesToPath"/>.</exception>
    public static void WriteText(string text, string path)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = new byte[Utf8WithBom.GetPreamble().Length + Utf8WithBom.GetByteCount(text)];
        Utf8WithBom.GetPreamble().CopyTo(bytes, 0);
        Utf8WithBom.GetBytes(text, 0, text.Length, bytes, Utf8WithBom.GetPreamble().Length);
        WriteBytesToPath(bytes, path);
    }

    /// <summary>Copies the file by reading and writing it whole; a failure leaves the target as it was and is ignored.</summary>
    public static void CopyFile(string fromPath, string toPath)
    {
        try
        {
            WriteBytesToPath(ReadBytes(fromPath), toPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A copy is best effort by design; callers check the target when they need it.
        }
    }

    /// <summary>Copies, then deletes the source. The source is kept when the copy did not arrive.</summary>
    public static void Move(string pathFrom, string pathTo)
    {
        CopyFile(pathFrom, pathTo);
        // Deleting after a failed copy would lose the only copy of the file.
        if (FileExists(pathTo))
        {
            DeleteFile(pathFrom);
        }
    }

    /// <summary>The read-only folder of the app's own assets.</summary>
    public static string GetStreamingAssetsPath() => DataFolders.ResourcesPath;

    /// <summary>The app folder on the external SD card when it exists, else the platform's persistent data folder.</summary>
    public static string GetPersistantDataPath()
    {
        var external = externalSDAppPath;
        return external.Length > 0 && Directory.Exists(external) ? external : DataFolders.DataPath;
    }

    /// <summary>The path of a texture file in the persistent data folder, or null when it is not there.</summary>
    public static string? GetTexturePath(string fileName)
    {
        var path = GetPersistantDataPath() + "/" + fileName;
        return FileExists(path) ? path : null;
    }

    public static bool TextureExists(string fileName) => FileExists(GetPersistantDataPath() + "/" + fileName);

    public static string internalRootPath => DiskUtils.getInternalPath();

    public static string internalSDRootPath => DiskUtils.getInternalSDPath();

    public static string externalSDRootPath => DiskUtils.getExternalSDPath();

    public static string internalAppPath => AppPath(internalRootPath);

    public static string internalSDAppPath => AppPath(internalSDRootPath);

    /// <summary>The app folder on the external SD card, or "" when there is no such card.</summary>
    public static string externalSDAppPath => AppPath(externalSDRootPath);

    /// <summary>The app's package name as it appears in the platform's temporary cache path; "" when the path has none.</summary>
    public static string GetBundleID() => GetBundleID(DataFolders.CachePath);

    internal static string GetBundleID(string temporaryCachePath)
    {
        var marker = STDPATH + "/";
        var start = temporaryCachePath.IndexOf(marker, StringComparison.Ordinal);
        if (start < 0)
        {
            return "";
        }
        start += marker.Length;
        var end = temporaryCachePath.IndexOf('/', start);
        return end < 0 ? temporaryCachePath[start..] : temporaryCachePath[start..end];
    }

    public static int GetTotalSpace(string path) => DiskUtils.totalSpace(path);

    public static int GetFreeSpace(string path) => DiskUtils.freeSpace(path);

    public static int GetBusySpace(string path) => DiskUtils.busySpace(path);

    // A storage that is not there has no app folder either: "" rather than a path below the file system root.
    private static string AppPath(string root) => root.Length == 0 ? "" : root + STDPATH + "/" + GetBundleID();
}
