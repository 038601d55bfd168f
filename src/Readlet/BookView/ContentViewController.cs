using LUMO.UI;
using Platform;

namespace LUMO.Readlet;

/// <summary>
/// The view of one downloaded book. This is the surface the shelf and the main scene use to
/// open, watch and close it; the list, the audio and the page preview fill it in.
/// </summary>
public class ContentViewController : Component
{
    public Panel? panel;
    public Label? textFieldTitle;
    public string currentIssueId = "";
    /// <summary>Raised when the view's panel has finished opening.</summary>
    public readonly Platform.Event openCompleteEvent = new();
    /// <summary>Raised when the view's panel starts closing.</summary>
    public readonly Platform.Event closeStartEvent = new();

    public bool IsOpen => panel is { IsOpen: true };

    public void SetTitle(string title)
    {
        if (textFieldTitle != null) textFieldTitle.Text = title;
    }

    public void SetContent(string issueId)
    {
        currentIssueId = issueId;
        if (panel == null) return;
        panel.onOpenComplete = () => openCompleteEvent.Invoke();
        panel.onCloseStart = () => closeStartEvent.Invoke();
    }

    public void CheckIfUpdateAvailableForCurrentContent(string issueId) { }

    public void PauseCurrentMediaContent() { }

    public void StopCurrentMediaContent() { }
}
