using Platform.Hosting;

namespace Platform.Scheduling;

/// <summary>
/// Awaitable waits on the engine's frame loop. Awaited on the main thread, code resumes on the main
/// thread (the engine installs <see cref="MainThreadContext"/>).
/// </summary>
public static class Awaitable
{
    /// <summary>Completes in the next frame's scheduled-work step.</summary>
    public static Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        Engine.Current.Scheduler.NextFrame(() => tcs.TrySetResult());
        return tcs.Task;
    }

    /// <summary>Completes after this frame's layout and draw.</summary>
    public static Task EndOfFrame()
    {
        var tcs = new TaskCompletionSource();
        Engine.Current.Scheduler.EndOfFrame(() => tcs.TrySetResult());
        return tcs.Task;
    }

    /// <summary>Completes once the given engine seconds have passed.</summary>
    public static Task Seconds(float seconds, bool realTime = false, CancellationToken cancel = default)
    {
        var tcs = new TaskCompletionSource();
        var call = Engine.Current.Scheduler.Delay(() => tcs.TrySetResult(), seconds, realTime);
        if (cancel.CanBeCanceled)
            cancel.Register(() => { call.Cancel(); tcs.TrySetCanceled(cancel); });
        return tcs.Task;
    }

    /// <summary>Moves the rest of an async method to a pool thread.</summary>
    public static ThreadSwitch BackgroundThread() => new(null);

    /// <summary>Returns to the main thread (at the next pump) from anywhere.</summary>
    public static ThreadSwitch MainThread() => new(Engine.Current.MainThread);

    /// <summary>Completes when <paramref name="condition"/> holds, checked once per frame.</summary>
    public static async Task Until(Func<bool> condition)
    {
        while (!condition()) await NextFrame();
    }
}
