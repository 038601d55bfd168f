using Platform.Core;
using Platform.Logging;

namespace LUMO.Readlet;

/// <summary>
/// After each covers update, asks the server once for the catalogue of every book on the device,
/// one book after the other and never while a download runs, and marks the covers of books whose
/// catalogue changed with "Update". Nothing is downloaded and no question is asked: the reader
/// still gets the update question on opening the book. Main thread.
/// </summary>
public class BookUpdateChecker : Component
{
    public PanelShelfController? panelShelfController;
    public BasicUpdateController? coversUpdateController;

    private readonly List<string> _queue = new();
    private ContentUpdateController? _check;
    private string _checking = "";
    private bool _updateFound;
    private bool _coversWereRunning;

    /// <summary>Whether a round of checks is under way.</summary>
    public bool IsChecking => _check != null || _queue.Count > 0;

    /// <summary>Catalogue requests made so far, one per book and round.</summary>
    public int RequestCount { get; private set; }

    protected override void Update()
    {
        // A covers check that found nothing new ends a covers update as well.
        var coversRunning = coversUpdateController is { IsRunning: true };
        if (_coversWereRunning && !coversRunning) StartRound();
        _coversWereRunning = coversRunning;

        if (_check != null)
        {
            if (DownloadRuns()) { PutBack(); return; }
            if (_check.IsRunning) return;
            Finish();
        }
        if (_queue.Count == 0 || DownloadRuns()) return;
        var id = _queue[0];
        _queue.RemoveAt(0);
        Begin(id);
    }

    protected override void OnDestroy() => DropCheck();

    /// <summary>Queues a check of every book on the device; a round already under way starts over.</summary>
    public void StartRound()
    {
        if (panelShelfController == null) return;
        DropCheck();
        _queue.Clear();
        foreach (var cover in panelShelfController.Covers())
            if (cover.CurrentState == CoverSelector.State.LocalAvailable) _queue.Add(cover.IssueIdText);
    }

    private void Begin(string issueId)
    {
        var local = ContentManager.GetLocalContentIssue(issueId);
        if (local == null) return;
        var controller = ContentManager.AddBookUpdateController(Owner, issueId);
        controller.updateAvailableEvent.Listen(OnUpdateAvailable);
        _check = controller;
        _checking = issueId;
        _updateFound = false;
        RequestCount++;
        controller.CheckForUpdate(local);
    }

    private void OnUpdateAvailable(AvailableUpdateInfo info) => _updateFound = true;

    private void Finish()
    {
        if (panelShelfController?.FindCover(_checking) is { } cover)
        {
            if (_updateFound && !cover.HasUpdateMark) Log.Info($"{_checking}: Update vorhanden");
            cover.ShowUpdateMark(_updateFound);
        }
        DropCheck();
    }

    /// <summary>A download started while a book was being asked about: that book is asked again afterwards.</summary>
    private void PutBack()
    {
        _queue.Insert(0, _checking);
        DropCheck();
    }

    private void DropCheck()
    {
        if (_check != null) SceneObject.DestroyImmediate(_check);
        _check = null;
        _checking = "";
    }

    private bool DownloadRuns()
    {
        if (coversUpdateController is { isUpdating: true }) return true;
        foreach (var cover in panelShelfController?.Covers() ?? [])
            if (cover.CurrentState == CoverSelector.State.Downloading) return true;
        return false;
    }
}
