namespace Platform.Core;

/// <summary>
/// An event with a listener list, raised synchronously in registration order. Listeners added or
/// removed while it is raised take effect from the next raise. Main thread only.
/// </summary>
public class Event
{
    // Replaced, never changed in place, so a raise walks the list as it was when it began
    // without copying it (scroll views and sliders raise theirs every frame).
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;
    public void AddListener(Action listener) => _listeners = ListenerArray.With(_listeners, listener);

    /// <summary>
    /// Adds <paramref name="listener"/> after removing it if it is registered already, so a set-up
    /// that runs again never registers the same listener twice; the listener moves to the end of the
    /// order. Main thread only.
    /// </summary>
    public void Listen(Action listener) => _listeners = ListenerArray.With(ListenerArray.Without(_listeners, listener), listener);

    public void RemoveListener(Action listener) => _listeners = ListenerArray.Without(_listeners, listener);
    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        foreach (var listener in _listeners) listener();
    }
}

/// <summary>An event whose listeners take one argument; see <see cref="Event"/>.</summary>
public class Event<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;
    public void AddListener(Action<T> listener) => _listeners = ListenerArray.With(_listeners, listener);

    /// <summary>Adds <paramref name="listener"/> without ever registering it twice; see <see cref="Event.Listen"/>.</summary>
    public void Listen(Action<T> listener) => _listeners = ListenerArray.With(ListenerArray.Without(_listeners, listener), listener);

    public void RemoveListener(Action<T> listener) => _listeners = ListenerArray.Without(_listeners, listener);
    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        foreach (var listener in _listeners) listener(value);
    }
}

internal static class ListenerArray
{
    public static TDelegate[] With<TDelegate>(TDelegate[] listeners, TDelegate listener) => [.. listeners, listener];

    /// <summary>Without the first listener equal to <paramref name="listener"/>; the same array when there is none.</summary>
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        var index = Array.IndexOf(listeners, listener);
        if (index < 0) return listeners;
        return [.. listeners.AsSpan(0, index), .. listeners.AsSpan(index + 1)];
    }
}
