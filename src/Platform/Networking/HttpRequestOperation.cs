using Platform.Hosting;
using Platform.Scheduling;

namespace Platform.Networking;

/// <summary>
/// A sent <see cref="HttpRequest"/> watched from the frame loop: <see cref="isDone"/> turns true and
/// <see cref="completed"/> is raised once, on the main thread, in the first frame that sees the
/// transfer ended. Code that awaits a request subscribes here instead of polling it itself.
/// </summary>
public sealed class HttpRequestOperation
{
    private Action<HttpRequestOperation>? _completed;

    private HttpRequestOperation(HttpRequest request) => this.request = request;

    /// <summary>Sends <paramref name="request"/> and starts watching it. Main thread, with an engine running.</summary>
    public static HttpRequestOperation Send(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var operation = new HttpRequestOperation(request);
        request.Send();
        // A request refused at once (a malformed address) is over before the first frame.
        if (request.isDone)
            operation.isDone = true;
        else
            operation.Watch();
        return operation;
    }

    public HttpRequest request { get; }

    /// <summary>True from the frame in which <see cref="completed"/> was raised on. Main thread.</summary>
    public bool isDone { get; private set; }

    /// <summary>The transfer's progress 0..1; 1 once done without error.</summary>
    public float progress => request.downloadProgress;

    /// <summary>
    /// Raised once when the transfer has ended, on the main thread. A handler added after that is
    /// called at once, so no subscriber misses the end.
    /// </summary>
    public event Action<HttpRequestOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    private void Watch() => Engine.Current.Scheduler.NextFrame(Poll);

    private void Poll()
    {
        if (!request.isDone)
        {
            Watch();
            return;
        }
        isDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
