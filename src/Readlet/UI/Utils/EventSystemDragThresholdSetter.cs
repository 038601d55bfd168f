using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Platform.InputSystem;

namespace LUMO.Utils;

/// <summary>
/// Makes the distance a press must travel before it counts as a drag the same physical length on
/// every screen: the input dispatcher's threshold is scaled by the screen's density once, when
/// the component is created, and the component removes itself.
/// </summary>
public class EventSystemDragThresholdSetter : Component
{
    /// <summary>The dispatcher to adjust; none means the engine's own, the only one there is.</summary>
    public EventSystem? eventSystem;
    /// <summary>The threshold on the reference screen; kept apart so that a second scene does not scale it again.</summary>
    public float dragThreshold = 10f;

    protected override void Awake()
    {
        var events = eventSystem ?? Engine.Current.Events;
        events.DragThreshold = MathF.Ceiling(ScreenValues.GetUIPixelDistanceByDPI(dragThreshold));
        Destroy();
    }
}
