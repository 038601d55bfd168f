using Platform.Assets;
using Platform.Audio;
using Platform.Imaging;
using Platform.Logging;

namespace LUMO.Library.SmartStreamingLoader;

/// <summary>
/// The streaming download service: answers a URI from the cache when it can, otherwise downloads it
/// through the one-at-a-time queue (newest request first) and then answers from the cache. Every
/// result is delivered on the main thread; a failed download gives an empty result, not an error.
/// </summary>
public sealed class SmartStreamingLoader
{
    private CacheMode _cacheMode = CacheMode.RamPool;
    public bool logActivity;
    private readonly SmartStreamingCache _cache;
    private readonly SmartStreamingQueue _queue;
    // URIs whose last transfer arrived whole, so a read that then fails is a neighbour's doing, worth one more fetch.
    private readonly HashSet<string> _lastDownloadSucceeded = new(StringComparer.Ordinal);

    public SmartStreamingLoader()
    {
        _cache = new SmartStreamingCache();
        _queue = new SmartStreamingQueue();
        // First on the queue's event, so a finished element is in the cache before any waiting caller resumes.
        _queue.OnDownloadComplete.Listen(OnDownloadComplete);
        _queue.OnNewActivity.Listen(LogActivity);
        _cache.OnNewActivity.Listen(LogActivity);
    }

    /// <summary>The cache mode of the service, also of its cache and queue.</summary>
    public CacheMode CacheMode
    {
        get => _cacheMode;
        set
        {
            _cacheMode = value;
            _cache.cacheMode = value;
            _queue.cacheMode = value;
        }
    }

    /// <summary>The cache folder used in <see cref="CacheMode.Persistent"/> mode.</summary>
    public static string PersistentCachePath => SmartStreamingCache.PERSISTENT_TEMP_PATH;

    public async Task<string?> LoadText(string uri, bool onlyCacheInRam = false) =>
        (await LoadFile(uri, DownloadMediaType.Text, onlyCacheInRam))?.text;

    public async Task<byte[]?> LoadRawBytesOfFile(string uri, bool onlyCacheInRam = false) =>
        (await LoadFile(uri, DownloadMediaType.Bytes, onlyCacheInRam))?.bytes;

    public async Task<Texture2D?> LoadTexture(string uri, bool onlyCacheInRam = false) =>
        (await LoadFile(uri, DownloadMediaType.Texture, onlyCacheInRam))?.texture;

    public async Task<AudioClip?> LoadAudioClip(string uri, bool onlyCacheInRam = false) =>
        (await LoadFile(uri, DownloadMediaType.Audio, onlyCacheInRam))?.audioClip;

    public async Task<AssetPackage?> LoadAssetPackage(string uri, bool onlyCacheInRam = false) =>
        (await LoadFile(uri, DownloadMediaType.AssetPackage, onlyCacheInRam))?.assetPackage;

    public async Task<List<string?>> LoadManyTexts(IEnumerable<string> uris, bool onlyCacheInRam = false) =>
        (await LoadFiles(uris, DownloadMediaType.Text, onlyCacheInRam)).ConvertAll(e => e?.text);

    public async Task<List<byte[]?>> LoadRawBytesOfManyFiles(IEnumerable<string> uris, bool onlyCacheInRam = false) =>
        (await LoadFiles(uris, DownloadMediaType.Bytes, onlyCacheInRam)).ConvertAll(e => e?.bytes);

    public async Task<List<Texture2D?>> LoadManyTextures(IEnumerable<string> uris, bool onlyCacheInRam = false) =>
        (await LoadFiles(uris, DownloadMediaType.Texture, onlyCacheInRam)).ConvertAll(e => e?.texture);

    public async Task<List<AudioClip?>> LoadManyAudioClips(IEnumerable<string> uris, bool onlyCacheInRam = false) =>
        (await LoadFiles(uris, DownloadMediaType.Audio, onlyCacheInRam)).ConvertAll(e => e?.audioClip);

    public async Task<List<AssetPackage?>> LoadManyAssetPackages(IEnumerable<string> uris, bool onlyCacheInRam = false) =>
        (await LoadFiles(uris, DownloadMediaType.AssetPackage, onlyCacheInRam)).ConvertAll(e => e?.assetPackage);

    /// <summary>Empties the memory pool and, in persistent mode unless <paramref name="keepPersistentFiles"/>, deletes the cache folder.</summary>
    public void CleanUp(bool keepPersistentFiles = false)
    {
        LogActivity("Clean up");
        _cache.ClearPool();
        if (!keepPersistentFiles && _cacheMode == CacheMode.Persistent)
            _cache.ClearPersistentData();
    }

