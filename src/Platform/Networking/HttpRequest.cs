using System.Buffers;
using System.Net.Http.Headers;
using System.Net;
using Platform.Hosting;

namespace Platform.Networking;

/// <summary>
/// One polled HTTP or local-file request, the platform's HTTP client. Create it with
/// <see cref="Get"/>, <see cref="PostForm"/> or <see cref="Post"/>, optionally set a
/// <see cref="downloadHandler"/>, then <see cref="Send"/>: the transfer runs in the background and
/// the main thread polls <see cref="isDone"/>, <see cref="downloadProgress"/> and the other state
/// once per frame. No member blocks; all are called on the main thread unless said otherwise, and
/// the state members may also be read from any other thread.
/// </summary>
/// <remarks>
/// "file://" addresses read a local file through the same interface (response code 0). Errors are
/// texts that name the failure in terms the app's error message builder recognises, for instance
/// "HTTP/1.1 404 not found", "UnknownHostException: …", "FileNotFoundException: …",
/// "Network is unreachable", "The network connection was lost (…)", "The request timed out",
/// "Request aborted". A response with an error status is failed without reading its body.
/// </remarks>
public sealed class HttpRequest : IDisposable
{
    /// <summary>Default of <see cref="timeout"/>: a minute of silence.</summary>
    public const int DefaultTimeoutSeconds = 60;

    // Large reads keep the system calls few on a fast link (a 200 MB book file); a read returns
    // whatever has arrived, so small answers and streamed sound are not held back by it.
    private const int NetworkReadSize = 256 * 1024;
    private const int FileReadSize = 1 << 20;

    private const int Created = 0;
    private const int Running = 1;
    private const int Finished = 2;

    private readonly HttpContent? _content;
    private readonly CancellationTokenSource _abort = new();
    private DownloadHandler _downloadHandler = new DownloadHandlerBuffer();
    private int _state = Created;
    private volatile bool _isDone;
    private string? _error;
    private long _downloadedBytes;
    private long _contentLength = -1;
    private long _resumedFrom;
    private volatile int _responseCode;
    private volatile int _timeout = DefaultTimeoutSeconds;
    private int _disposed;
    private int _handlerReleased;

    private static int _running;

    /// <summary>Requests sent and not yet ended, in the whole process: frames keep running while any is.</summary>
    internal static int RunningCount => Volatile.Read(ref _running);

    private HttpRequest(string url, string method, HttpContent? content)
    {
        ArgumentNullException.ThrowIfNull(url);
        this.url = url;
        this.method = method;
        _content = content;
    }

    /// <summary>A GET of <paramref name="url"/> (http, https or file).</summary>
    public static HttpRequest Get(string url) => new(url, "GET", null);

