using Platform.Storage;

namespace LUMO.Readlet;

// A book whose download was cancelled or cut (a lost connection, a quit, a full disk) is on the
// device but not whole: its cover says so, with the part already loaded on its bar and the download
// button to go on, so it never passes for a book that can be opened.
public partial class CoverSelector
{
    /// <summary>Alpha of a cover whose book is on the device but not complete.</summary>
    public const float IncompleteAlpha = 0.6f;

    /// <summary>Whether the book's catalogue is stored but some of its files are missing.</summary>
    public bool IsIncomplete { get; private set; }

    /// <summary>
    /// The download button: on a book that is not complete it goes on at once (one click); otherwise
    /// it acts as a tap on the cover.
    /// </summary>
    public void OnClickDownload()
    {
        if (currentState == State.LocalAvailable && IsIncomplete)
        {
            Prefs.SetString(SettingsIsNewId, "False");
            SetState(State.Downloading);
            return;
        }
        OnClick();
    }

    /// <summary>The share of the book already on the device, 0 to 1 (below 1 while anything is missing).</summary>
    public float LoadedFraction()
    {
        var total = Math.Max(0L, DownloadSizeInKB) * 1000L;
        if (total == 0) return 0f;
        return Math.Clamp((total - NeededBytes()) / (float)total, 0f, 0.99f);
    }

    /// <summary>In the state <see cref="State.LocalAvailable"/>: the look of a book that is not complete, when it is not.</summary>
    private void MarkIfIncomplete()
    {
        IsIncomplete = false;
        if (IssueId < 0) return;
        var id = IssueIdText;
        var local = ContentManager.GetLocalContentIssue(id);
        if (local == null || local.FilesComplete(ContentManager.GetSuccessfullyDownloadedZipFiles(ContentManager.GetIssuePath(id))))
            return;
        IsIncomplete = true;
        // The download button takes the corner of the delete button; the details stay.
        ShowControls(download: true, cancel: false, info: true, delete: false, progress: true);
        progressBar?.SetValueWithoutNotify(LoadedFraction());
        SetCoverAlpha(IncompleteAlpha);
    }
}
