using Platform.Assets;
using Platform.Audio;
using Platform.Core;
using Platform.Imaging;
using Platform.Scenes;

namespace LUMO.Library.SmartStreamingLoader;

/// <summary>
/// A scene's streaming download service: owns one <see cref="SmartStreamingLoader"/>, configures it
/// when created from the values of the scene set-up, passes every call through, and can clean the
/// cache up when destroyed.
/// </summary>
public sealed class SmartStreamingService : Component
{
    private readonly SmartStreamingLoader _smartStreamingLoader = new();
    private CacheMode _cacheMode = CacheMode.RamPool;
    private bool _cleanUpOnDestroy;
    private bool _logActivity;

    /// <summary>The component's own cache mode; it reaches the loader only when the component is created.</summary>
    public CacheMode CacheMode { get => _cacheMode; set => _cacheMode = value; }

    /// <summary>The loader's activity logging, read and written directly.</summary>
    public bool LogActivity { get => _smartStreamingLoader.logActivity; set => _smartStreamingLoader.logActivity = value; }

    /// <summary>The loader this component owns.</summary>
    public SmartStreamingLoader Loader => _smartStreamingLoader;

    /// <summary>Scene set-up, before the object goes live: the cache mode, clean-up on destruction and activity logging.</summary>
    public void SetUp(CacheMode cacheMode, bool cleanUpOnDestroy, bool logActivity)
    {
        _cacheMode = cacheMode;
        _cleanUpOnDestroy = cleanUpOnDestroy;
        _logActivity = logActivity;
    }

    protected override void Awake()
    {
        _smartStreamingLoader.CacheMode = _cacheMode;
        _smartStreamingLoader.logActivity = _logActivity;
    }

    protected override void OnDestroy()
    {
        if (_cleanUpOnDestroy)
            _smartStreamingLoader.CleanUp(false);
    }

    public Task<string?> LoadText(string uri, bool onlyCacheInRam = false) => _smartStreamingLoader.LoadText(uri, onlyCacheInRam);

    public Task<byte[]?> LoadRawBytesOfFile(string uri, bool onlyCacheInRam = false) => _smartStreamingLoader.LoadRawBytesOfFile(uri, onlyCacheInRam);

    public Task<Texture2D?> LoadTexture(string uri, bool onlyCacheInRam = false) => _smartStreamingLoader.LoadTexture(uri, onlyCacheInRam);

    public Task<AudioClip?> LoadAudioClip(string uri, bool onlyCacheInRam = false) => _smartStreamingLoader.LoadAudioClip(uri, onlyCacheInRam);

    public Task<AssetPackage?> LoadAssetPackage(string uri, bool onlyCacheInRam = false) => _smartStreamingLoader.LoadAssetPackage(uri, onlyCacheInRam);

    public Task<List<string?>> LoadManyTexts(IEnumerable<string> uris, bool onlyCacheInRam = false) => _smartStreamingLoader.LoadManyTexts(uris, onlyCacheInRam);

    public Task<List<byte[]?>> LoadRawBytesOfManyFiles(IEnumerable<string> uris, bool onlyCacheInRam = false) => _smartStreamingLoader.LoadRawBytesOfManyFiles(uris, onlyCacheInRam);

    public Task<List<Texture2D?>> LoadManyTextures(IEnumerable<string> uris, bool onlyCacheInRam = false) => _smartStreamingLoader.LoadManyTextures(uris, onlyCacheInRam);

    public Task<List<AudioClip?>> LoadManyAudioClips(IEnumerable<string> uris, bool onlyCacheInRam = false) => _smartStreamingLoader.LoadManyAudioClips(uris, onlyCacheInRam);

    public Task<List<AssetPackage?>> LoadManyAssetPackages(IEnumerable<string> uris, bool onlyCacheInRam = false) => _smartStreamingLoader.LoadManyAssetPackages(uris, onlyCacheInRam);

    public void CleanUp(bool keepPersistentFiles = false) => _smartStreamingLoader.CleanUp(keepPersistentFiles);

    public float GetProgressOf(string uri) => _smartStreamingLoader.GetProgressOf(uri);
}
