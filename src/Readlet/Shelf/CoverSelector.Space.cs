using Platform.Storage;

namespace LUMO.Readlet;

// Whether the book fits on the disk before its download starts, and messages for storage failures
// that name the data folder and say what to do; a retry at once cannot help there, so none is offered.
public partial class CoverSelector
{
    /// <summary>
    /// The bytes this book still needs on the disk: its download size less what its folder already
    /// holds (stored files and the kept bytes of cut downloads).
    /// </summary>
    public long NeededBytes()
    {
        var total = Math.Max(0L, DownloadSizeInKB) * 1000L;
        if (IssueId < 0) return total;
        return Math.Max(0L, total - BytesInFolder(ContentManager.GetIssuePath(IssueIdText)));
    }

    /// <summary>
    /// True when the book fits; otherwise tells the reader both sizes, starts nothing and returns
    /// false. A free space that cannot be measured counts as enough.
    /// </summary>
    private bool CheckFreeSpaceBeforeDownload()
    {
        if (IssueId < 0) return true;
        var needed = NeededBytes();
        if (needed == 0 || DiskSpace.AvailableBytes(ContentManager.GetIssuePath(IssueIdText)) is not { } free || needed <= free)
            return true;
        SetState(LocalIssueDataExists() ? State.LocalAvailable : State.DownloadAvailable);
        // Told in the next frame: the question that started the download is still closing now.
        StartCoroutine(ShowInNextFrame(BasicUpdateController.NotEnoughSpace(needed, free)));
        return false;
    }

    private static System.Collections.IEnumerator ShowInNextFrame(UpdateErrorInfo info)
    {
        yield return null;
        ShowNotEnoughSpace(info);
    }

    private void OnNotEnoughSpace(UpdateErrorInfo info)
    {
        EndDownload();
        SetState(LocalIssueDataExists() ? State.LocalAvailable : State.DownloadAvailable);
        ShowNotEnoughSpace(info);
    }

    private static void ShowNotEnoughSpace(UpdateErrorInfo info) =>
        FeedbackController.Ask(ErrorMessageBuilder.BuildNotEnoughSpaceMessage(ToMB(info.kBytesToLoadLeft), ToMB(info.kBytesFree)),
            "", Language.GetText("close"), null, null);

    /// <summary>
    /// The message for a failed write: a full disk names both sizes (what the book still needs and
    /// what is free), a folder that cannot be written names the folder; other failures keep the
    /// disk message with the book's size.
    /// </summary>
    private string? WriteErrorMessage(string? errorMessage)
    {
        if (errorMessage != null && errorMessage.Contains("Disk full", StringComparison.Ordinal) && IssueId >= 0
            && DiskSpace.AvailableBytes(ContentManager.GetIssuePath(IssueIdText)) is { } free)
        {
            var info = BasicUpdateController.NotEnoughSpace(Math.Max(NeededBytes(), free + 1), free);
            return ErrorMessageBuilder.BuildNotEnoughSpaceMessage(ToMB(info.kBytesToLoadLeft), ToMB(info.kBytesFree));
        }
        return ErrorMessageBuilder.BuildStorageErrorMessage(errorMessage, DataFolders.DataPath)
            ?? ErrorMessageBuilder.BuildErrorMessageOnWriteToDiskErrors(errorMessage, DownloadSizeInMB);
    }

    private static long BytesInFolder(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        try
        {
            return new DirectoryInfo(folder).EnumerateFiles("*", options).Sum(f => f.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
