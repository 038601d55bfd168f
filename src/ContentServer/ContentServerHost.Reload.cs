using ContentServer.Library;
using ContentServer.Serving;

namespace ContentServer;

/// <summary>
/// Takes up a build made while the server runs (the build command, in a process of its own): the
/// build folder's snapshot file is looked at a few times a second, and once a new one is complete
/// the next requests are answered from it. A request keeps the build it started with to its end.
/// </summary>
public sealed partial class ContentServerHost
{
    private static readonly TimeSpan WatchInterval = TimeSpan.FromMilliseconds(200);
    private Timer? _watch;
    private (DateTime Written, long Length) _seenSnapshot;
    private int _looking;

    /// <summary>Raised (on a pool thread) after the server took up a build made elsewhere.</summary>
    public event Action? Reloaded;

    private void WatchBuild()
    {
        _seenSnapshot = SnapshotStamp();
        _watch = new Timer(_ => LookForNewBuild(), null, WatchInterval, WatchInterval);
    }

    private async Task StopWatchingAsync()
    {
        if (_watch is { } watch)
            await watch.DisposeAsync();
    }

    private void LookForNewBuild()
    {
        // One look at a time; a slow disk must not pile them up.
        if (Interlocked.Exchange(ref _looking, 1) == 1)
            return;
        try
        {
            var stamp = SnapshotStamp();
            if (stamp == _seenSnapshot || stamp.Length == 0)
                return;
            lock (_buildLock)
            {
                var current = _library;
                IReadOnlyDictionary<string, FixedAnswer> answers;
                try
                {
                    answers = AppVersions.Read(LibraryDirectory);
                }
                catch (LibraryFormatException)
                {
                    answers = current.FixedAnswers;
                }
                var loaded = BuiltLibrary.Load(LastBuild.OutputDirectory, answers, current.ServedRoots);
                // A snapshot that cannot be read yet is looked at again next time.
                if (loaded is null)
                    return;
                _library = loaded;
                _seenSnapshot = stamp;
            }
            _options.Log?.Invoke($"Serving the new build of {LibraryDirectory}");
            Reloaded?.Invoke();
        }
        catch (IOException)
        {
            // The build is still writing; look again next time.
        }
        finally
        {
            Volatile.Write(ref _looking, 0);
        }
    }

    private (DateTime Written, long Length) SnapshotStamp()
    {
        var info = new FileInfo(Path.Combine(LastBuild.OutputDirectory, LibraryBuilder.SnapshotFileName));
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (default, 0);
    }
}
