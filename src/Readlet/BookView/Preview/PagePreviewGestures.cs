using LUMO.UI;
using Platform.Core;
using Platform.InputSystem;
using Platform.Layout;

namespace LUMO.Readlet;

/// <summary>
/// The page picture's touches: a drag leafs by swiping while the page is shown whole and moves
/// the page once it is zoomed in; the wheel zooms about the pointer. Keeps the zoomed rectangle
/// and the reveal the size of the picture area as the window changes.
/// </summary>
public class PagePreviewGestures : Component
{
    public PointerEventRelay? relay;
    public SwipeObject? swipe;
    public PinchZoomObject? zoom;
    /// <summary>The area the page is shown in (and clipped to).</summary>
    public RectTransform? area;
    /// <summary>Rectangles that take the area's size: the shown picture, the reveal's mask and its picture.</summary>
    public List<RectTransform> sizedToArea = new();

    private bool _panning;
    private System.Numerics.Vector2 _size;

    protected override void Awake()
    {
        if (relay == null) return;
        relay.onPointerDown.AddListener(e => zoom?.OnPressDown(e));
        relay.onPointerUp.AddListener(e => zoom?.OnPressUp(e));
        relay.onBeginDrag.AddListener(OnBeginDrag);
        relay.onDrag.AddListener(OnDrag);
        relay.onEndDrag.AddListener(OnEndDrag);
        relay.onScroll.AddListener(e => zoom?.ZoomAt(e.Position, e.ScrollDelta.Y));
    }

    protected override void LateUpdate()
    {
        if (area == null) return;
        var size = area.rect.size;
        if (size == _size) return;
        _size = size;
        foreach (var t in sizedToArea) t.SizeDelta = size;
        if (zoom != null)
        {
            zoom.SetBorders(-size.X / 2, size.Y / 2, size.X / 2, -size.Y / 2);
            zoom.ResetZoom();
        }
    }

    private void OnBeginDrag(PointerEventData e)
    {
        _panning = zoom is { IsZoomed: true };
        if (!_panning) swipe?.OnDragStart(e);
    }

    private void OnDrag(PointerEventData e)
    {
        if (_panning) zoom?.OnDrag(e);
        else swipe?.OnDragging(e);
    }

    private void OnEndDrag(PointerEventData e)
    {
        if (_panning) zoom?.OnDrag(e);
        else swipe?.OnDragEnd(e);
        _panning = false;
    }
}
