using Platform.Core;
using Platform.InputSystem;


namespace LUMO.UI;

/// <summary>
/// Hands an object's pointer events to whoever the scene binds to them: press, release, click
/// and the three steps of a drag. Used where a component acts on another object's touches
/// (the drawer's strap, the page picture).
/// </summary>
public sealed class PointerEventRelay : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public Event<PointerEventData> onPointerDown { get; } = new();
    public Event<PointerEventData> onPointerUp { get; } = new();
    public Event<PointerEventData> onClick { get; } = new();
    public Event<PointerEventData> onBeginDrag { get; } = new();
    public Event<PointerEventData> onDrag { get; } = new();
    public Event<PointerEventData> onEndDrag { get; } = new();
    public Event<PointerEventData> onScroll { get; } = new();

    public void OnPointerDown(PointerEventData e) => onPointerDown.Invoke(e);
    public void OnPointerUp(PointerEventData e) => onPointerUp.Invoke(e);
    public void OnPointerClick(PointerEventData e) => onClick.Invoke(e);
    public void OnBeginDrag(PointerEventData e) => onBeginDrag.Invoke(e);
    public void OnDrag(PointerEventData e) => onDrag.Invoke(e);
    public void OnEndDrag(PointerEventData e) => onEndDrag.Invoke(e);
    public void OnScroll(PointerEventData e) => onScroll.Invoke(e);
}
