using LUMO.Library.Events;
using LUMO.Library.SmartStreamingLoader.Awaiters;
using Platform.Imaging;
using Platform.Storage;

namespace LUMO.Library.SmartStreamingLoader;

/// <summary>
/// The two-level cache of the streaming service: a memory pool of loaded elements by URI and, in
/// <see cref="CacheMode.Persistent"/> mode, the cache folder with one body file per URI, decoded on
/// demand. Loads of the same file share one read. Main thread.
/// </summary>
internal sealed class SmartStreamingCache
{
    public const string FolderName = "smartStreamingCache";

    public CacheMode cacheMode = CacheMode.RamPool;
    private readonly Dictionary<string, DownloadElement> _ramPool = new(StringComparer.Ordinal);
    public readonly StringEvent OnNewActivity = new();
    private readonly Dictionary<string, Task<DownloadElement?>> _asyncLoadTasks = new(StringComparer.Ordinal);
    // Cache files whose content matched their record in this process, as they were then: not hashed again until they change.
    private readonly Dictionary<string, (long Length, DateTime Written, string Hash)> _verified = new(StringComparer.Ordinal);

    /// <summary>
    /// The cache folder in the platform's cache folder (on the desktop a cache belongs where the
    /// system may clear it, not among the reader's books); under <c>--data-dir</c> that is the data folder.
    /// </summary>
    public static string PERSISTENT_TEMP_PATH => Path.Combine(DataFolders.CachePath, FolderName);

    /// <summary>
    /// A valid pool entry, or in persistent mode the URI's body there whole. A persistent service
    /// also pools what a load asked to keep in memory only, and that must count as cached too, or
    /// such a URI would be fetched again on every load.
    /// </summary>
    public bool Contains(string uri) =>
        IsValidInPool(uri) || (cacheMode == CacheMode.Persistent && CacheFiles.IsIntact(DownloadElement.GetHashString(uri)));

    /// <summary>Takes a finished download into the pool; a persistent one is first decoded from its file.</summary>
    public async Task Add(DownloadElement downloadElement)
    {
        var element = downloadElement;
        if (element.CacheMode == CacheMode.Persistent)
        {
            var downloaded = element.DownloadedFile;
            element.DownloadedFile = null;
            var loaded = await GetElementFromPersistentFolder(element.URI, element.DownloadMediaType, downloaded);
            if (loaded == null)
                return;
            element = loaded;
        }
        if (CanPool(element))
        {
            OnNewActivity.Invoke("Add to cache pool: " + element.URI);
            _ramPool[element.URI] = element;
        }
    }

    /// <summary>The pool's element, else (persistent) one decoded from the cache file, else none.</summary>
    public async Task<DownloadElement?> GetFile(string uri, DownloadMediaType mediaType)
    {
        if (IsValidInPool(uri))
        {
            OnNewActivity.Invoke("Load from cache pool: " + uri);
            return _ramPool[uri];
        }
        if (cacheMode != CacheMode.Persistent)
            return null;
        var element = await GetElementFromPersistentFolder(uri, mediaType);
        if (element != null && CanPool(element))
            _ramPool[uri] = element;
        return element;
    }

    /// <summary>Empties the pool; pooled asset packages are unloaded, keeping what was loaded from them.</summary>
    public void ClearPool()
    {
        foreach (var element in _ramPool.Values)
            if (element.DownloadMediaType == DownloadMediaType.AssetPackage)
                element.assetPackage?.Unload(false);
        _ramPool.Clear();
    }

    /// <summary>Deletes the cache folder with every file in it, if it exists.</summary>
    public void ClearPersistentData()
    {
        if (Directory.Exists(PERSISTENT_TEMP_PATH))
            Directory.Delete(PERSISTENT_TEMP_PATH, recursive: true);
    }

    private bool IsValidInPool(string uri)
    {
        if (!_ramPool.TryGetValue(uri, out var element))
            return false;
        if (element.IsMediaLoaded())
            return true;
        _ramPool.Remove(uri);
        return false;
    }

    // An existing valid entry wins over a new element.
    private bool CanPool(DownloadElement element) =>
        !IsValidInPool(element.URI) && !_ramPool.ContainsKey(element.URI) && !_ramPool.ContainsValue(element);

    /// <param name="downloaded">A fresh body in its download file: read from there (callers asking meanwhile share it), then put in place.</param>
    private async Task<DownloadElement?> GetElementFromPersistentFolder(string uri, DownloadMediaType mediaType, string? downloaded = null)
    {
        OnNewActivity.Invoke("Load from temp folder: " + uri);
        if (downloaded != null || !_asyncLoadTasks.TryGetValue(uri, out var load))
        {
            load = LoadFileFromPersistentFolder(uri, mediaType, downloaded);
            _asyncLoadTasks[uri] = load;
        }
        try
        {
            return await load;
        }
        finally
        {
            if (_asyncLoadTasks.TryGetValue(uri, out var recorded) && recorded == load)
                _asyncLoadTasks.Remove(uri);
        }
    }

