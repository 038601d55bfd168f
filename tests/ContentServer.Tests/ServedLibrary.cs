/*
 * Puts a freshly built library folder behind the real server so that tests can query it over HTTP.
 * StartAsync creates the folder first, starts the server on its root and only then builds the
 * object, because the client's base address is not known until the server listens. Ordinary
 * requests share the one HttpClient, while RawGetStatusAsync opens a socket of its own for each
 * call.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

namespace ContentServer.Tests;

/// <summary>A test library served by the real server on a free loopback port.</summary>
public sealed class ServedLibrary : IAsyncDisposable
{
    private ServedLibrary(TestLibrary library, ContentServerHost host, ConcurrentQueue<string> log)
    {
        Library = library;
        Host = host;
        Log = log;
        Client = new HttpClient { BaseAddress = host.BaseAddress };
    }

    public TestLibrary Library { get; }

    public ContentServerHost Host { get; }

    public HttpClient Client { get; }

    /// <summary>The lines the server logged.</summary>
    public ConcurrentQueue<string> Log { get; }

    public static async Task<ServedLibrary> StartAsync(Uri? publicBase = null)
    {
        var library = new TestLibrary();
        var log = new ConcurrentQueue<string>();
        // The concurrent queue lets the server's threads append lines while a test reads them.
        var host = await ContentServerHost.StartAsync(library.Root, options: new ContentServerOptions { Log = log.Enqueue, PublicBase = publicBase });
        return new ServedLibrary(library, host, log);
    }

    public async Task<Catalogue> CatalogueAsync(int? issue = null)
    {
        string json = await Client.GetStringAsync(Host.CatalogueUrl(issue));
        return Catalogue.Parse(json);
    }

    /// <summary>
    /// Sends <paramref name="rawTarget"/> exactly as written (no client-side clean-up of "..")
    /// and returns the status code.
    /// </summary>
    public async Task<int> RawGetStatusAsync(string rawTarget)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(Host.BaseAddress.Host, Host.BaseAddress.Port);
        await using var stream = tcp.GetStream();
        byte[] request = Encoding.ASCII.GetBytes($"GET {rawTarget} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.ASCII);
        string statusLine = await reader.ReadLineAsync() ?? "";
        // "HTTP/1.1 404 Not Found" splits into parts whose second is "404". A connection closed
        // without a reply has no second part, so the call throws instead of returning a status.
        return int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first and the folder last, so the server has stopped before its files
        // disappear.
        Client.Dispose();
        await Host.DisposeAsync();
        Library.Dispose();
    }
}
