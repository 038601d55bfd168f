using System.Runtime.CompilerServices;

namespace LUMO.Library.SmartStreamingLoader.Awaiters;

/// <summary>
/// Waits for one URI's element to finish in its queue. It finalizes once, on the first finished
/// element of that URI, and then stops listening; the continuation runs on the main thread.
/// </summary>
public sealed class SmartStreamingQueueSingleDownloadAwaiter : INotifyCompletion
{
    private readonly SmartStreamingQueue _queue;
    private readonly string _uriToWaitFor;
    private readonly ContinuationSlot _continuation = new();
    private bool _waitTaskIsFinalized;

    internal SmartStreamingQueueSingleDownloadAwaiter(SmartStreamingQueue queue, string uriToWaitFor)
    {
        _queue = queue;
        _uriToWaitFor = uriToWaitFor;
        _queue.OnDownloadComplete.Listen(OnDownloadComplete);
        if (IsCompleted)
            FinalizeWait();
    }

    public SmartStreamingQueueSingleDownloadAwaiter GetAwaiter() => this;

    public bool IsCompleted => _waitTaskIsFinalized || _queue.IsElementDownloaded(_uriToWaitFor);

    /// <summary>Stores the one continuation (replacing an earlier one); after finalizing it runs at once.</summary>
    public void OnCompleted(Action continuation) => _continuation.Set(_waitTaskIsFinalized, continuation);

    public void GetResult()
    {
    }

    private void OnDownloadComplete(DownloadElement element)
    {
        if (string.Equals(element.URI, _uriToWaitFor, StringComparison.Ordinal))
            FinalizeWait();
    }

    private void FinalizeWait()
    {
        if (_waitTaskIsFinalized)
            return;
        _waitTaskIsFinalized = true;
        _queue.OnDownloadComplete.RemoveListener(OnDownloadComplete);
        _continuation.Resume();
    }
}
