using System.Security.Cryptography;
using System.Text;
using LUMO.Library.SmartStreamingLoader.Awaiters;
using Platform.Assets;
using Platform.Audio;
using Platform.Imaging;

namespace LUMO.Library.SmartStreamingLoader;

/// <summary>
/// One requested download, named by its URI everywhere (ordinal comparison), and the media it was
/// decoded into: exactly one of the media fields counts, chosen by the media type.
/// </summary>
internal sealed class DownloadElement
{
    private readonly string _uri;
    private readonly string _fileName;
    private readonly DownloadMediaType _downloadMediaType;
    private readonly CacheMode _cacheMode;
    public string? text;
    public byte[]? bytes;
    public Texture2D? texture;
    public AudioClip? audioClip;
    public AssetPackage? assetPackage;
    private DownloadRequestAwaiter? _downloadRequest;

    public DownloadElement(string uri, DownloadMediaType mediaType, CacheMode cacheMode)
    {
        ArgumentNullException.ThrowIfNull(uri);
        _uri = uri;
        _fileName = GetHashString(uri);
        _downloadMediaType = mediaType;
        _cacheMode = cacheMode;
    }

    public string URI => _uri;

    /// <summary>The name of this URI's file in the persistent cache folder.</summary>
    public string FileName => _fileName;

    public DownloadMediaType DownloadMediaType => _downloadMediaType;

    public CacheMode CacheMode => _cacheMode;

    /// <summary>Whether the last transfer arrived whole. Main thread.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>
    /// A persistent element's body after a whole transfer, in a download file of its own: the cache
    /// reads it from there, so a neighbour process changing the shared file cannot spoil this load,
    /// and then puts it in place. Main thread.
    /// </summary>
    public string? DownloadedFile { get; set; }

    /// <summary>
    /// Transfers the element and fills its media field. A persistent element fills none: its body is
    /// in its cache file. A failed transfer leaves the field empty. Main thread.
    /// </summary>
    public async Task Download()
    {
        _downloadRequest = new DownloadRequestAwaiter(this);
        try
        {
            await _downloadRequest;
            Succeeded = _downloadRequest.Stored;
            DownloadedFile = _downloadRequest.DownloadedFile;
            if (_cacheMode != CacheMode.Persistent)
            {
                switch (_downloadMediaType)
                {
                    case DownloadMediaType.Bytes: bytes = _downloadRequest.GetBytes(); break;
                    case DownloadMediaType.Texture: texture = _downloadRequest.GetTexture(); break;
                    case DownloadMediaType.Audio: audioClip = _downloadRequest.GetAudio(); break;
                    case DownloadMediaType.AssetPackage: assetPackage = _downloadRequest.GetAssetPackage(); break;
                    default: text = _downloadRequest.GetText(); break;
                }
            }
        }
        finally
        {
            _downloadRequest.Release();
            _downloadRequest = null;
        }
    }

    public static string GenerateFileName(string uri) => GetHashString(uri);

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 upper-case hexadecimal digits: the same URI names the same cache file in every run.</summary>
    public static string GetHashString(string inputString) => Convert.ToHexString(GetHash(inputString));

    public bool IsMediaLoaded() => _downloadMediaType switch
    {
        DownloadMediaType.Bytes => bytes != null,
        DownloadMediaType.Texture => texture is { isDestroyed: false },
        DownloadMediaType.Audio => audioClip is { IsReleased: false },
        DownloadMediaType.AssetPackage => assetPackage is { isUnloaded: false },
        _ => text != null,
    };

    /// <summary>The running transfer's progress 0..1, 0 when none runs.</summary>
    public float GetProgress() => _downloadRequest?.GetProgress() ?? 0f;

    public override string ToString() => $"{_downloadMediaType} {_uri} ({_cacheMode})";

    private static byte[] GetHash(string inputString) => MD5.HashData(Encoding.UTF8.GetBytes(inputString));
}
