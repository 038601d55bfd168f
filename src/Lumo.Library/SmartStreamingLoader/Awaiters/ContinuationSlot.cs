namespace LUMO.Library.SmartStreamingLoader.Awaiters;

/// <summary>The one continuation an awaiter holds: run at once when the work is already done, else kept until it is, then run once.</summary>
internal sealed class ContinuationSlot
{
    private Action? _continuation;

    public void Set(bool done, Action continuation)
    {
        if (done)
            continuation();
        else
            _continuation = continuation;
    }

    /// <summary>Runs the kept continuation, if any, and forgets it.</summary>
    public void Resume()
    {
        var action = _continuation;
        _continuation = null;
        action?.Invoke();
    }
}
