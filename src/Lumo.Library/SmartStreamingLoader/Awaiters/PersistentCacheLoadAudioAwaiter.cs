using System.Runtime.CompilerServices;
using Platform.Audio;
using Platform.Logging;
using Platform.Networking;

namespace LUMO.Library.SmartStreamingLoader.Awaiters;

/// <summary>An audio clip read from a cache file through the HTTP client's audio request; the continuation runs on the main thread.</summary>
public sealed class PersistentCacheLoadAudioAwaiter : INotifyCompletion
{
    private readonly HttpRequest _loader;
    private readonly HttpRequestOperation _asyncOP;
    private readonly ContinuationSlot _continuation = new();
    private AudioClip? _clip;

    public PersistentCacheLoadAudioAwaiter(string path)
    {
        _loader = HttpRequest.Get(new Uri(Path.GetFullPath(path)).AbsoluteUri);
        _loader.downloadHandler = new DownloadHandlerAudioClip { clipName = Path.GetFileName(path) };
        _asyncOP = HttpRequestOperation.Send(_loader);
        _asyncOP.completed += OnLoaded;
    }

    public PersistentCacheLoadAudioAwaiter GetAwaiter() => this;

    public bool IsCompleted => _asyncOP.isDone;

    public void OnCompleted(Action continuation) => _continuation.Set(_asyncOP.isDone, continuation);

    /// <summary>The decoded clip, or none when the file holds no MPEG audio.</summary>
    public AudioClip? GetResult() => _clip;

    private void OnLoaded(HttpRequestOperation operation)
    {
        if (_loader.error != null)
            Log.Error(_loader.error);
        else
            _clip = (_loader.downloadHandler as DownloadHandlerAudioClip)?.clip;
        _loader.Dispose();
        _continuation.Resume();
    }
}
