using LUMO.Utils;
using Platform.App;
using Platform.Core;
using Platform.Logging;
using Platform.Storage;

namespace LUMO.Readlet;

// The start-up check of the covers catalogue, the foreground and background covers updates with
// their failure dialogs, and the clean-up of books that left the catalogue.
public partial class ContentManager
{
    protected override void Start()
    {
        if (coversUpdateController == null) return;
        coversUpdateController.contentDataSavePath = CoversPath;
        CheckContent();
    }

    /// <summary>Fills the shelf from a complete stored covers catalogue and looks for a newer one, or fetches it in the foreground.</summary>
    public void CheckContent()
    {
        if (coversUpdateController == null) return;
        localCoverIssue = GetLocalCoverIssue();
        if (localCoverIssue != null)
        {
            coversUpdateController.localIssue = localCoverIssue;
            if (localCoverIssue.FilesComplete(null))
            {
                CheckForUpdateInBackground();
                panelShelfController?.UpdateShelf(localCoverIssue, false, null);
                return;
            }
        }
        OpenPanelUpdateAndMakeUpdate();
    }

    /// <summary>The foreground update, also the retry after a failure: the update panel stays up until the covers are on the device.</summary>
    public void OpenPanelUpdateAndMakeUpdate()
    {
        var controller = coversUpdateController;
        if (controller == null) return;
        var updatePanel = panelUpdateCoversController;
        if (updatePanel?.panel is { IsOpen: false } panel) panel.Open();
        updatePanel?.SetMode(PanelUpdateCoversController.Mode.UpdateRunning);
        updatePanel?.SetProgressBar(0f);
        updatePanel?.SetFileProgress("", "");

        controller.updateFinishedEvent.Listen(ContentCoversUpdatedWithUpdatePanelOpen);
        controller.loadingMetaDataErrorEvent.Listen(ContentCoversUpdatedFailedOnLoadingMetaData);
        controller.savingMetaDataErrorEvent.Listen(ContentCoversUpdatedFailedOnWriteMetaDataToDisk);
        controller.loadingResourceErrorEvent.Listen(ContentCoversUpdatedFailedOnLoadingResources);
        controller.savingResourceErrorEvent.Listen(ContentCoversUpdatedFailedOnWriteResourcesToDisk);
        controller.loadedMetaDataInvalidEvent.Listen(ContentCoversUpdatedFailedOnInvalidMetaData);
        // The reader watches the panel while the covers arrive, so it tells which file is on its way.
        controller.updateProgressEvent.Listen(ShowForegroundProgress);

        Screen.SleepTimeout = ScreenService.NeverSleep;
        controller.MakeUpdate();
    }

    /// <summary>A book's update controller on <paramref name="owner"/>: its id, its folder and the covers' content server.</summary>
    public static ContentUpdateController AddBookUpdateController(SceneObject owner, string issueId)
    {
        var controller = owner.AddComponent<ContentUpdateController>();
        controller.issueId = issueId;
        controller.contentDataSavePath = GetIssuePath(issueId);
        ConfigureServer(controller);
        return controller;
    }

    /// <summary>Points a book's update controller at the content server the covers come from.</summary>
    public static void ConfigureServer(BasicUpdateController controller)
    {
        if (instance?.coversUpdateController is not { } covers) return;
        controller.baseUpdatePathRelease = covers.baseUpdatePathRelease;
        controller.baseUpdatePathTest = covers.baseUpdatePathTest;
    }

