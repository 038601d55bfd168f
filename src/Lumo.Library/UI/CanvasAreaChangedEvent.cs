namespace LUMO.Library.UI;

/// <summary>An event whose listeners learn whether the scale changed and whether the orientation changed.</summary>
public sealed class CanvasAreaChangedEvent
{
    private readonly List<Action<bool, bool>> _listeners = new();

    public void AddListener(Action<bool, bool> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<bool, bool> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(bool scaleChanged, bool orientationChanged)
    {
        foreach (var listener in _listeners.ToArray()) listener(scaleChanged, orientationChanged);
    }
}
