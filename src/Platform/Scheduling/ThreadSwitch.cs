using System.Runtime.CompilerServices;

namespace Platform.Scheduling;

/// <summary>
/// An awaitable that moves the rest of an async method to another thread: to a pool thread, or
/// back to the engine's main thread at its next pump. It goes where it says whatever context the
/// awaiting code was on, which a plain task cannot promise (its continuation follows the caller).
/// </summary>
public readonly struct ThreadSwitch
{
    private readonly MainThreadContext? _mainThread;

    /// <summary>A switch to <paramref name="mainThread"/>, or to a pool thread when none.</summary>
    internal ThreadSwitch(MainThreadContext? mainThread) => _mainThread = mainThread;

    public Awaiter GetAwaiter() => new(_mainThread);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly MainThreadContext? _mainThread;

        internal Awaiter(MainThreadContext? mainThread) => _mainThread = mainThread;

        /// <summary>Never done at once: even on the main thread the switch waits for the next pump.</summary>
        public bool IsCompleted => false;

        public void GetResult() { }

        public void OnCompleted(Action continuation)
        {
            if (_mainThread != null) _mainThread.Post(static state => ((Action)state!)(), continuation);
            else ThreadPool.QueueUserWorkItem(static state => state(), continuation, preferLocal: false);
        }

        /// <summary>Async methods flow their own execution context; this only moves the call.</summary>
        public void UnsafeOnCompleted(Action continuation)
        {
            if (_mainThread != null) _mainThread.Post(static state => ((Action)state!)(), continuation);
            else ThreadPool.UnsafeQueueUserWorkItem(static state => state(), continuation, preferLocal: false);
        }
    }
}
