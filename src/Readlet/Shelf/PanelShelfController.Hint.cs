using Platform.InputSystem;
using Platform.Scheduling;
using Platform.Storage;

namespace LUMO.Readlet;

// The hint about new books: shown after a background update added books, kept across restarts
// until the reader drags the shelf or taps a cover, then slid away two seconds later.
public partial class PanelShelfController
{
    public const string HintSettingKey = "hintNewBooksIsShown";
    public const float HintHideDelaySeconds = 2f;

    private DelayedCall? _pendingHintHide;

    public void ShowNewCoverAvailable(bool immediately)
    {
        if (scrollView != null)
        {
            scrollView.onDragStart.Listen(PrepareHideHintNewBooksByScrollViewInteraction);
            scrollView.onDragEnd.Listen(PrepareHideHintNewBooksByScrollViewInteraction);
        }
        _pendingHintHide?.Cancel();
        _pendingHintHide = null;
        Prefs.SetString(HintSettingKey, "true");
        hintNewBooksController?.Show(immediately);
    }

    public void HideNewCoverAvailable(bool immediately) => hintNewBooksController?.Hide(immediately);

    public void HideNewCoverAvailableAnimated() => hintNewBooksController?.Hide(false);

    /// <summary>The reader has reacted to the shelf: the hint goes two seconds later and stays gone.</summary>
    public void PrepareHideHintNewBooks()
    {
        if (scrollView != null)
        {
            scrollView.onDragStart.RemoveListener(PrepareHideHintNewBooksByScrollViewInteraction);
            scrollView.onDragEnd.RemoveListener(PrepareHideHintNewBooksByScrollViewInteraction);
        }
        Prefs.SetString(HintSettingKey, "false");
        Prefs.Save();
        if (hintNewBooksController is { IsShown: true })
        {
            _pendingHintHide?.Cancel();
            _pendingHintHide = Invoke(HideNewCoverAvailableAnimated, HintHideDelaySeconds);
        }
    }

    public void PrepareHideHintNewBooksByScrollViewInteraction(PointerEventData pointerEventData) => PrepareHideHintNewBooks();
}
