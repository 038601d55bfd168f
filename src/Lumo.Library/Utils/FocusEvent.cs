using Platform.Spatial;

namespace LUMO.Library.Utils;

/// <summary>An event whose listeners learn the focus handler and the target that came into or left its focus (none at start).</summary>
public sealed class FocusEvent
{
    private readonly List<Action<LookAtFocusHandler, Transform3D?>> _listeners = new();

    public void AddListener(Action<LookAtFocusHandler, Transform3D?> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<LookAtFocusHandler, Transform3D?> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(LookAtFocusHandler handler, Transform3D? target)
    {
        foreach (var listener in _listeners.ToArray()) listener(handler, target);
    }
}
