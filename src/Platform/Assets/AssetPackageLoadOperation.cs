using Platform.Hosting;
using Platform.Logging;
using Platform.Scheduling;

namespace Platform.Assets;

/// <summary>
/// An asset package being opened from a file on a pool thread. <see cref="isDone"/> turns true and
/// <see cref="completed"/> is raised once, on the main thread, in the frame after the file was read.
/// </summary>
public sealed class AssetPackageLoadOperation
{
    private Action<AssetPackageLoadOperation>? _completed;
    private Task? _open;
    // Written by the open on its pool thread, read on the main thread once the task is complete.
    private AssetPackage? _opened;

    private AssetPackageLoadOperation(string path) => this.path = path;

    internal static AssetPackageLoadOperation Start(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var operation = new AssetPackageLoadOperation(path);
        operation._open = Task.Run(() => { operation._opened = AssetPackage.Open(path); });
        Engine.Current.Scheduler.NextFrame(operation.Poll);
        return operation;
    }

    /// <summary>The package file.</summary>
    public string path { get; }

    /// <summary>True once the open has ended, well or not. Main thread.</summary>
    public bool isDone { get; private set; }

    /// <summary>The opened package, or none while running and after a failure.</summary>
    public AssetPackage? assetPackage { get; private set; }

    /// <summary>Why the package could not be opened, or none.</summary>
    public string? error { get; private set; }

    /// <summary>Raised once when done, on the main thread; a handler added later is called at once.</summary>
    public event Action<AssetPackageLoadOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    private void Poll()
    {
        if (!_open!.IsCompleted)
        {
            Engine.Current.Scheduler.NextFrame(Poll);
            return;
        }
        if (_open.IsCompletedSuccessfully)
        {
            assetPackage = _opened;
        }
        else
        {
            var failure = _open.Exception?.InnerException;
            error = failure?.Message ?? "The asset package could not be opened.";
            Log.Error(error);
        }
        isDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
