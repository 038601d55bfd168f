/*
 * Checks how HttpErrorText turns exceptions and status codes into message text, without any
 * network traffic. Each table row holds a label, an exception and the fragment its description
 * must contain, and a separate test covers status lines that came without a reason phrase.
 */
using System.Net.Http;
using System.Net.Sockets;
using Platform.Networking;

namespace Platform.Tests.Networking;

/// <summary>
/// Failures that a loopback server cannot stage (no name server, no unreachable network), built as
/// the HTTP client reports them, must still carry the fragment the app's message builder expects.
/// </summary>
public sealed class HttpErrorTextTests
{
    private static readonly Uri Server = new("https://content.example/index.php?id=60");

    /// <summary>
    /// The unknown host appears with and without an inner SocketException, so the error kind alone
    /// must suffice. The connection reset is the opposite: a plain IOException whose meaning sits
    /// in the inner socket error.
    /// </summary>
    public static TheoryData<string, Exception, string> Failures => new()
    {
        { "unknown host", new HttpRequestException(HttpRequestError.NameResolutionError, "Name or service not known", new SocketException((int)SocketError.HostNotFound)), "UnknownHostException" },
        { "unknown host without socket detail", new HttpRequestException(HttpRequestError.NameResolutionError, "Name or service not known"), "UnknownHostException" },
        { "no network", new HttpRequestException(HttpRequestError.ConnectionError, "Network is unreachable", new SocketException((int)SocketError.NetworkUnreachable)), "Network is unreachable" },
        { "body cut short", new HttpIOException(HttpRequestError.ResponseEnded, "The response ended prematurely."), "The network connection was lost" },
        { "connection reset", new IOException("Unable to read data", new SocketException((int)SocketError.ConnectionReset)), "The network connection was lost" },
        { "connect time-out", new TaskCanceledException("canceled", new TimeoutException("ConnectTimeout")), "The request timed out" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Transport_failure_names_the_fragment(string what, Exception failure, string fragment)
    {
        // Both flags are false, so the text has to come from the exception alone. The label only
        // serves the failure message.
        var text = HttpErrorText.Describe(failure, Server, aborted: false, timedOut: false);

        Assert.True(text.Contains(fragment, StringComparison.Ordinal), $"{what}: \"{text}\" lacks \"{fragment}\"");
    }

    [Fact]
    public void Status_without_reason_phrase_still_names_it_in_lower_case()
    {
        // HTTP/2 responses carry no reason phrase, so null is the normal case there and the words
        // must come from the code.
        Assert.Equal("HTTP/2.0 404 not found", HttpErrorText.ForStatus(404, null, new Version(2, 0)));
        Assert.Equal("HTTP/2.0 500 internal server error", HttpErrorText.ForStatus(500, null, new Version(2, 0)));
    }
}