    /// <summary>A POST of <paramref name="fields"/>, form-encoded (application/x-www-form-urlencoded).</summary>
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return new(url, "POST", new FormUrlEncodedContent(fields));
    }

    /// <summary>A POST of <paramref name="body"/> as given, with <paramref name="contentType"/> as its content type.</summary>
    public static HttpRequest Post(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return new(url, "POST", content);
    }

    /// <summary>The address as given.</summary>
    public string url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string method { get; }

    /// <summary>
    /// Receives the body; a <see cref="DownloadHandlerBuffer"/> unless replaced before <see cref="Send"/>.
    /// The request disposes it in <see cref="Dispose"/>.
    /// </summary>
    public DownloadHandler downloadHandler
    {
        get => _downloadHandler;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Volatile.Read(ref _state) != Created)
                throw new InvalidOperationException("The download handler is set before the request is sent.");
            _downloadHandler = value;
        }
    }

    /// <summary>
    /// Seconds the server may stay silent (before the response starts, and between two chunks of the
    /// body) before the request fails with "The request timed out"; 0 for no limit. A slow transfer
    /// that keeps moving never times out. Local files have no time-out.
    /// </summary>
    public int timeout
    {
        get => _timeout;
        set => _timeout = Math.Max(0, value);
    }

    /// <summary>The clock of the silence time-out; tests replace it to let time pass without waiting.</summary>
    internal TimeProvider SilenceClock { get; set; } = TimeProvider.System;

    /// <summary>True once the request has ended: completed, failed or aborted. Any thread.</summary>
    public bool isDone => _isDone;

    /// <summary>
    /// Body bytes received so far divided by the length the server announced, 0 to 1; 1 once done
    /// without error. While the length is unknown (no Content-Length) it stays 0 until done: watch
    /// <see cref="downloadedBytes"/> to see such a transfer move. Any thread.
    /// </summary>
    public float downloadProgress
    {
        get
        {
            if (_isDone && _error == null)
                return 1f;
            var length = contentLength;
            return length > 0 ? (float)Math.Clamp(downloadedBytes / (double)length, 0, 1) : 0f;
        }
    }

    /// <summary>
    /// Bytes of the file held so far: those the handler already held when the body continues them
    /// (<see cref="resumedFrom"/>) and the body bytes received. Any thread.
    /// </summary>
    public long downloadedBytes => Interlocked.Read(ref _downloadedBytes);

    /// <summary>How many bytes of the file were already held and not fetched again (a resumed download); 0 otherwise. Any thread.</summary>
    public long resumedFrom => Interlocked.Read(ref _resumedFrom);

    /// <summary>The length of the whole file as the server announced it (or the local file's size), -1 while unknown. Any thread.</summary>
    public long contentLength => Interlocked.Read(ref _contentLength);

    /// <summary>The HTTP status code once the response headers arrived, 0 before and for local files. Any thread.</summary>
    public int responseCode => _responseCode;

    /// <summary>The failure text once done with a failure; null while running and after success. Any thread.</summary>
    public string? error => _isDone ? Volatile.Read(ref _error) : null;

    /// <summary>The whole body once done without error (from the download handler), otherwise null.</summary>
    public byte[]? bytes => _isDone ? _downloadHandler.bytes : null;

    /// <summary>The body as UTF-8 text once done without error, otherwise null.</summary>
    public string? text => _isDone ? _downloadHandler.text : null;

    /// <summary>
    /// Starts the transfer in the background and returns at once. An address that cannot be requested
    /// (not absolute, or not http, https or file) ends the request at once with a "Malformed URL" error.
    /// </summary>
    /// <exception cref="InvalidOperationException">The request was sent before.</exception>
    public void Send()
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        if (Interlocked.CompareExchange(ref _state, Running, Created) != Created)
            throw new InvalidOperationException("A request is sent only once.");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Finish(HttpErrorText.InvalidUrl(url, "not an absolute address"));
            return;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && !uri.IsFile)
        {
            Finish(HttpErrorText.InvalidUrl(url, $"the scheme \"{uri.Scheme}\" is not supported"));
            return;
        }
        Interlocked.Increment(ref _running);
        _ = Task.Run(async () =>
        {
            try { await RunAsync(uri).ConfigureAwait(false); }
            finally
            {
                Interlocked.Decrement(ref _running);
                // The frame that sees the end must not wait for input.
                Engine.RequestFrame();
            }
        });
    }

    /// <summary>
    /// Stops a running transfer; it ends soon after with the error "Request aborted" (a file sink
    /// deletes its partial file first, a resumable one keeps it for the next attempt). A request not yet sent ends at once; a finished one is unchanged.
    /// </summary>
    public void Abort()
    {
        if (Interlocked.CompareExchange(ref _state, Finished, Created) == Created)
        {
            Finish(HttpErrorText.Aborted);
            return;
        }
        if (!_isDone)
            _abort.Cancel();
    }

    /// <summary>
    /// Aborts a running transfer and releases the download handler (at once, or when the background
    /// work has wound down). The request's results are gone afterwards.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        if (Volatile.Read(ref _state) == Running)
            _abort.Cancel();
        if (Volatile.Read(ref _state) != Running)
            ReleaseHandler();
    }

    public override string ToString() => $"{method} {url}";

    private async Task RunAsync(Uri uri)
    {
        string? failure = null;
        var buffer = ArrayPool<byte>.Shared.Rent(uri.IsFile ? FileReadSize : NetworkReadSize);
        using var silence = new CancellationTokenSource(Timeout.InfiniteTimeSpan, SilenceClock);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, silence.Token);
        try
        {
            failure = uri.IsFile
                ? await ReadFileAsync(uri.LocalPath, buffer).ConfigureAwait(false)
                : await TransferAsync(uri, buffer, silence, stop.Token).ConfigureAwait(false);
            if (failure == null)
                CallHandler(h => h.Complete());
        }
        catch (Exception e)
        {
            var aborted = _abort.IsCancellationRequested;
            failure = HttpErrorText.Describe(e, uri, aborted, !aborted && silence.IsCancellationRequested);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            _content?.Dispose();
        }
        Finish(failure);
    }

    private async Task<string?> TransferAsync(Uri uri, byte[] buffer, CancellationTokenSource silence, CancellationToken stop)
    {
        // A handler that cannot use the answer to its first request (a resumed download whose range
        // came back wrong) gets one more request, for the whole file.
        for (var attempt = 0; ; attempt++)
        {
            using var message = new HttpRequestMessage(new HttpMethod(method), uri) { Content = _content };
            CallHandler(h => h.PrepareRequest(message));
            Arm(silence);
            using var response = await SharedHttpClient.Instance
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
            _responseCode = (int)response.StatusCode;
            var held = CallHandler(h => h.BeginResponse(response));
            if (held == DownloadHandler.SendAgain && attempt == 0)
                continue;
            if (!response.IsSuccessStatusCode)
                return HttpErrorText.ForStatus((int)response.StatusCode, response.ReasonPhrase, response.Version);
            held = Math.Max(0, held);
            var length = response.Content.Headers.ContentLength ?? -1;
            Interlocked.Exchange(ref _resumedFrom, held);
            Interlocked.Exchange(ref _downloadedBytes, held);
            Interlocked.Exchange(ref _contentLength, length >= 0 ? held + length : -1);
            CallHandler(h => h.Begin(length));
            var body = await response.Content.ReadAsStreamAsync(stop).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                while (true)
                {
                    Arm(silence);
                    var read = await body.ReadAsync(buffer, stop).ConfigureAwait(false);
                    if (read == 0)
                        return null;
                    Deliver(buffer.AsSpan(0, read));
                }
            }
        }
    }

    private async Task<string?> ReadFileAsync(string path, byte[] buffer)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        await using (file.ConfigureAwait(false))
        {
            var length = file.Length;
            Interlocked.Exchange(ref _contentLength, length);
            CallHandler(h => h.Begin(length));
            while (true)
            {
                var read = await file.ReadAsync(buffer, _abort.Token).ConfigureAwait(false);
                if (read == 0)
                    return null;
                Deliver(buffer.AsSpan(0, read));
            }
        }
    }

    private void Arm(CancellationTokenSource silence)
    {
        var seconds = _timeout;
        silence.CancelAfter(seconds > 0 ? TimeSpan.FromSeconds(seconds) : Timeout.InfiniteTimeSpan);
    }

    private void Deliver(ReadOnlySpan<byte> chunk)
    {
        try
        {
            _downloadHandler.ReceiveData(chunk);
        }
        catch (Exception e)
        {
            throw new HttpErrorText.HandlerFailure(e);
        }
        Interlocked.Add(ref _downloadedBytes, chunk.Length);
    }

    private void CallHandler(Action<DownloadHandler> step) => CallHandler(h =>
    {
        step(h);
        return 0L;
    });

    private T CallHandler<T>(Func<DownloadHandler, T> step)
    {
        try
        {
            return step(_downloadHandler);
        }
        catch (Exception e)
        {
            throw new HttpErrorText.HandlerFailure(e);
        }
    }

    private void Finish(string? failure)
    {
        if (failure != null)
        {
            try
            {
                _downloadHandler.Fail(failure);
            }
            catch (Exception)
            {
                // A handler's clean-up must not keep the request from ending.
            }
        }
        Volatile.Write(ref _error, failure);
        Interlocked.Exchange(ref _state, Finished);
        _isDone = true;
        if (Volatile.Read(ref _disposed) != 0)
            ReleaseHandler();
    }

    private void ReleaseHandler()
    {
        if (Interlocked.Exchange(ref _handlerReleased, 1) == 0)
            _downloadHandler.Dispose();
    }
}