    /// <summary>1 for a URI that is cached and not being fetched again, else the queue's progress of it.</summary>
    public float GetProgressOf(string uri)
    {
        if (_cacheMode == CacheMode.RamPool && _cache.Contains(uri))
            return 1f;
        if (_cacheMode == CacheMode.Persistent && !_queue.IsElementInQueue(uri) && !_queue.IsElementBeingDownloaded(uri) && _cache.Contains(uri))
            return 1f;
        return _queue.GetProgressOf(uri);
    }

    private async Task<DownloadElement?> LoadFile(string uri, DownloadMediaType mediaType, bool onlyCacheInRam)
    {
        ArgumentNullException.ThrowIfNull(uri);
        LogActivity("Request file: " + uri);
        // A file still being written in persistent mode must not be read: wait for its transfer.
        if (_cache.Contains(uri) && !_queue.IsElementBeingDownloaded(uri))
        {
            LogActivity("Found in cache: " + uri);
            var cached = await _cache.GetFile(uri, mediaType);
            if (cached != null && cached.DownloadMediaType != mediaType)
                throw new ArgumentException("Requested media type does not match cached file.", uri);
            if (!IsDroppedFromCache(uri, cached))
            {
                LogActivity("Finish file: " + uri);
                return cached;
            }
        }
        DownloadElement? element = null;
        // A process sharing the cache folder may replace or drop the file between its arrival and
        // its read: then it is fetched once more rather than the load being lost.
        for (var round = 0; round < 2; round++)
        {
            _queue.Add(uri, mediaType, onlyCacheInRam);
            if (!_queue.IsDownloading)
                _queue.Download();
            await _queue.WaitForDownload(uri);
            element = await _cache.GetFile(uri, mediaType);
            if (element?.IsMediaLoaded() == true || _cacheMode != CacheMode.Persistent || onlyCacheInRam || !_lastDownloadSucceeded.Remove(uri))
                break;
        }
        LogActivity("Finish file: " + uri);
        return element;
    }

    private async Task<List<DownloadElement?>> LoadFiles(IEnumerable<string> uris, DownloadMediaType mediaType, bool onlyCacheInRam)
    {
        ArgumentNullException.ThrowIfNull(uris);
        var list = uris.ToList();
        var waits = new List<Task>();
        var found = new List<int>();
        for (var i = 0; i < list.Count; i++)
        {
            var uri = list[i];
            LogActivity("Request file: " + uri);
            if (_cache.Contains(uri) && !_queue.IsElementBeingDownloaded(uri))
            {
                LogActivity("Found in cache: " + uri);
                found.Add(i);
                continue;
            }
            _queue.Add(uri, mediaType, onlyCacheInRam);
            waits.Add(_queue.WaitForDownload(uri));
        }
        if (!_queue.IsDownloading)
            _queue.Download();
        await Task.WhenAll(waits);
        var results = new List<DownloadElement?>(list.Count);
        foreach (var uri in list)
            results.Add(await _cache.GetFile(uri, mediaType));
        var dropped = found.Where(i => IsDroppedFromCache(list[i], results[i])).ToList();
        if (dropped.Count > 0)
        {
            // Cache files that proved broken when read were removed; fetch those once more.
            waits.Clear();
            foreach (var i in dropped)
            {
                _queue.Add(list[i], mediaType, onlyCacheInRam);
                waits.Add(_queue.WaitForDownload(list[i]));
            }
            if (!_queue.IsDownloading)
                _queue.Download();
            await Task.WhenAll(waits);
            foreach (var i in dropped)
                results[i] = await _cache.GetFile(list[i], mediaType);
        }
        LogActivity("Finish files");
        return results;
    }

    /// <summary>
    /// Whether a persistent cache file that counted as cached could not be handed out: it proved
    /// broken when read and was removed, or a neighbour process replaced it meanwhile.
    /// </summary>
    private bool IsDroppedFromCache(string uri, DownloadElement? element) =>
        _cacheMode == CacheMode.Persistent && element?.IsMediaLoaded() != true;

    private void OnDownloadComplete(DownloadElement downloadElement)
    {
        if (downloadElement.Succeeded)
            _lastDownloadSucceeded.Add(downloadElement.URI);
        _queue.Take(downloadElement);
        _ = AddToCache(downloadElement);
    }

    private async Task AddToCache(DownloadElement element)
    {
        try
        {
            await _cache.Add(element);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A waiting caller reads the file again and hears of the failure there.
            Log.Error($"Cache file of {element.URI} could not be read: {e.Message}");
        }
    }

    private void LogActivity(string activity)
    {
        if (logActivity)
            Log.Info(activity);
    }
}
