/*
 * Runs one book's download from its cover. Entering State.Downloading calls DownloadContent, which
 * checks the disk space, attaches a controller, wires its events and starts it. The handlers that
 * end a download call EndDownload before setting the next state, and after a failure they open a
 * dialog. CancelUpdate only stops and removes the controller; the cover's state is left to its
 * caller.
 */
using Platform.App;
using Platform.Logging;

namespace LUMO.Readlet;

// The cover's own download: a book update controller on the cover's object, its progress on the
// bar, and its outcome turned into the next state and, on failure, a message in the dialog.
public partial class CoverSelector
{
    /// <summary>
    /// Acts only when the paused flag differs from the wanted one, so repeated calls change
    /// nothing.
    /// </summary>
    public void SetUpdateControllerActiveState(bool active)
    {
        if (updateController == null) return;
        if (active && updateController.IsPaused) updateController.ResumeUpdate();
        else if (!active && !updateController.IsPaused) updateController.PauseUpdate();
    }

    public void CancelUpdate()
    {
        if (updateController == null) return;
        updateController.CancelUpdate();
        RemoveController();
        Screen.SleepTimeout = ScreenService.SystemSetting;
        Log.Info($"Buch {IssueIdText}: Download abgebrochen");
    }

    private void DownloadContent()
    {
        // A controller left from an earlier run is cancelled and destroyed first, so the cover
        // holds one at a time.
        if (updateController != null) RemoveController();
        // When space is short, the check has already moved the cover out of Downloading and
        // arranged the message.
        if (!CheckFreeSpaceBeforeDownload()) return;
        var id = IssueIdText;
        var controller = ContentManager.AddBookUpdateController(Owner, id);
        updateController = controller;
        controller.localIssue = ContentManager.GetLocalContentIssue(id);

        // The handlers are attached before MakeUpdate, so an event raised while it starts is not
        // missed.
        controller.updateFinishedEvent.Listen(OnUpdateFinished);
        controller.updateProgressEvent.Listen(OnUpdateProgress);
        controller.loadedMetaDataInvalidEvent.Listen(OnMetaDataInvalid);
        controller.loadingMetaDataErrorEvent.Listen(OnLoadError);
        controller.loadingResourceErrorEvent.Listen(OnLoadError);
        controller.savingMetaDataErrorEvent.Listen(OnMetaDataWriteError);
        controller.savingResourceErrorEvent.Listen(OnFileWriteError);
        controller.notEnoughSpaceEvent.Listen(OnNotEnoughSpace);
        controller.checkFreeSpace = true;

        Screen.SleepTimeout = ScreenService.NeverSleep;
        Log.Info($"Buch {id}: Download beginnt");
        controller.MakeUpdate();
    }

    private void OnUpdateProgress(ProgressInfo progress) =>
        progressBar?.SetValueWithoutNotify(progress.progressAllFilesAndZipExtraction);

    private void OnUpdateFinished()
    {
        Log.Info($"Buch {IssueIdText}: vollständig geladen");
        EndDownload();
        SetState(State.LocalAvailable);
    }

    private void OnLoadError(UpdateErrorInfo updateErrorInfo)
    {
        EndDownload();
        // With the catalogue stored, the cover becomes LocalAvailable, where SetState also marks a
        // book with missing files as incomplete.
        SetState(LocalIssueDataExists() ? State.LocalAvailable : State.DownloadAvailable);
        // A data folder that cannot be written fails the same way the next time: no retry there.
        if (ErrorMessageBuilder.IsStorageFailure(updateErrorInfo.message))
            ShowWriteError(updateErrorInfo);
        else
            AskRetry(ErrorMessageBuilder.BuildUserInfoOnWWWError(updateErrorInfo.message));
    }

    private void OnMetaDataInvalid()
    {
        EndDownload();
        // A catalogue that can still be read locally keeps its book; otherwise the stored content
        // is removed before a retry is offered.
        if (ContentManager.GetLocalContentIssue(IssueIdText) != null)
        {
            SetState(State.LocalAvailable);
        }
        else
        {
            SetState(State.DownloadAvailable);
            ContentManager.DeleteContentForIssue(IssueIdText, true);
        }
        AskRetry(ErrorMessageBuilder.BuildUserInfoOnWWWError("jsonDataInvalid"));
    }

    private void OnMetaDataWriteError(UpdateErrorInfo updateErrorInfo)
    {
        EndDownload();
        SetState(State.DownloadAvailable);
        ContentManager.DeleteContentForIssue(IssueIdText, true);
        ShowWriteError(updateErrorInfo);
    }

    private void OnFileWriteError(UpdateErrorInfo updateErrorInfo)
    {
        EndDownload();
        // What is already stored stays; if files are missing, SetState shows the loaded share and
        // the download button.
        SetState(State.LocalAvailable);
        ShowWriteError(updateErrorInfo);
    }

    /// <summary>
    /// Yes sets Downloading again and so starts DownloadContent afresh; No has no callback, so the
    /// state set before the question remains.
    /// </summary>
    private void AskRetry(string? message) =>
        FeedbackController.Ask(message, Language.GetText("yes"), Language.GetText("no"), _ => SetState(State.Downloading), null, this);

    private void ShowWriteError(UpdateErrorInfo updateErrorInfo) =>
        FeedbackController.Ask(WriteErrorMessage(updateErrorInfo.message), "", Language.GetText("close"), null, null);

    private void EndDownload()
    {
        Screen.SleepTimeout = ScreenService.SystemSetting;
        RemoveController();
    }

    private void RemoveController()
    {
        // The field is cleared before cancelling, so if the cancel leads back here, the nested
        // call finds null and returns.
        var controller = updateController;
        updateController = null;
        if (controller == null) return;
        controller.CancelUpdate();
        controller.Destroy();
    }
}
