using Platform;

namespace LUMO.Readlet;

/// <summary>Listening that survives repeated set-ups: the listener is removed first, so it is never registered twice.</summary>
public static class EventListening
{
    public static void Listen(this Event e, Action listener)
    {
        e.RemoveListener(listener);
        e.AddListener(listener);
    }

    public static void Listen<T>(this Event<T> e, Action<T> listener)
    {
        e.RemoveListener(listener);
        e.AddListener(listener);
    }
}
