using Platform.Core;
using Platform.Hosting;
using Platform.InputSystem;

namespace Platform.Tests.Input;

/// <summary>Takes every pointer event and writes it, with its own name, into a shared journal.</summary>
public class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Journal { get; set; } = new();
    public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}.Down");
    public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}.Up");
    public void OnPointerClick(PointerEventData e) => Journal.Add($"{Name}.Click");
    public void OnBeginDrag(PointerEventData e) => Journal.Add($"{Name}.BeginDrag");
    public void OnDrag(PointerEventData e) => Journal.Add($"{Name}.Drag");
    public void OnEndDrag(PointerEventData e) => Journal.Add($"{Name}.EndDrag");
    public void OnScroll(PointerEventData e) => Journal.Add($"{Name}.Scroll({e.ScrollDelta.Y})");
}

/// <summary>Only press, release and click.</summary>
public sealed class ClickRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Journal { get; set; } = new();
    public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}.Down");
    public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}.Up");
    public void OnPointerClick(PointerEventData e) => Journal.Add($"{Name}.Click");
}

/// <summary>Drags without a begin or end of its own.</summary>
public sealed class BareDragRecorder : Component, IDragHandler
{
    public List<string> Journal { get; set; } = new();
    public void OnDrag(PointerEventData e) => Journal.Add($"{Name}.Drag");
}

/// <summary>Begins a drag and hands it on at once to <see cref="HandTo"/>, as a nested list does for sideways drags.</summary>
public sealed class HandingOnRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal { get; set; } = new();
    public SceneObject? HandTo { get; set; }
    public void OnBeginDrag(PointerEventData e)
    {
        Journal.Add($"{Name}.BeginDrag");
        Engine.Current.Events.TransferDrag(e, HandTo);
    }
    public void OnDrag(PointerEventData e) => Journal.Add($"{Name}.Drag");
    public void OnEndDrag(PointerEventData e) => Journal.Add($"{Name}.EndDrag");
}
