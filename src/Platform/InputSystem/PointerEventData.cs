using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Platform.InputSystem;

/// <summary>What a pointer event handler learns: positions in window pixels (y up) and the objects involved.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public int Button { get; internal set; }
    /// <summary>The object under the pointer (the hit graphic's object).</summary>
    public SceneObject? Target { get; internal set; }
    public SceneObject? PointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; set; }
    /// <summary>Set false by a potential-drag handler to start dragging at once.</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; set; }
}
