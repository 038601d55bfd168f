using Platform.InputSystem;
using Platform.Spatial;
using Platform.Tweening;


namespace LUMO.Readlet;

// The keyboard, as desktop readers expect it: Space plays or pauses the current entry, Left and
// Right leaf the pages, Up/Down and Page Up/Down scroll the list. Escape is the main scene's back.
public partial class ContentViewController
{
    /// <summary>Layout units an arrow key scrolls the list.</summary>
    public const float KeyScrollStep = 120f;

    private void HandleKeys()
    {
        if (!IsOpen || FeedbackController.IsOpen || currentContentButtonsList == null) return;
        // A focused bar control takes Space for itself (the focus navigator presses it).
        if (Input.GetKeyDown(Key.Space) && !BarControlFocused) ToggleCurrentEntry();
        HandlePaceKeys();
        if (Input.GetKeyDown(Key.Left)) panelBookViewController?.GoToPreviousSetID();
        if (Input.GetKeyDown(Key.Right)) panelBookViewController?.GoToNextSetID();
        if (Input.GetKeyDown(Key.Down)) ScrollListBy(KeyScrollStep);
        if (Input.GetKeyDown(Key.Up)) ScrollListBy(-KeyScrollStep);
        if (Input.GetKeyDown(Key.PageDown)) ScrollListBy(ViewportHeight * 0.9f);
        if (Input.GetKeyDown(Key.PageUp)) ScrollListBy(-ViewportHeight * 0.9f);
    }

    /// <summary>Space acts as a tap on the entry of the page shown (see <see cref="SpaceTarget"/>).</summary>
    private void ToggleCurrentEntry()
    {
        var target = SpaceTarget();
        if (target != null) OnContentButtonClicked(target);
    }

    private ButtonContent? FirstEntryInWindow()
    {
        if (currentContentButtonsList == null) return null;
        var off = ScrollOffset;
        foreach (var b in currentContentButtonsList)
            if (TopOf(b) + UiRects.Height(b.Transform) > off) return b;
        return null;
    }

    /// <summary>
    /// Scrolls the list by keys. Unlike a drag it lets the entry play on, since the reader did not
    /// take hold of the list; the page preview follows once the list rests.
    /// </summary>
    private void ScrollListBy(float distance)
    {
        if (contentRT == null) return;
        scrollRect?.StopMovement();
        Tweens.Kill(contentRT);
        var max = MathF.Max(0, UiRects.Height(contentRT) - ViewportHeight);
        var target = Math.Clamp(ScrollOffset + distance, 0, max);
        if (target == ScrollOffset) return;
        contentRT.AnchoredPosition = contentRT.AnchoredPosition with { Y = target };
        WatchForRest();
    }

    /// <summary>The wheel moved the list; the preview follows it at rest, as after a drag.</summary>
    private void OnScrollViewScrolled(PointerEventData eventData) => WatchForRest();

    private void WatchForRest()
    {
        // Not a value the scrollbar can hold: the list counts as moved and as not yet at rest.
        scrollViewValueOnPressDown = float.NaN;
        lastScrollViewValue = float.NaN;
        checkForScrollViewPositionChanges = true;
        checkForUpdateBookView = false;
    }
}
