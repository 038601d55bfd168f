using LUMO.Library.Events;
using LUMO.Library.SmartStreamingLoader.Awaiters;
using Platform.Logging;

namespace LUMO.Library.SmartStreamingLoader;

/// <summary>
/// Downloads one element at a time, newest request first (a repeated request moves to the front),
/// and announces every finished element, successful or not. It never touches the cache: its loader
/// listens to <see cref="OnDownloadComplete"/> first and hands each element on. Main thread.
/// </summary>
internal sealed class SmartStreamingQueue
{
    public CacheMode cacheMode = CacheMode.RamPool;
    private readonly List<DownloadElement> _downloadQueue = new();
    private readonly List<DownloadElement> _downloadedItems = new();
    private DownloadElement? _currentElement;
    private bool _isDownloading;
    public readonly DownloadElementEvent OnDownloadComplete = new();
    public readonly StringEvent OnNewActivity = new();

    public bool IsDownloading => _isDownloading;

    /// <summary>Enqueues the URI at the front, or moves its waiting element there (keeping its first media type and mode).</summary>
    public void Add(string uri, DownloadMediaType mediaType, bool onlyCacheInRam)
    {
        if (IsElementBeingDownloaded(uri) || IsElementDownloaded(uri))
            return;
        var index = IndexOf(_downloadQueue, uri);
        if (index >= 0)
        {
            OnNewActivity.Invoke("Raise priority in queue: " + uri);
            var waiting = _downloadQueue[index];
            _downloadQueue.RemoveAt(index);
            _downloadQueue.Insert(0, waiting);
            return;
        }
        OnNewActivity.Invoke("Add to queue: " + uri);
        _downloadQueue.Insert(0, new DownloadElement(uri, mediaType, onlyCacheInRam ? CacheMode.RamPool : cacheMode));
    }

    /// <summary>Starts the download loop, which runs until the queue is empty. Only while not <see cref="IsDownloading"/>.</summary>
    public void Download() => _ = RunLoop();

    /// <summary>Completes when the URI's element has finished; at once for a URI the queue does not hold.</summary>
    public async Task WaitForDownload(string uri)
    {
        if (!IsElementBeingDownloaded(uri) && !IsElementInQueue(uri))
            return;
        var awaiter = new SmartStreamingQueueSingleDownloadAwaiter(this, uri);
        if (!awaiter.IsCompleted)
            await awaiter;
    }

    /// <summary>Hands a finished element over: it leaves the list of finished elements.</summary>
    public DownloadElement Take(DownloadElement downloadElement)
    {
        _downloadedItems.Remove(downloadElement);
        return downloadElement;
    }

    public float GetProgressOf(string uri)
    {
        if (IsElementBeingDownloaded(uri))
            return _currentElement!.GetProgress();
        if (IsElementInQueue(uri))
            return 0f;
        return IsElementDownloaded(uri) ? 1f : 0f;
    }

    public bool IsElementInQueue(string uri) => IndexOf(_downloadQueue, uri) >= 0;

    public bool IsElementDownloaded(string uri) => IndexOf(_downloadedItems, uri) >= 0;

    public bool IsElementBeingDownloaded(string uri) => _currentElement != null && string.Equals(_currentElement.URI, uri, StringComparison.Ordinal);

    private async Task RunLoop()
    {
        OnNewActivity.Invoke("Start downloading queue");
        _isDownloading = true;
        try
        {
            while (_downloadQueue.Count > 0)
            {
                var element = _downloadQueue[0];
                _downloadQueue.RemoveAt(0);
                _currentElement = element;
                OnNewActivity.Invoke("Downloading: " + element.URI);
                try
                {
                    await element.Download();
                }
                catch (Exception e)
                {
                    // A transfer that cannot even start ends as a failed element, so the loop moves on.
                    Log.Error($"Download of {element.URI} failed: {e.Message}");
                }
                OnNewActivity.Invoke("Finish downloading: " + element.URI);
                _downloadedItems.Add(element);
                // Let go of the element before announcing it: waiting callers resume inside the
                // announcement, and one that asks for the URI again must find it finished, not
                // current, or it would wait for a second end of this transfer that never comes.
                _currentElement = null;
                try
                {
                    OnDownloadComplete.Invoke(element);
                }
                catch (Exception e)
                {
                    // A listener's failure must not strand the elements still waiting.
                    Log.Error($"A listener of the finished download {element.URI} failed: {e}");
                }
            }
        }
        finally
        {
            _currentElement = null;
            _isDownloading = false;
        }
        OnNewActivity.Invoke("Finish downloading queue");
    }

    private static int IndexOf(List<DownloadElement> list, string uri) =>
        list.FindIndex(e => string.Equals(e.URI, uri, StringComparison.Ordinal));
}
