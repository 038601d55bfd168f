using Platform.Logging;
using Platform.Networking;
using Platform.Storage;

namespace LUMO.Readlet;

// Whether an update fits on the disk, told before any content file is fetched: the files it will
// fetch, less the bytes already kept of cut downloads, against the free space of the file system
// that holds the catalogue folder.
public partial class BasicUpdateController
{
    /// <summary>An update that does not fit on the disk ended before it fetched a content file; the info carries both sizes.</summary>
    public UpdateErrorEvent notEnoughSpaceEvent = new();

    /// <summary>
    /// Compare the size of what an update fetches with the free space before it stores the new
    /// catalogue, and end it with <see cref="notEnoughSpaceEvent"/> when it does not fit. Off unless
    /// the owner listens for that event (the shelf's covers do).
    /// </summary>
    public bool checkFreeSpace;

    /// <summary>The bytes the update of <paramref name="serverIssue"/> still has to store: its missing or changed files, less what cut downloads kept.</summary>
    public long NeededBytes(Issue serverIssue)
    {
        ArgumentNullException.ThrowIfNull(serverIssue);
        var ledger = ContentManager.GetSuccessfullyDownloadedZipFiles(contentDataSavePath);
        var resources = localIssue != null
            ? localIssue.GetMissingOrUpdatedResources(serverIssue, contentDataSavePath, ledger)
            : serverIssue.resourcesList;
        var needed = resources.Sum(r => Math.Max(0L, r.downloadSizeKB) * 1000L);
        return Math.Max(0L, needed - KeptBytes(contentDataSavePath));
    }

    /// <summary>The bytes kept of cut downloads in <paramref name="folder"/> and below.</summary>
    public static long KeptBytes(string folder)
    {
        if (!Directory.Exists(folder))
            return 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        try
        {
            return new DirectoryInfo(folder).EnumerateFiles("*" + DownloadHandlerFile.PartialSuffix, options).Sum(f => f.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>True when the update may go on; otherwise the update has ended with <see cref="notEnoughSpaceEvent"/>.</summary>
    private bool FitsOnDisk(Issue serverIssue)
    {
        if (!checkFreeSpace)
            return true;
        var needed = NeededBytes(serverIssue);
        var free = DiskSpace.AvailableBytes(contentDataSavePath);
        if (needed == 0 || free is not { } available || needed <= available)
            return true;
        Log.Warning($"Nicht genug Platz: {needed} Bytes gebraucht, {available} Bytes frei in {contentDataSavePath}");
        EndWithFailure();
        notEnoughSpaceEvent.Invoke(NotEnoughSpace(needed, available));
        return false;
    }

    /// <summary>The record of a download that does not fit: sizes in KB (needed rounded up, free rounded down).</summary>
    public static UpdateErrorInfo NotEnoughSpace(long neededBytes, long freeBytes) => new()
    {
        type = UpdateErrorInfo.Type.DiskFull,
        message = $"Disk full: {neededBytes} bytes needed, {freeBytes} bytes free",
        kBytesToLoadLeft = (int)Math.Min(int.MaxValue, (neededBytes + 999) / 1000),
        kBytesFree = (int)Math.Min(int.MaxValue, Math.Max(0, freeBytes) / 1000),
    };
}
