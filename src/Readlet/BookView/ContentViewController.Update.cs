namespace LUMO.Readlet;

// The quiet check for a newer version of the open book's content, and the question that offers it.
public partial class ContentViewController
{
    public void CheckIfUpdateAvailableForCurrentContent(string issueId)
    {
        DestroyUpdateController();
        var local = ContentManager.GetLocalContentIssue(issueId);
        // A book without its stored catalogue has nothing to compare with.
        if (local == null) return;
        var controller = ContentManager.AddBookUpdateController(Owner, issueId);
        controller.updateAvailableEvent.Listen(OnUpdateForContentAvailable);
        controller.updateCheckErrorEvent.Listen(OnCheckUpdateForContentAvailableFailed);
        updateController = controller;
        controller.CheckForUpdate(local);
    }

    private void OnUpdateForContentAvailable(AvailableUpdateInfo availableUpdateInfo)
    {
        FeedbackController.Ask(UpdateQuestion(availableUpdateInfo.downloadSizeInKB), Language.GetText("yes"), Language.GetText("no"),
            MakeUpdateForCurrentContent, null);
        DestroyUpdateController();
    }

    /// <summary>The German question offering an update of <paramref name="downloadSizeInKB"/> kilobytes.</summary>
    public static string UpdateQuestion(int downloadSizeInKB)
    {
        // One rounding rule and one way of writing sizes for the whole app, as the shelf shows them.
        var v = CoverSelector.ToMB(downloadSizeInKB);
        return ReaderTexts.Sentences(ReaderTexts.WithSize(ReaderTexts.UpdateAvailable, v), ReaderTexts.WifiAdvice(v),
            ReaderTexts.Get(ReaderTexts.DownloadAskStart));
    }

    private void MakeUpdateForCurrentContent(object? data)
    {
        panel?.Close();
        panelShelfController?.UpdateContentForIssueId(currentIssueId);
    }

    private void OnCheckUpdateForContentAvailableFailed() => DestroyUpdateController();

    private void DestroyUpdateController()
    {
        if (updateController == null) return;
        if (!updateController.IsDestroyed) Platform.Core.SceneObject.DestroyImmediate(updateController);
        updateController = null;
    }
}
