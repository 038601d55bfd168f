using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;
using Platform.UI;

namespace Platform.InputSystem;

/// <summary>
/// Delivers the mouse as a pointer to the UI: raycast top-most first (fade groups and masks
/// honoured), bubbling to the nearest handler. Pairing: a release follows every press that was
/// delivered; drag and drag-end go only to the receiver of drag-start; no click after a drag.
/// </summary>
public sealed class EventSystem
{
    private readonly Engine _engine;
    private PointerEventData? _current;

    internal EventSystem(Engine engine) => _engine = engine;

    /// <summary>Pointer travel in pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>The press being tracked, or none.</summary>
    public PointerEventData? CurrentPress => _current;
    public bool IsPointerDown => _current != null;
    /// <summary>The control under the mouse (or the one held, during a press), or none. Set on the main thread each frame.</summary>
    public Selectable? Hovered { get; private set; }
    /// <summary>Whether the pointer stands over a control that a click would work: desktops then show the hand pointer.</summary>
    public bool OverClickable => Hovered is { } h && h.IsInteractable();

    internal void Process()
    {
        var input = _engine.Input;
        var pos = input.MousePosition;
        if (input.WheelDelta != 0) DeliverScroll(pos, input.WheelDelta);
        if (input.GetMouseButtonDown(0)) Press(pos);
        if (_current != null && !input.GetMouseButtonDown(0)) Move(pos);
        if (input.GetMouseButtonUp(0)) Release(pos);
        Hover(input.PointerPresent ? pos : null);
    }

    // A held control stays hovered while the pointer is pressed on it, as desktops do; a drag
    // (of a list, say) hovers nothing.
    private void Hover(Vector2? pos)
    {
        var hovered = _current is { } press ? (press.Dragging ? null : On<Selectable>(press.PointerPress))
            : pos is { } p ? FindHandler<Selectable>(Raycast(p)) : null;
        if (hovered is { IsDestroyed: true }) hovered = null;
        if (hovered == Hovered) return;
        if (Hovered != null) Hovered.IsHovered = false;
        Hovered = hovered;
        if (hovered != null) hovered.IsHovered = true;
    }

    /// <summary>The object of the top-most raycast target at a window point (y up), or none.</summary>
    public SceneObject? Raycast(Vector2 point)
    {
        var canvases = _engine.Canvases.InDrawOrder;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            // Nested canvases are hit through their root, as they are drawn.
            if (canvases[i].Owner.Parent != null) continue;
            var hit = HitNode(canvases[i].Owner, point);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The nearest component of type T on the object or its parents.</summary>
    public static T? FindHandler<T>(SceneObject? obj) where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
            if (On<T>(o) is { } handler) return handler;
        return null;
    }

    /// <summary>The first enabled component of type T on exactly this object, or none.</summary>
    private static T? On<T>(SceneObject? obj) where T : class
    {
        if (obj == null) return null;
        foreach (var c in obj.ComponentList)
            if (c is T handler && c.IsActiveAndEnabled) return handler;
        return null;
    }

