using System.Text;

namespace Platform.Networking;

/// <summary>
/// Receives the body of an <see cref="HttpRequest"/> as it streams in. The request calls
/// <see cref="Begin"/>, then <see cref="ReceiveData"/> for each chunk, then exactly one of
/// <see cref="Complete"/> or <see cref="Fail"/>, all from one background thread, one call at a time.
/// What a handler offers to the main thread (bytes, text, a texture, a playable clip) must be
/// published thread-safely; the base members are safe to read once <see cref="HttpRequest.isDone"/>
/// is true.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    private int _disposed;

    /// <summary>
    /// Called once before the first chunk, when the response is known to carry a body.
    /// Background thread. A throw fails the request with the exception's text.
    /// </summary>
    /// <param name="contentLength">The body's length in bytes, or -1 when the server did not say.</param>
    protected internal virtual void Begin(long contentLength)
    {
    }

    /// <summary>Answer of <see cref="BeginResponse"/>: the body cannot be used; send the request once more, as the handler now prepares it.</summary>
    protected internal const long SendAgain = -1;

    /// <summary>
    /// Called before a network request goes out (again for a request sent a second time), to add
    /// headers such as a range. Background thread.
    /// </summary>
    protected internal virtual void PrepareRequest(HttpRequestMessage request)
    {
    }

    /// <summary>
    /// Called when the response headers of a network request arrived, before the status is judged.
    /// Background thread.
    /// </summary>
    /// <returns>
    /// How many bytes of the whole file the handler already holds and the body continues (0 for a
    /// body that is the whole file), or <see cref="SendAgain"/> to drop this response and send the
    /// request once more (at most once).
    /// </returns>
    protected internal virtual long BeginResponse(HttpResponseMessage response) => 0;

    /// <summary>Takes the next chunk; <paramref name="data"/> is only valid during the call. Background thread.</summary>
    protected internal abstract void ReceiveData(ReadOnlySpan<byte> data);

    /// <summary>
    /// The whole body has arrived. Background thread. A throw (for instance an image that does not
    /// decode) turns the request into a failure with the exception's text, followed by <see cref="Fail"/>.
    /// </summary>
    protected internal virtual void Complete()
    {
    }

    /// <summary>
    /// The request failed or was aborted, possibly before <see cref="Begin"/>; drop partial results.
    /// Background thread, or the main thread for a request that never started. Must not throw.
    /// </summary>
    /// <param name="error">The request's error text.</param>
    protected internal virtual void Fail(string error)
    {
    }

    /// <summary>The whole body, or null before completion, after a failure, or for handlers that do not keep it. Main thread.</summary>
    public virtual byte[]? bytes => null;

    /// <summary>The body as UTF-8 text (a leading byte order mark dropped), or null when <see cref="bytes"/> is null. Main thread.</summary>
    public virtual string? text => bytes is { } data ? DecodeUtf8(data) : null;

    /// <summary>Whether <see cref="Dispose()"/> has run.</summary>
    protected bool IsDisposed => Volatile.Read(ref _disposed) != 0;

    /// <summary>Releases what the handler holds. Called by <see cref="HttpRequest.Dispose"/> once the transfer has ended.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Override to release resources; called once.</summary>
    protected virtual void Dispose(bool disposing)
    {
    }

    /// <summary>UTF-8 decoding as <see cref="text"/> does it.</summary>
    protected static string DecodeUtf8(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith(Encoding.UTF8.Preamble))
            data = data[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(data);
    }
}
