/*
 * Slides a book's list between a closed and an open extent. Open and Close animate, their
 * Immediatly twins jump; all four raise a start event, set isOpen, take over the target extent and
 * raise a complete event once it is reached. A strap drag starts in OnBeginDragStrap, which
 * records the grab point the later drag calls measure from, and OnEndDragStrap hands over to one
 * of those four. DrawerFit writes the extents when the view's height changes, and
 * ContentViewController shows or hides the page preview on the events.
 */
using Platform.Core;
using Platform.InputSystem;
using Platform.Layout;
using Platform.Tweening;


namespace LUMO.Readlet;

/// <summary>
/// The drawer that holds a book's list. It rises from the bottom edge of the view: one value, its
/// extent, is both its anchored y and its height. A tap on the strap opens or closes it; a drag
/// moves it with the finger and on release lets it slide fully open or closed.
/// </summary>
public class ContentListController : Component
{
    public RectTransform? rect;
    public float openPositionStandard;
    public float closePositionStandard;
    /// <summary>
    /// The target the next opening copies into openPosition; until then drags stay limited by the
    /// old openPosition. The closing pair works alike.
    /// </summary>
    public float openToUsePosition;
    public float closeToUsePosition;
    public float openPosition;
    public float closePosition;
    public bool isOpen;
    public float dragDistanceInBySpeedInInchForOpenOrClose;
    public Tween? sizeDeltaAnimation;
    /// <summary>
    /// Null when no slide is under way: DrawerFit places the drawer itself only then.
    /// </summary>
    public Tween? openCloseAnimation;
    public float openCloseAnimTime = 0.4f;
    public readonly Event openStartEvent = new();
    public readonly Event closeStartEvent = new();
    public readonly Event openCompleteEvent = new();
    public readonly Event closeCompleteEvent = new();
    public readonly Event beginDragStrapEvent = new();
    public float dragStartYOffSet;

    private RectTransform Rect => rect ??= Transform;

    public bool IsOpen => isOpen;

    protected override void Awake() => dragDistanceInBySpeedInInchForOpenOrClose = ScreenValues.GetUIPixelDistanceByDPI(4);

    /// <summary>
    /// Overwrites extents set through SetOpenPositionToUse or SetClosePositionToUse before this
    /// runs.
    /// </summary>
    protected override void Start()
    {
        openToUsePosition = openPosition = openPositionStandard;
        closeToUsePosition = closePosition = closePositionStandard;
    }

    public void Open()
    {
        // Raised before isOpen changes, so listeners still read the old state.
        openStartEvent.Invoke();
        isOpen = true;
        openPosition = openToUsePosition;
        SlideTo(openPosition, openCompleteEvent);
    }

    public void Close()
    {
        closeStartEvent.Invoke();
        isOpen = false;
        closePosition = closeToUsePosition;
        SlideTo(closePosition, closeCompleteEvent);
    }

    public void OpenImmediatly()
    {
        openStartEvent.Invoke();
        isOpen = true;
        openPosition = openToUsePosition;
        StopAnimations();
        SetExtent(openPosition);
        openCompleteEvent.Invoke();
    }

    public void CloseImmediatly()
    {
        closeStartEvent.Invoke();
        isOpen = false;
        closePosition = closeToUsePosition;
        StopAnimations();
        SetExtent(closePosition);
        closeCompleteEvent.Invoke();
    }

    public void OnClickStrap()
    {
        if (isOpen) Close();
        else Open();
    }

    public void OnBeginDragStrap(PointerEventData eventData)
    {
        // A running slide would pull against the finger, so it ends before the grab point is
        // measured.
        StopAnimations();
        beginDragStrapEvent.Invoke();
        dragStartYOffSet = Rect.WorldToLocalPoint(eventData.Position).Y;
    }

    public void OnDragStrap(PointerEventData eventData) => MoveWithPointer(eventData);

    public void OnEndDragStrap(PointerEventData eventData)
    {
        var d = MoveWithPointer(eventData);
        var t = dragDistanceInBySpeedInInchForOpenOrClose;
        var y = Extent;
        bool open;
        // The drawer follows the pointer, so d is only the last step of the drag: a quick flick
        // decides by direction, a slow release by the half-way mark. Between 400 and 800, a
        // release at 650 opens and one at exactly 600 closes.
        if (d >= t) open = true;
        else if (d <= -t) open = false;
        else open = y - closePosition > (openPosition - closePosition) * 0.5f;
        if (open)
        {
            // Clamping yields the limit itself, so exact equality holds here, and no slide is
            // played over zero distance.
            if (y == openPosition) OpenImmediatly();
            else Open();
        }
        else
        {
            if (y == closePosition) CloseImmediatly();
            else Close();
        }
    }

    public void SetOpenPositionToUse(float openPos) => openToUsePosition = openPos;

    public void SetClosePositionToUse(float closePos) => closeToUsePosition = closePos;

    public void SetPositionValues()
    {
        openToUsePosition = openPositionStandard;
        closeToUsePosition = closePositionStandard;
    }

    /// <summary>A vertical distance in world units, in the units of the drawer's parent.</summary>
    public float GetLocalDeltaY(float worldDeltaY)
    {
        // Subtracting two converted points cancels the parent's position and leaves its scale: 10
        // world units under an unrotated parent scaled by 2 give 5.
        var parent = Rect.ParentRect;
        if (parent == null) return worldDeltaY;
        var world = Rect.LocalToWorldPoint(Vector2Zero);
        var a = parent.WorldToLocalPoint(world);
        var b = parent.WorldToLocalPoint(world + new System.Numerics.Vector2(0, worldDeltaY));
        return b.Y - a.Y;
    }

    private static readonly System.Numerics.Vector2 Vector2Zero = System.Numerics.Vector2.Zero;

    private float Extent => Rect.AnchoredPosition.Y;

    /// <summary>Moves the drawer so the grab point follows the pointer; returns the pointer's distance from the grab point.</summary>
    private float MoveWithPointer(PointerEventData eventData)
    {
        var d = Rect.WorldToLocalPoint(eventData.Position).Y - dragStartYOffSet;
        // Only the extent is clamped, not the returned d: at 780 with a limit of 800, a step of 50
        // stops at 800 yet still counts as 50 on release.
        var extent = MathF.Max(MathF.Min(Extent + d, openPosition), closePosition);
        SetExtent(extent);
        return d;
    }

    private void SetExtent(float value)
    {
        Rect.AnchoredPosition = Rect.AnchoredPosition with { Y = value };
        Rect.SizeDelta = Rect.SizeDelta with { Y = value };
    }

    private void SlideTo(float extent, Event complete)
    {
        openCloseAnimation?.Kill();
        openCloseAnimation = null;
        sizeDeltaAnimation?.Kill();
        var r = Rect;
        sizeDeltaAnimation = Tweens.Size(r, r.SizeDelta with { Y = extent }, openCloseAnimTime);
        Tween? slide = null;
        slide = Tweens.AnchorPos(r, r.AnchoredPosition with { Y = extent }, openCloseAnimTime).OnComplete(() =>
        {
            // Clears the field only if it still holds this slide, and does so before the event, so
            // a listener may start a new one.
            if (openCloseAnimation == slide) openCloseAnimation = null;
            complete.Invoke();
        });
        openCloseAnimation = slide;
    }

    private void StopAnimations()
    {
        sizeDeltaAnimation?.Kill();
        sizeDeltaAnimation = null;
        openCloseAnimation?.Kill();
        openCloseAnimation = null;
    }
}