    private static SceneObject? HitNode(SceneObject obj, Vector2 point)
    {
        if (!obj.ActiveSelf) return null;
        var hasMask = false;
        foreach (var c in obj.ComponentList)
        {
            if (c is FadeGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }) return null;
            if (c is RectMask { IsActiveAndEnabled: true }) hasMask = true;
        }
        if (hasMask && !obj.Transform.ContainsWorldPoint(point)) return null;
        var children = obj.ChildList;
        // Children whose whole subtree lies away from the point cannot be hit.
        var near = default(Rect);
        var culls = children.Count > 0 && obj.Transform.TryGetChildPoint(point, out near);
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (culls && children[i].Transform.IsOutside(near)) continue;
            var hit = HitNode(children[i], point);
            if (hit != null) return hit;
        }
        foreach (var c in obj.ComponentList)
            if (c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } && obj.Transform.ContainsWorldPoint(point))
                return obj;
        return null;
    }

    private void Press(Vector2 pos)
    {
        var target = Raycast(pos);
        var e = new PointerEventData { Position = pos, PressPosition = pos, Target = target, EligibleForClick = true };
        _current = e;
        var down = FindHandler<IPointerDownHandler>(target);
        var click = FindHandler<IPointerClickHandler>(target);
        e.PointerPress = (down as Component)?.Owner ?? (click as Component)?.Owner;
        Deliver(down, e, static (h, ev) => h.OnPointerDown(ev));
        var drag = FindHandler<IDragHandler>(target);
        e.PointerDrag = (drag as Component)?.Owner;
        if (e.PointerDrag != null)
            Deliver(On<IInitializePotentialDragHandler>(e.PointerDrag), e, static (h, ev) => h.OnInitializePotentialDrag(ev));
    }

    private void Move(Vector2 pos)
    {
        var e = _current!;
        e.Delta = pos - e.Position;
        e.Position = pos;
        e.Target = Raycast(pos);
        if (e.PointerDrag == null) return;
        if (!e.Dragging)
        {
            if (e.UseDragThreshold && Vector2.Distance(pos, e.PressPosition) < DragThreshold) return;
            e.Dragging = true;
            e.EligibleForClick = false;
            // The drag family goes to the dragging object alone: a handler further up would get a
            // begin-drag without the drags that follow it.
            Deliver(On<IBeginDragHandler>(e.PointerDrag), e, static (h, ev) => h.OnBeginDrag(ev));
            // A begin-drag handler may hand the drag to another object (an enclosing scroll view).
        }
        if (e.PointerDrag != null && e.Delta != Vector2.Zero)
            Deliver(On<IDragHandler>(e.PointerDrag), e, static (h, ev) => h.OnDrag(ev));
    }

    private void Release(Vector2 pos)
    {
        var e = _current;
        if (e == null) return;
        _current = null;
        e.Position = pos;
        e.Target = Raycast(pos);
        if (e.PointerPress != null)
            Deliver(On<IPointerUpHandler>(e.PointerPress), e, static (h, ev) => h.OnPointerUp(ev));
        if (e.EligibleForClick && e.PointerPress != null)
        {
            var clickHere = FindHandler<IPointerClickHandler>(e.Target);
            if (clickHere is Component c && c.Owner == e.PointerPress) Deliver(clickHere, e, static (h, ev) => h.OnPointerClick(ev));
        }
        if (e.Dragging && e.PointerDrag != null)
            Deliver(On<IEndDragHandler>(e.PointerDrag), e, static (h, ev) => h.OnEndDrag(ev));
        e.Dragging = false;
    }

    /// <summary>Hands the current drag to another object, which gets begin-drag at once.</summary>
    public void TransferDrag(PointerEventData e, SceneObject? newReceiver)
    {
        e.PointerDrag = newReceiver;
        if (newReceiver != null && e.Dragging)
        {
            Deliver(On<IInitializePotentialDragHandler>(newReceiver), e, static (h, ev) => h.OnInitializePotentialDrag(ev));
            Deliver(On<IBeginDragHandler>(newReceiver), e, static (h, ev) => h.OnBeginDrag(ev));
        }
    }

    private void DeliverScroll(Vector2 pos, float delta)
    {
        var target = Raycast(pos);
        var handler = FindHandler<IScrollHandler>(target);
        Deliver(handler, new PointerEventData { Position = pos, Target = target, ScrollDelta = new Vector2(0, delta) }, static (h, ev) => h.OnScroll(ev));
    }

    /// <summary>
    /// A handler that throws (a click listener's bug) is logged; the press is still tracked and
    /// released, and the frame goes on, as it does for a failing Update.
    /// </summary>
    private static void Deliver<T>(T? handler, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (handler == null) return;
        try { call(handler, e); }
        catch (Exception ex) { Log.Error($"{handler.GetType().Name} failed on a pointer event: {ex}"); }
    }
}
