using Platform.Core;
using Platform.InputSystem;
using Platform.UI;


namespace LUMO.UI;

/// <summary>
/// A scroll view that tells listeners about every drag and hands a drag to the enclosing scroll
/// view when it runs along that view's axis, so a vertical list inside a horizontal pager lets
/// sideways swipes page. Listeners hear drags handed to the parent as well.
/// </summary>
public class ScrollRectExtended : ScrollView
{
    public readonly OnDragStart onDragStart = new();
    public readonly OnDragging onDragging = new();
    public readonly OnDragEnd onDragEnd = new();
    /// <summary>Raised after the wheel moved the content.</summary>
    public readonly Event<PointerEventData> onScrolled = new();
    /// <summary>The nearest enclosing scroll view; found at start when the scene leaves it unset.</summary>
    public ScrollView? parentScrollRect;
    /// <summary>The running drag belongs to the parent.</summary>
    public bool sendEventsToParent;

    protected override void Start()
    {
        base.Start();
        if (parentScrollRect != null) return;
        for (var o = Owner.Parent; o != null; o = o.Parent)
            if (o.GetComponent<ScrollView>() is { } view)
            {
                parentScrollRect = view;
                break;
            }
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        // The way travelled since the press decides, not the last step alone: a slow mouse
        // crosses the drag threshold with one-pixel steps that say little about the direction.
        var travel = e.Position - e.PressPosition;
        var dx = MathF.Abs(travel.X);
        var dy = MathF.Abs(travel.Y);
        var parent = parentScrollRect;
        sendEventsToParent = parent != null &&
            ((parent.Horizontal && Vertical && dx > dy) || (parent.Vertical && Horizontal && dx < dy));
        if (sendEventsToParent) parent!.OnBeginDrag(e);
        else base.OnBeginDrag(e);
        onDragStart.Invoke(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (sendEventsToParent && parentScrollRect != null) parentScrollRect.OnDrag(e);
        else base.OnDrag(e);
        onDragging.Invoke(e);
    }

    public override void OnScroll(PointerEventData e)
    {
        base.OnScroll(e);
        onScrolled.Invoke(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        if (sendEventsToParent && parentScrollRect != null)
        {
            sendEventsToParent = false;
            parentScrollRect.OnEndDrag(e);
        }
        else base.OnEndDrag(e);
        onDragEnd.Invoke(e);
    }
}
