using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using Platform.Storage;

namespace Platform.Networking;

/// <summary>
/// The error texts of <see cref="HttpRequest"/>. They carry, with this exact spelling, the fragments
/// that the app's error message builder matches case-sensitively: "404 not found",
/// "UnknownHostException", "FileNotFoundException", "Network is unreachable",
/// "The network connection was lost" and "The request timed out".
/// </summary>
internal static class HttpErrorText
{
    public const string Aborted = "Request aborted";
    public const string TimedOut = "The request timed out";
    public const string ConnectionLost = "The network connection was lost";
    public const string NetworkUnreachable = "Network is unreachable";

    /// <summary>Marks an exception thrown by a download handler, as opposed to the transfer.</summary>
    public sealed class HandlerFailure(Exception inner) : Exception(inner.Message, inner);

    /// <summary>
    /// "HTTP/1.1 404 not found": the status line with the reason phrase in lower case, so that the
    /// builder's lower-case fragment matches whatever capitals the server used.
    /// </summary>
    public static string ForStatus(int code, string? reasonPhrase, Version? version = null)
    {
        var v = version ?? HttpVersion.Version11;
        var phrase = code == 404 ? "not found"
            : !string.IsNullOrWhiteSpace(reasonPhrase) ? reasonPhrase.Trim().ToLowerInvariant()
            : PhraseOf(code);
        return $"HTTP/{v.Major}.{v.Minor} {code} {phrase}";
    }

    public static string InvalidUrl(string url, string reason) => $"Malformed URL \"{url}\": {reason}";

    /// <summary>The text for an exception that ended a transfer of <paramref name="uri"/>.</summary>
    /// <param name="aborted">The caller aborted the request.</param>
    /// <param name="timedOut">The request's own silence time-out fired.</param>
    public static string Describe(Exception e, Uri uri, bool aborted, bool timedOut)
    {
        if (e is HandlerFailure handler)
            return HandlerText(handler.InnerException!);
        if (aborted)
            return Aborted;
        if (timedOut)
            return TimedOut;
        return uri.IsFile ? LocalText(e, uri.LocalPath) : NetworkText(e, uri);
    }

    private static string HandlerText(Exception e) => e switch
    {
        InvalidDataException => e.Message,
        IOException or UnauthorizedAccessException => StorageErrorText.Describe(e),
        _ => $"{e.GetType().Name}: {e.Message}",
    };

    private static string LocalText(Exception e, string path) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => $"FileNotFoundException: Could not find file '{path}'",
        _ => $"{e.GetType().Name}: {e.Message}",
    };

    private static string NetworkText(Exception e, Uri uri)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is SocketException socket && SocketText(socket.SocketErrorCode, uri) is { } text)
                return text;
            // The client's connect time-out.
            if (x is TimeoutException)
                return TimedOut;
        }
        var error = e switch
        {
            HttpRequestException r => r.HttpRequestError,
            HttpIOException io => io.HttpRequestError,
            _ => HttpRequestError.Unknown,
        };
        switch (error)
        {
            case HttpRequestError.NameResolutionError:
                return UnknownHost(uri);
            case HttpRequestError.ResponseEnded:
                return $"{ConnectionLost} ({e.Message})";
            case HttpRequestError.SecureConnectionError:
                return $"Secure connection failed: {e.Message}";
        }
        // A read that fails part-way through the body without a more precise cause.
        if (e is IOException)
            return $"{ConnectionLost} ({e.Message})";
        return $"{e.GetType().Name}: {e.Message}";
    }

    private static string? SocketText(SocketError code, Uri uri) => code switch
    {
        SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData or SocketError.NoRecovery => UnknownHost(uri),
        SocketError.NetworkUnreachable or SocketError.NetworkDown => NetworkUnreachable,
        SocketError.HostUnreachable or SocketError.HostDown => $"No route to host {uri.Host}",
        SocketError.ConnectionRefused => $"Connection refused ({uri.Host}:{uri.Port})",
        SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown or SocketError.NotConnected => ConnectionLost,
        SocketError.TimedOut => TimedOut,
        _ => null,
    };

    private static string UnknownHost(Uri uri) => $"UnknownHostException: Unable to resolve host \"{uri.Host}\"";

    private static string PhraseOf(int code)
    {
        var name = Enum.IsDefined(typeof(HttpStatusCode), code) ? ((HttpStatusCode)code).ToString() : "";
        if (name.Length == 0 || char.IsDigit(name[0]))
            return "error";
        var phrase = new StringBuilder();
        foreach (var c in name)
        {
            if (char.IsUpper(c) && phrase.Length > 0)
                phrase.Append(' ');
            phrase.Append(char.ToLowerInvariant(c));
        }
        return phrase.ToString();
    }
}
