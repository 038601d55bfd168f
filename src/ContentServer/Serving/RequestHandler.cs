/*
 * Turns one HTTP request into one response and one RequestRecord. HandleAsync reads a small body,
 * has Resolve map the path to an Answer with an already opened stream, asks the fault injector
 * whether to spoil it, and passes both to SendAsync. SendAsync owns the stream from then on and
 * picks between a plain copy, a file reply with validators and a staged failure. A Transfer object
 * travels through the sending methods and collects the byte count and abort flag, so the record is
 * right even when sending ends in an exception.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace ContentServer.Serving;

/// <summary>
/// Answers every request of the content server: the catalogues at "index.php", the files under
/// "files/", faults where the test set one. Bodies are streamed with a Content-Length.
/// </summary>
internal sealed partial class RequestHandler(
    Func<BuiltLibrary> library,
    FaultInjector faults,
    string? publicBase,
    Action<RequestRecord> onAnswered,
    CancellationToken stopping)
{
    private const int CopyBufferSize = 128 * 1024;
    /// <summary>
    /// Inclusive limit: a declared length of 4096 is read and 4097 is not, which also bounds the
    /// buffer allocated for the request log.
    /// </summary>
    private const int SmallBodyLimit = 4096;
    /// <summary>
    /// Upper bound on what a stalled answer delivers first, so large files stall after 1 MiB rather
    /// than after half their length.
    /// </summary>
    private const long StallPrefixLimit = 1024 * 1024;
    private static readonly TimeSpan DropGrace = TimeSpan.FromMilliseconds(20);

    private static readonly byte[] MaintenancePage = Encoding.UTF8.GetBytes(
        "<!DOCTYPE html><html><head><title>Wartung</title></head><body><h1>Wartungsarbeiten</h1>"
        + "<p>Der Dienst ist vor\u00fcbergehend nicht erreichbar.</p></body></html>");

    private static readonly byte[] NotFoundText = Encoding.UTF8.GetBytes("404 Not Found");
    private static readonly byte[] ServerErrorText = Encoding.UTF8.GetBytes("500 Internal Server Error");
    private static readonly byte[] MethodNotAllowedText = Encoding.UTF8.GetBytes("405 Method Not Allowed");
    private const string PlainText = "text/plain; charset=utf-8";
    private const string Json = "application/json; charset=utf-8";

    public async Task HandleAsync(HttpContext context)
    {
        long started = Stopwatch.GetTimestamp();
        var request = context.Request;
        var transfer = new Transfer();
        FaultKind? fault = null;
        string? bodyText = null;
        try
        {
            // Read before the method check, so the record of a refused method carries its body
            // text too.
            bodyText = await ReadSmallBodyAsync(request, context.RequestAborted);
            if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsPost(request.Method) && !HttpMethods.IsHead(request.Method))
            {
                context.Response.Headers.Allow = "GET, POST, HEAD";
                await SendTextAsync(context, StatusCodes.Status405MethodNotAllowed, MethodNotAllowedText, transfer);
                return;
            }
            var answer = Resolve(context);
            if (answer is null)
            {
                await SendTextAsync(context, StatusCodes.Status404NotFound, NotFoundText, transfer);
                return;
            }
            // Asked only once the request has resolved; a 404 or 405 never reaches the injector,
            // and its record has a null fault.
            fault = faults.Take(answer.Value.FaultKeys);
            await SendAsync(context, answer.Value, fault, transfer);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
        {
            // The connection or the operation is already gone, so no error page is attempted; the
            // record just marks the transfer as aborted.
            transfer.Aborted = true;
        }
        catch (Exception) when (!context.Response.HasStarted)
        {
            // Drops the status and headers set so far, such as the length of the intended body,
            // which would not match the error text. This works only until the response has
            // started, hence the filter.
            context.Response.Clear();
            await SendTextAsync(context, StatusCodes.Status500InternalServerError, ServerErrorText, transfer);
        }
        catch (Exception)
        {
            // The status line is already out and cannot become a 500. Cutting the connection is
            // the remaining way to tell the client that the body is incomplete.
            transfer.Aborted = true;
            context.Abort();
        }
        finally
        {
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            // Runs for the early returns as well as the caught exceptions. The status is read
            // here, after sending, so it is the one finally set.
            onAnswered(new RequestRecord(
                request.Method,
                request.Path.ToUriComponent() + request.QueryString.ToUriComponent(),
                context.Response.StatusCode,
                transfer.Sent,
                ms,
                bodyText,
                fault,
                transfer.Aborted || context.RequestAborted.IsCancellationRequested));
        }
    }

    /// <summary>Which body a request asks for, and the names a fault may target it by; none when there is none.</summary>
    private Answer? Resolve(HttpContext context)
    {
        var request = context.Request;
        string path = request.Path.Value ?? "/";
        var built = library();
        if (path == "/index.php")
        {
            // id=60 is the release page, id=62 the development page; both carry the same library.
            string id = request.Query["id"].ToString();
            if (id != ContentServerHost.ReleasePageId && id != ContentServerHost.DevelopmentPageId)
                return null;
            int? issue = null;
            if (request.Query.TryGetValue("issue", out var issueValues))
            {
                // "&issue=" without a usable id is a book request gone wrong, not the covers.
                // Digits only: the number parser would also take trailing NUL characters.
                string issueText = issueValues.ToString();
                if (issueText.Length == 0 || !issueText.All(char.IsAsciiDigit)
                    || !int.TryParse(issueText, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed))
                    return null;
                // Still null when the query has no issue, which selects the covers below. Too
                // large a number, such as 99999999999, fails the parse, and a repeated parameter
                // is joined to "1,2" and fails the digit check; both end as 404.
                issue = parsed;
            }
            byte[]? bytes = built.CatalogueAnswer(issue, BaseAddressOf(context));
            if (bytes is null)
                return null;
            string[] keys = issue is int n ? [$"issue={n}", "index.php", FaultInjector.AnyRequest] : ["covers", "index.php", FaultInjector.AnyRequest];
            return new Answer(Json, bytes.Length, new MemoryStream(bytes, writable: false), keys, null);
        }

        // Removes all leading slashes, so "//files/a.bin" looks up "files/a.bin".
        string relative = path.TrimStart('/');
        if (built.FixedFor(relative) is { } fixedAnswer)
            return new Answer(fixedAnswer.ContentType, fixedAnswer.Body.Length, new MemoryStream(fixedAnswer.Body, writable: false),
                [relative, FaultInjector.AnyRequest], null);
        string? file = built.FileFor(relative);
        if (file is null)
            return null;
        FileStream stream;
        try
        {
            // A buffer size of 1 turns off the stream's own buffering; CopyAsync already reads in
            // large blocks, and a second buffer would only add a copy.
            stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        // "files/a/b.bin" gives "b.bin"; without a slash LastIndexOf returns -1, so the slice
        // starts at 0 and keeps the whole text. A fault can thus target a file by full path or by
        // bare name.
        string name = relative[(relative.LastIndexOf('/') + 1)..];
        return new Answer(ContentTypes.For(name), stream.Length, stream, [relative, name, FaultInjector.AnyRequest],
            FileValidators.Of(file, stream.Length));
    }

    private string BaseAddressOf(HttpContext context)
    {
        // A configured base wins over whatever host the client used. Otherwise the address comes
        // from the Host header, or from the local end of the connection when that is missing.
        if (publicBase is not null)
            return publicBase;
        var request = context.Request;
        string host = request.Host.HasValue
            ? request.Host.Value!
            : FormattableString.Invariant($"{FormatAddress(context.Connection.LocalIpAddress)}:{context.Connection.LocalPort}");
        return $"{request.Scheme}://{host}{request.PathBase}/";
    }

    /// <summary>
    /// IPv6 addresses need brackets, or their colons would run into the port: "[::1]:8080".
    /// </summary>
    private static string FormatAddress(System.Net.IPAddress? address) =>
        address is null ? "127.0.0.1"
        : address.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{address}]"
        : address.ToString();

    private async Task SendAsync(HttpContext context, Answer answer, FaultKind? fault, Transfer transfer)
    {
        // Closes the stream on every way out, including the faults below that never read it.
        await using var body = answer.Body;
        var response = context.Response;
        var abort = context.RequestAborted;
        switch (fault)
        {
            case FaultKind.NotFound:
                await SendTextAsync(context, StatusCodes.Status404NotFound, NotFoundText, transfer);
                return;
            case FaultKind.ServerError:
                await SendTextAsync(context, StatusCodes.Status500InternalServerError, ServerErrorText, transfer);
                return;
            // Status 200 and the JSON content type make this look like a success; only parsing the
            // body reveals the HTML.
            case FaultKind.InvalidCatalogue:
                await SendTextAsync(context, StatusCodes.Status200OK, MaintenancePage, transfer, Json);
                return;
        }

        // Nothing is kept fresh on trust: a file keeps its address across versions, so a cache
        // that served it unchecked would hand a device the old content under the new version.
        response.Headers.CacheControl = "no-cache";
        // Validators exist only for files on disk. Catalogues, fixed answers and files with a
        // remaining fault go on below, so those faults always act on a full 200 answer.
        if (fault is null && answer.Validators is { } validators)
        {
            await SendFileAsync(context, answer, validators, transfer);
            return;
        }
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = answer.ContentType;
        // The full length is announced even when a fault sends less, which lets the client notice
        // the shortfall.
        response.ContentLength = answer.Length;
        if (HttpMethods.IsHead(context.Request.Method))
            return;

        switch (fault)
        {
            // Half is rounded down: 1001 bytes send 500, and 1 byte sends none. The flush then
            // pushes out the headers and that half before the abort could discard them.
            case FaultKind.DropMidBody:
                await CopyAsync(body, response, answer.Length / 2, transfer, abort);
                await response.Body.FlushAsync(abort);
                // Cutting at once can reset the connection before the client has read the
                // headers; a real drop happens while the body is on its way.
                try
                {
                    await Task.Delay(DropGrace, abort);
                }
                catch (OperationCanceledException)
                {
                    // The client went first; the connection is gone either way.
                }
                transfer.Aborted = true;
                context.Abort();
                return;
            case FaultKind.Stall:
                // A 10 MiB body stalls after 1 MiB, a 600 KiB body after 300 KiB.
                await CopyAsync(body, response, Math.Min(answer.Length / 2, StallPrefixLimit), transfer, abort);
                await response.Body.FlushAsync(abort);
                // Linking both tokens ends the wait on a client disconnect or on shutdown;
                // otherwise a stalled request could hold up the host until the limit passes.
                using (var wait = CancellationTokenSource.CreateLinkedTokenSource(abort, stopping))
                {
                    try
                    {
                        await Task.Delay(faults.StallLimit, wait.Token);
                    }
                    catch (OperationCanceledException)
                    {
                        // The client gave up or the host stops: either way the stall is over.
                    }
                }
                transfer.Aborted = true;
                context.Abort();
                return;
            case FaultKind.CorruptBody:
                // Sends exactly the announced length, so a size check passes and only a check of
                // the content finds the damage.
                await WriteGarbageAsync(response, answer.Length, transfer, abort);
                return;
            default:
                await CopyAsync(body, response, answer.Length, transfer, abort);
                return;
        }
    }

    /// <summary>
    /// A HEAD request gets the same status, type and length but no body, and its sent count stays
    /// 0.
    /// </summary>
    private static async Task SendTextAsync(HttpContext context, int status, byte[] text, Transfer transfer, string contentType = PlainText)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = text.Length;
        if (!HttpMethods.IsHead(context.Request.Method))
            await WriteAsync(response, text, transfer, context.RequestAborted);
    }

    private static async Task WriteAsync(HttpResponse response, byte[] bytes, Transfer transfer, CancellationToken abort)
    {
        await response.Body.WriteAsync(bytes, abort);
        // Counted after the write completes, so a failed write adds nothing.
        transfer.Sent += bytes.Length;
    }

    private static async Task CopyAsync(Stream source, HttpResponse response, long count, Transfer transfer, CancellationToken abort)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(CopyBufferSize);
        try
        {
            long left = count;
            while (left > 0)
            {
                // The pool may hand out a larger array than requested, so the array's own length
                // is the limit. The minimum is taken as a long before the cast, so a count beyond
                // the int range still fits.
                int read = await source.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, left)), abort);
                // The source ended before the count was reached; the copy stops short instead of
                // looping forever.
                if (read == 0)
                    break;
                await response.Body.WriteAsync(buffer.AsMemory(0, read), abort);
                transfer.Sent += read;
                left -= read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static async Task WriteGarbageAsync(HttpResponse response, long count, Transfer transfer, CancellationToken abort)
    {
        byte[] pattern = Encoding.ASCII.GetBytes("BROKEN-CONTENT-");
        // At least one byte, at most one copy block. A count of 0 gets a one-byte buffer that the
        // loop below never sends. Longer bodies repeat the block from its start, so the 15-byte
        // pattern restarts after 131072 bytes, two characters into a repeat.
        byte[] buffer = new byte[Math.Min(CopyBufferSize, Math.Max(count, 1))];
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = pattern[i % pattern.Length];
        long left = count;
        while (left > 0)
        {
            int chunk = (int)Math.Min(buffer.Length, left);
            await response.Body.WriteAsync(buffer.AsMemory(0, chunk), abort);
            transfer.Sent += chunk;
            left -= chunk;
        }
    }

    /// <summary>
    /// Returns null without touching the body when the length is missing, zero or above the limit,
    /// so chunked uploads are not logged.
    /// </summary>
    private static async Task<string?> ReadSmallBodyAsync(HttpRequest request, CancellationToken abort)
    {
        // Clients post a form with a cache-busting number; keep it for the request log of tests.
        if (request.ContentLength is not (> 0 and <= SmallBodyLimit))
            return null;
        byte[] buffer = new byte[(int)request.ContentLength.Value];
        int filled = 0;
        while (filled < buffer.Length)
        {
            // One read may deliver only part of the body, so reading goes on until the declared
            // length is filled or the stream ends; only the filled part is decoded.
            int read = await request.Body.ReadAsync(buffer.AsMemory(filled), abort);
            if (read == 0)
                break;
            filled += read;
        }
        return Encoding.UTF8.GetString(buffer, 0, filled);
    }

    /// <summary>What a request resolves to; <see cref="Body"/> is opened already and closed once sent.</summary>
    private readonly record struct Answer(string ContentType, long Length, Stream Body, string[] FaultKeys, FileValidators? Validators);

    /// <summary>
    /// A class, not a struct, because async methods cannot take ref parameters: all senders must
    /// update the one instance that HandleAsync reads in its finally block.
    /// </summary>
    private sealed class Transfer
    {
        public long Sent;
        public bool Aborted;
    }
}
