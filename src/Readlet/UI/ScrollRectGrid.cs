/*
 * Listens to a scroll view's drag events and, when a drag ends, picks a cell index and tweens the
 * content to it. OnDragStart and OnDragging gather the travel and start time that OnDragEnd
 * judges. OnDragEnd raises the next or previous event and then calls MoveTo, which can also be
 * called directly. currentIndex is the cell last aimed at, even while the snap is still running.
 */
using System.Numerics;
using LUMO.Readlet;
using Platform.Core;
using Platform.InputSystem;
using Platform.Timing;
using Platform.Tweening;

namespace LUMO.UI;

/// <summary>
/// Makes a horizontal scroll view snap to equal-width cells: a fast swipe or a long drag switches
/// one cell, anything else settles on the nearest cell. A drag to the right goes back.
/// </summary>
public class ScrollRectGrid : Component
{
    public delegate void OnSnapFinished(int index);

    public ScrollRectExtended? scrollRectExtended;
    public Vector2 cellSize = Vector2.Zero;
    public Vector2 pageSwitchThreshold = Vector2.Zero;
    public Vector2 dragSpeedForPageSwitch = new(20, 20);
    public float maxTimeForFastSwipePageSwitch = 0.1f;
    /// <summary>
    /// Holds the start time while a drag runs and the elapsed seconds once it has ended.
    /// </summary>
    public float dragTimeDuration;
    public bool snapToGrid;
    public float animTime = 0.2f;
    public Tween? snapAnimation;
    public readonly Platform.Core.Event onSwitchToNextElement = new();
    public readonly Platform.Core.Event onSwitchToPreviousElement = new();
    public OnSnapFinished? onSnapFinished;
    public int currentIndex = -1;
    public Vector2 deltaDrag;

    protected override void Start()
    {
        dragSpeedForPageSwitch = new Vector2(ScreenValues.GetUIPixelDistanceByDPI(dragSpeedForPageSwitch.X),
            ScreenValues.GetUIPixelDistanceByDPI(dragSpeedForPageSwitch.Y));
        scrollRectExtended ??= GetComponent<ScrollRectExtended>();
        if (scrollRectExtended == null) return;
        // Gliding on after release would compete with the snap tween for the content's position.
        scrollRectExtended.Inertia = false;
        scrollRectExtended.onDragStart.AddListener(OnDragStart);
        scrollRectExtended.onDragging.AddListener(OnDragging);
        scrollRectExtended.onDragEnd.AddListener(OnDragEnd);
    }

    public void OnDragStart(PointerEventData eventData)
    {
        // A running snap would pull the content against the finger.
        StopSnap();
        deltaDrag = eventData.Delta;
        dragTimeDuration = Time.UnscaledNow;
    }

    public void OnDragging(PointerEventData eventData) => deltaDrag += eventData.Delta;

    public void OnDragEnd(PointerEventData eventData)
    {
        deltaDrag += eventData.Delta;
        dragTimeDuration = Time.UnscaledNow - dragTimeDuration;
        if (!snapToGrid || scrollRectExtended?.Content is not { } content) return;
        if (cellSize.X <= 0) return;
        var n = (int)MathF.Round(content.rect.width / cellSize.X, MidpointRounding.ToEven);
        var i = currentIndex;
        var dx = deltaDrag.X;
        int? target = null;
        if (dragTimeDuration <= maxTimeForFastSwipePageSwitch && dragSpeedForPageSwitch.X > 0)
        {
            if (dx >= dragSpeedForPageSwitch.X) target = i - 1;
            else if (dx <= -dragSpeedForPageSwitch.X) target = i + 1;
        }
        // Reached when the drag was too slow or too short for a flick; a threshold of zero turns
        // this rule off.
        if (target == null && pageSwitchThreshold.X > 0)
        {
            if (dx >= pageSwitchThreshold.X) target = i - 1;
            else if (dx <= -pageSwitchThreshold.X) target = i + 1;
        }
        // The content moves left as the index grows, hence the minus sign. With cells 300 wide, a
        // position of -360 gives 1.2 and settles on cell 1.
        target ??= (int)MathF.Round(-content.AnchoredPosition.X / cellSize.X, MidpointRounding.ToEven);
        // Compares the target before it is limited to the existing cells, and runs before MoveTo,
        // so listeners still see the old currentIndex.
        if (target > i) onSwitchToNextElement.Invoke();
        else if (target < i) onSwitchToPreviousElement.Invoke();
        MoveTo(target < 0 ? 0 : Math.Min(target.Value, n - 1));
    }

    public void MoveTo(int index)
    {
        StopSnap();
        currentIndex = index;
        if (scrollRectExtended?.Content is not { } content) return;
        // Cell 0 lies at position 0 and each further cell one width to the left, so cell 2 of
        // width 300 is at -600.
        snapAnimation = Tweens.AnchorPosX(content, -cellSize.X * index, animTime).OnComplete(() =>
        {
            // Cleared before the callback, so that a listener calling MoveTo again keeps the
            // handle of its new tween.
            snapAnimation = null;
            onSnapFinished?.Invoke(currentIndex);
        });
    }

    private void StopSnap()
    {
        snapAnimation?.Kill();
        snapAnimation = null;
    }
}
