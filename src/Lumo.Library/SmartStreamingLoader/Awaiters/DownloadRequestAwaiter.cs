using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Audio;
using Platform.Imaging;
using Platform.Logging;
using Platform.Networking;

namespace LUMO.Library.SmartStreamingLoader.Awaiters;

/// <summary>
/// The HTTP transfer of one <see cref="DownloadElement"/>, sent when constructed and awaited once.
/// The continuation runs on the main thread in the frame that sees the transfer end.
/// </summary>
internal sealed class DownloadRequestAwaiter : INotifyCompletion
{
    private readonly HttpRequest _request;
    private readonly HttpRequestOperation _asyncOperation;
    private readonly DownloadElement _element;
    private readonly string? _downloadPath;
    private Action? _action;
    private bool _handled;

    public DownloadRequestAwaiter(DownloadElement downloadElement)
    {
        _element = downloadElement;
        _request = HttpRequest.Get(downloadElement.URI);
        if (downloadElement.CacheMode == CacheMode.Persistent)
        {
            // The body goes to a download file of this transfer's own and is put in place when complete,
            // so neither a failure here nor a neighbour process sharing the folder spoils the other's file.
            CacheFiles.PrepareFolder();
            _downloadPath = CacheFiles.NewDownloadPath(downloadElement.FileName);
            _request.downloadHandler = new DownloadHandlerFile(_downloadPath);
        }
        else
        {
            switch (downloadElement.DownloadMediaType)
            {
                case DownloadMediaType.AssetPackage:
                    _request.downloadHandler = new DownloadHandlerAssetPackage(PackageName(downloadElement.URI));
                    break;
                case DownloadMediaType.Audio:
                    // The platform's clip is made once the file is in; its sound is decoded as it plays.
                    _request.downloadHandler = new DownloadHandlerAudioClip { clipName = PackageName(downloadElement.URI) };
                    break;
                case DownloadMediaType.Texture:
                    _request.downloadHandler = new DownloadHandlerTexture();
                    break;
            }
        }
        _asyncOperation = HttpRequestOperation.Send(_request);
        _asyncOperation.completed += OnRequestCompleted;
    }

    public DownloadRequestAwaiter GetAwaiter() => this;

    /// <summary>Whether the body arrived whole.</summary>
    public bool Stored { get; private set; }

    /// <summary>A persistent element's whole body, in its download file until the cache reads and puts it in place; else none.</summary>
    public string? DownloadedFile => Stored ? _downloadPath : null;

    public bool IsCompleted => _asyncOperation.isDone;

    public void OnCompleted(Action continuation)
    {
        if (_handled)
            continuation();
        else
            _action = continuation;
    }

    public void GetResult()
    {
    }

    public float GetProgress() => _asyncOperation.progress;

    public string? GetText() => Succeeded() ? _request.text : null;

    public byte[]? GetBytes() => Succeeded() ? _request.bytes : null;

    public Texture2D? GetTexture() => Succeeded() ? (_request.downloadHandler as DownloadHandlerTexture)?.texture : null;

    public AudioClip? GetAudio() => Succeeded() ? (_request.downloadHandler as DownloadHandlerAudioClip)?.clip : null;

    public AssetPackage? GetAssetPackage() => Succeeded() ? (_request.downloadHandler as DownloadHandlerAssetPackage)?.assetPackage : null;

    /// <summary>Frees the request once its content has been taken.</summary>
    public void Release()
    {
        _request.Dispose();
        if (_downloadPath != null && !Stored)
            CacheFiles.DeleteQuietly(_downloadPath);
    }

    private bool Succeeded()
    {
        if (!_asyncOperation.isDone)
            return false;
        if (_request.error == null)
            return true;
        Log.Error(_request.error);
        return false;
    }

    private void OnRequestCompleted(HttpRequestOperation operation)
    {
        if (_handled)
            return;
        _handled = true;
        if (_request.error != null)
            Log.Error(_request.error);
        else
            Stored = true;
        var action = _action;
        _action = null;
        action?.Invoke();
    }

    private static string PackageName(string uri) =>
        Uri.TryCreate(uri, UriKind.Absolute, out var parsed) ? Path.GetFileNameWithoutExtension(parsed.LocalPath) : "package";
}
