using System.Net;

namespace Platform.Networking;

/// <summary>The one HTTP client of the process, so connections to the content server are pooled and reused.</summary>
internal static class SharedHttpClient
{
    public static HttpClient Instance { get; } = Create();

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            // The content server is addressed directly; a system proxy setting must not reroute it.
            UseProxy = false,
            // Content-Length must describe the bytes we receive, or progress and preallocation lie.
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
            ConnectTimeout = TimeSpan.FromSeconds(30),
            // Renew pooled connections now and then so a changed DNS entry is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(60),
            MaxConnectionsPerServer = 16,
        };
        // Each request applies its own silence time-out; a whole-request limit would cut long downloads.
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
