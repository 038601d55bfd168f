using System.Globalization;
using LUMO.UI;
using Platform.Core;
using Platform.Timing;

namespace LUMO.Readlet;

/// <summary>
/// Opens one book once the shelf is up, as a launcher for that book does: a complete book opens
/// at once; one not on the device gets the shelf's own download question and opens when its
/// download is complete; an unknown id gets a message and leaves the shelf as it is.
/// </summary>
public class BookLauncher : Component
{
    /// <summary>Seconds to wait for the shelf's first covers before the id counts as unknown.</summary>
    public const float ShelfWaitSeconds = 30f;

    public PanelShelfController? panelShelfController;
    public PanelUpdateCoversController? panelUpdateCovers;
    public ContentViewController? contentViewController;
    public string issueId = "";

    private float _waited;
    private CoverSelector? _waitingFor;
    private bool _asked;

    public static string UnknownBookMessage(string issueId) =>
        "Das Buch " + issueId + " gibt es in dieser Bibliothek nicht.";

    protected override void Update()
    {
        if (panelShelfController == null || issueId.Length == 0) { Enabled = false; return; }
        if (_waitingFor != null)
        {
            WaitForDownload();
            return;
        }
        var shelfUp = panelShelfController.Covers().Any() && panelUpdateCovers?.panel is not { IsOpen: true } && !FeedbackController.IsOpen;
        _waited += Time.UnscaledDeltaTime;
        if (!shelfUp && _waited < ShelfWaitSeconds) return;
        var cover = panelShelfController.FindCover(issueId);
        if (cover == null)
        {
            ShowMessage(UnknownBookMessage(issueId));
            Enabled = false;
            return;
        }
        var complete = cover.CurrentState == CoverSelector.State.LocalAvailable;
        panelShelfController.SelectCover(cover);
        if (complete && contentViewController is { IsOpen: true })
        {
            Enabled = false;
            return;
        }
        // The shelf asked whether to download (or to complete) the book: open it when that is done.
        _waitingFor = cover;
        _asked = FeedbackController.IsOpen;
    }

    private void WaitForDownload()
    {
        var cover = _waitingFor!;
        if (cover.IsDestroyed) { Enabled = false; return; }
        if (FeedbackController.IsOpen) return;
        switch (cover.CurrentState)
        {
            case CoverSelector.State.Downloading:
                _asked = false;
                return;
            case CoverSelector.State.LocalAvailable when !_asked:
                _waitingFor = null;
                panelShelfController!.SelectCover(cover);
                Enabled = false;
                return;
            default:
                // The reader said no, or the download ended without the book: the shelf stays as it is.
                Enabled = false;
                return;
        }
    }

    private static void ShowMessage(string message) =>
        FeedbackController.Ask(message, "", Language.GetText("close") ?? "OK", null, null, clickOutsideCancels: true);

    /// <summary>Whether <paramref name="text"/> is a book id: a whole decimal number.</summary>
    public static bool IsIssueId(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id >= 0;
}
