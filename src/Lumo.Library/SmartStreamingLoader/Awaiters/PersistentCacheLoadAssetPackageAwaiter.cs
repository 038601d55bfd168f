using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Logging;

namespace LUMO.Library.SmartStreamingLoader.Awaiters;

/// <summary>An asset package opened from a cache file in the background; the continuation runs on the main thread.</summary>
public sealed class PersistentCacheLoadAssetPackageAwaiter : INotifyCompletion
{
    private readonly AssetPackageLoadOperation _asyncOP;
    private readonly ContinuationSlot _continuation = new();

    public PersistentCacheLoadAssetPackageAwaiter(string path)
    {
        Log.Warning("Load AB");
        _asyncOP = AssetPackage.LoadFromFileAsync(path);
        _asyncOP.completed += OnLoaded;
    }

    public PersistentCacheLoadAssetPackageAwaiter GetAwaiter() => this;

    public bool IsCompleted => _asyncOP.isDone;

    public void OnCompleted(Action continuation) => _continuation.Set(_asyncOP.isDone, continuation);

    /// <summary>The opened package, or none when the file is not a readable package.</summary>
    public AssetPackage? GetResult() => _asyncOP.assetPackage;

    private void OnLoaded(AssetPackageLoadOperation operation)
    {
        _continuation.Resume();
    }
}
