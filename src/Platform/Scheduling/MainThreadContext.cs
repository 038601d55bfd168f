using Platform.Logging;
using System.Collections.Concurrent;

namespace Platform.Scheduling;

/// <summary>
/// The main thread's synchronization context: work posted from any thread runs at the next pump,
/// once per frame, so an <c>await</c> in engine code resumes on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> _queue = new();

    public int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        // Work finished on another thread must not wait for an input event to be seen.
        Posted?.Invoke();
    }

    /// <summary>Called after each post, on the posting thread.</summary>
    internal Action? Posted { get; set; }

    internal bool HasWork => !_queue.IsEmpty;

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) d(state);
        else throw new InvalidOperationException("Send from another thread would block the main thread; use Post.");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; work posted while pumping waits for the next frame.</summary>
    /// <returns>Whether any work ran.</returns>
    internal bool Pump()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try { item.callback(item.state); }
            catch (Exception e) { Log.Error($"Posted work failed: {e}"); }
        }
        return count > 0;
    }

    internal void Clear() => _queue.Clear();
}