    /// <summary>Deletes a book's folder with everything in it; with <paramref name="updateShelf"/> the shelf is refreshed from the stored catalogue.</summary>
    public static void DeleteContentForIssue(string issueId, bool updateShelf)
    {
        var path = GetIssuePath(issueId);
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Das Buch {issueId} konnte nicht gelöscht werden: {e.Message}");
        }
        // A book read again after its deletion starts at its beginning.
        ReadingPlace.Forget(issueId);
        if (updateShelf && instance is { } manager)
            manager.panelShelfController?.UpdateShelf(manager.localCoverIssue, false, null);
    }

    /// <summary>
    /// Deletes the folders of books that are no longer in the stored covers catalogue. Only folders
    /// named by a decimal number are book folders; the data folder may be one the reader chose, so
    /// anything else in it is theirs and stays.
    /// </summary>
    public void RemoveOldIssues()
    {
        var stored = GetLocalCoverIssue();
        if (stored == null) return;
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var resource in stored.resourcesList)
        {
            if (resource is CoverResource cover)
                listed.Add(cover.issueId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        string[] folders;
        try
        {
            folders = Directory.GetDirectories(DataFolders.DataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Alte Bücher konnten nicht aufgeräumt werden: {e.Message}");
            return;
        }
        var platformFolder = Path.GetFileName(Path.TrimEndingDirectorySeparator(Prefs.FolderPath));
        foreach (var folder in folders)
        {
            var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
            if (!IsBookFolderName(name) || listed.Contains(name) || name == coversFolder || name == platformFolder)
                continue;
            DeleteContentForIssue(name, updateShelf: false);
        }
    }

    /// <summary>Book folders are named by the decimal issue id and nothing else.</summary>
    internal static bool IsBookFolderName(string name) =>
        name.Length is > 0 and <= 10 && name.All(char.IsAsciiDigit);

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckAfterReturn();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) CheckAfterReturn();
    }

    /// <summary>Back in front of the reader: look for a newer covers catalogue unless one is being fetched already.</summary>
    private void CheckAfterReturn()
    {
        var controller = coversUpdateController;
        if (controller == null || controller.IsRunning) return;
        if (panelUpdateCoversController?.panel is { IsOpen: true }) return;
        if (localCoverIssue == null || !localCoverIssue.FilesComplete(null)) return;
        controller.localIssue = localCoverIssue;
        CheckForUpdateInBackground();
    }

    private void CheckForUpdateInBackground()
    {
        var controller = coversUpdateController!;
        controller.updateAvailableEvent.Listen(UpdateCoversInBackground);
        controller.CheckForUpdate(localCoverIssue!);
    }

    private void UpdateCoversInBackground(AvailableUpdateInfo availableUpdateInfo)
    {
        var controller = coversUpdateController;
        if (controller == null) return;
        controller.updateFinishedEvent.Listen(ContentCoversUpdatedAsBackgroundProcess);
        controller.MakeUpdate();
    }

    private void ContentCoversUpdatedWithUpdatePanelOpen()
    {
        coversUpdateController?.updateFinishedEvent.RemoveListener(ContentCoversUpdatedWithUpdatePanelOpen);
        coversUpdateController?.updateProgressEvent.RemoveListener(ShowForegroundProgress);
        RefreshAfterUpdate(null);
    }

    private void ContentCoversUpdatedAsBackgroundProcess()
    {
        coversUpdateController?.updateFinishedEvent.RemoveListener(ContentCoversUpdatedAsBackgroundProcess);
        RefreshAfterUpdate(OnNewCoversWereAddedToShelf);
    }

    private void RefreshAfterUpdate(Action? onNewCoversAdded)
    {
        Screen.SleepTimeout = ScreenService.SystemSetting;
        localCoverIssue = GetLocalCoverIssue();
        RemoveOldIssues();
        panelShelfController?.UpdateShelf(localCoverIssue, false, onNewCoversAdded);
        if (panelUpdateCoversController?.panel is { IsOpen: true } panel) panel.Close();
        CheckBooksForUpdates();
    }

    private void OnNewCoversWereAddedToShelf() => panelShelfController?.ShowNewCoverAvailable(false);

    private void ContentCoversUpdatedFailedOnLoadingMetaData(UpdateErrorInfo updateErrorInfo) => FailedWithRetry(updateErrorInfo.message);

    private void ContentCoversUpdatedFailedOnWriteMetaDataToDisk(UpdateErrorInfo updateErrorInfo) => FailedWithRetry(updateErrorInfo.message);

    private void ContentCoversUpdatedFailedOnLoadingResources(UpdateErrorInfo updateErrorInfo) => FailedWithRetry(updateErrorInfo.message);

    /// <summary>A data folder that cannot be written fails the same way at once: it is named, and quitting is offered instead of a retry.</summary>
    private bool FailedOnStorage(string errorText)
    {
        if (!ErrorMessageBuilder.IsStorageFailure(errorText)) return false;
        AfterFailure();
        ShowFeedbackOnWriteToDiskError(ErrorMessageBuilder.BuildStorageErrorMessage(errorText, DataFolders.DataPath));
        return true;
    }

    private void ContentCoversUpdatedFailedOnInvalidMetaData() => FailedWithRetry("jsonDataInvalid");

    private void ContentCoversUpdatedFailedOnWriteResourcesToDisk(UpdateErrorInfo updateErrorInfo)
    {
        if (FailedOnStorage(updateErrorInfo.message)) return;
        AfterFailure();
        ShowFeedbackOnWriteToDiskError(ErrorMessageBuilder.BuildErrorMessageOnWriteToDiskErrors(updateErrorInfo.message, 0));
    }

    private void FailedWithRetry(string errorText)
    {
        if (FailedOnStorage(errorText)) return;
        AfterFailure();
        ShowFeedbackOnLoadingDataError(ErrorMessageBuilder.BuildUserInfoOnWWWError(errorText));
    }

    private void AfterFailure()
    {
        Screen.SleepTimeout = ScreenService.SystemSetting;
        // The catalogue is stored before the images, so it may already be the new one.
        localCoverIssue = GetLocalCoverIssue();
    }

    private void ShowFeedbackOnLoadingDataError(string? message) =>
        // The buttons say what they do: try again, or end the app.
        FeedbackController.Ask(message, ReaderTexts.Get(ReaderTexts.Retry), Language.GetText("quit"), ConfirmRetryLoadingContent, CancelUpdateOnLoadingError);

    private void ShowFeedbackOnWriteToDiskError(string? message) =>
        FeedbackController.Ask(message, "", Language.GetText("quit"), null, CancelUpdateOnWriteToDiskError);

    private void ConfirmRetryLoadingContent(object? data) => OpenPanelUpdateAndMakeUpdate();

    private static void CancelUpdateOnLoadingError() => Application.Quit();

    private static void CancelUpdateOnWriteToDiskError() => Application.Quit();

    private void ShowForegroundProgress(ProgressInfo progress)
    {
        var updatePanel = panelUpdateCoversController;
        if (updatePanel == null) return;
        updatePanel.SetProgressBar(progress.progressAllFilesAndZipExtraction);
        if (progress.filesToLoad <= 0)
        {
            updatePanel.SetFileProgress("", "");
            return;
        }
        var current = Math.Clamp(progress.filesLoaded + 1, 1, progress.filesToLoad);
        updatePanel.SetFileProgress(ReaderNumbers.Number(current), ReaderNumbers.Number(progress.filesToLoad));
    }
}