    private async Task<DownloadElement?> LoadFileFromPersistentFolder(string uri, DownloadMediaType mediaType, string? downloaded)
    {
        var fileName = DownloadElement.GetHashString(uri);
        var element = await DecodeFile(uri, mediaType, downloaded);
        if (downloaded != null)
        {
            // Only a body that decoded is put in place for later runs and neighbours.
            if (element?.IsMediaLoaded() == true)
                CacheFiles.Publish(fileName, downloaded);
            else
                CacheFiles.DeleteQuietly(downloaded);
        }
        return element;
    }

    private async Task<DownloadElement?> DecodeFile(string uri, DownloadMediaType mediaType, string? downloaded)
    {
        var fileName = DownloadElement.GetHashString(uri);
        var path = downloaded ?? CacheFiles.BodyPath(fileName);
        OnNewActivity.Invoke("Load from file: " + path);
        var element = new DownloadElement(uri, mediaType, cacheMode);
        // Pictures, bytes and texts are checked in the very bytes that are handed out; sound and
        // packages are read by the platform from the file, checked just before. A fresh download
        // is this load's own file and needs no check.
        var inMemory = mediaType is DownloadMediaType.Bytes or DownloadMediaType.Texture or DownloadMediaType.Text;
        byte[]? body = null;
        if (downloaded != null)
        {
            try
            {
                body = inMemory ? File.ReadAllBytes(downloaded) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        else if (!CacheFiles.IsIntact(fileName) || !ReadChecked(fileName, inMemory, out body))
            return null;
        switch (mediaType)
        {
            case DownloadMediaType.Bytes:
                element.bytes = body;
                break;
            case DownloadMediaType.Texture:
                var texture = new Texture2D(2, 2) { name = uri };
                if (texture.LoadImage(body!))
                    element.texture = texture;
                else if (downloaded == null)
                    CacheFiles.Drop(fileName);
                break;
            case DownloadMediaType.Audio:
                var audio = new PersistentCacheLoadAudioAwaiter(path);
                if (!audio.IsCompleted)
                    await audio;
                element.audioClip = audio.GetResult();
                if (element.audioClip == null && downloaded == null)
                    CacheFiles.Drop(fileName);
                break;
            case DownloadMediaType.AssetPackage:
                var package = new PersistentCacheLoadAssetPackageAwaiter(path);
                if (!package.IsCompleted)
                    await package;
                element.assetPackage = package.GetResult();
                if (element.assetPackage == null && downloaded == null)
                    CacheFiles.Drop(fileName);
                break;
            default:
                element.text = DecodeText(body!);
                break;
        }
        return element;
    }

    /// <summary>
    /// Whether the body matches its record in length and content; with <paramref name="keepBytes"/>
    /// the bytes that were checked. A body that does not match a record that stays the same is
    /// dropped; a record that changes meanwhile is a neighbour putting a new body in place, and the
    /// check runs again. A body that vanishes while read counts as not cached.
    /// </summary>
    private bool ReadChecked(string fileName, bool keepBytes, out byte[]? bytes)
    {
        bytes = null;
        var path = CacheFiles.BodyPath(fileName);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            if (CacheFiles.ReadRecord(fileName) is not { } record)
                return false;
            long length;
            string hash;
            DateTime written;
            try
            {
                written = File.GetLastWriteTimeUtc(path);
                bytes = keepBytes ? File.ReadAllBytes(path) : null;
                length = bytes?.Length ?? new FileInfo(path).Length;
                if (length == record.Length && _verified.TryGetValue(fileName, out var seen) && seen == (length, written, record.Hash))
                    return true;
                hash = bytes != null ? CacheFiles.HashOf(bytes) : CacheFiles.HashOfFile(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                bytes = null;
                return false;
            }
            if (length == record.Length && string.Equals(hash, record.Hash, StringComparison.Ordinal))
            {
                _verified[fileName] = (length, written, hash);
                return true;
            }
            if (CacheFiles.ReadRecord(fileName) == record)
            {
                Platform.Logging.Log.Warning($"Cache file {fileName} does not match its record; it is fetched again.");
                _verified.Remove(fileName);
                CacheFiles.Drop(fileName);
                bytes = null;
                return false;
            }
        }
        bytes = null;
        return false;
    }

    // As a file read as text would be: UTF-8, a byte order mark dropped.
    private static string DecodeText(byte[] body)
    {
        using var reader = new StreamReader(new MemoryStream(body), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
