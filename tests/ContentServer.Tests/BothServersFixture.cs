using System.Net.Sockets;
using System.Text;

namespace ContentServer.Tests;

/// <summary>
/// The test library, with links that lead out of it, served twice: by serve on a loopback port
/// and by nginx from its export. A link planted in the exported tree afterwards stands for one
/// that appears on the web server later.
/// </summary>
public sealed class BothServersFixture : IAsyncLifetime
{
    public const string Secret = "SECRET-FROM-OUTSIDE-THE-LIBRARY";

    private readonly string _folder = Directory.CreateTempSubdirectory("both-servers-").FullName;

    public TestLibrary Library { get; } = new();

    public ContentServerHost Serve { get; private set; } = null!;

    public NginxServer? Nginx { get; private set; }

    public async Task InitializeAsync()
    {
        string outside = Directory.CreateDirectory(Path.Combine(_folder, "outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "geheim.mp3"), Secret);
        File.CreateSymbolicLink(Library.PathOf("books/1001/passwd.mp3"), Path.Combine(outside, "geheim.mp3"));
        Directory.CreateSymbolicLink(Library.PathOf("books/1001/fremd"), outside);

        Serve = await ContentServerHost.StartAsync(Library.Root, options: new ContentServerOptions { Log = null, Warn = null });
        if (NginxServer.Executable is null)
            return;
        Nginx = await NginxServer.ExportAndStartAsync(Library.Root, Path.Combine(_folder, "nginx"), Path.Combine(_folder, "nginx-build"));
        File.CreateSymbolicLink(Path.Combine(Nginx.ExportDirectory, "files", "1001", "leck.mp3"), Path.Combine(outside, "geheim.mp3"));
    }

    /// <summary>The base address of "serve" or "nginx"; skips where nginx is missing.</summary>
    public Uri BaseOf(string server)
    {
        if (server == "serve")
            return Serve.BaseAddress;
        NginxServer.RequireInstalled();
        return Nginx!.BaseAddress;
    }

    /// <summary>Sends <paramref name="requestLine"/>'s target exactly as written and reads the whole answer.</summary>
    public async Task<RawAnswer> RawAsync(string server, string target, string method = "GET", string headers = "")
    {
        var address = BaseOf(server);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(address.Host, address.Port);
        await using var stream = tcp.GetStream();
        byte[] request = Encoding.Latin1.GetBytes(
            $"{method} {target} HTTP/1.1\r\nHost: 127.0.0.1:{address.Port}\r\n{headers}Content-Length: 0\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var answer = new MemoryStream();
        await stream.CopyToAsync(answer);
        return RawAnswer.Parse(answer.ToArray());
    }

    public async Task DisposeAsync()
    {
        if (Nginx is not null)
            await Nginx.DisposeAsync();
        await Serve.DisposeAsync();
        Library.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>An HTTP answer as it came over the wire: status, headers (lower-case names) and body.</summary>
public sealed record RawAnswer(int Status, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string? Header(string name) => Headers.GetValueOrDefault(name.ToLowerInvariant());

    public static RawAnswer Parse(byte[] bytes)
    {
        int end = bytes.AsSpan().IndexOf("\r\n\r\n"u8);
        if (end < 0)
            return new RawAnswer(0, new Dictionary<string, string>(), bytes);
        string[] lines = Encoding.Latin1.GetString(bytes, 0, end).Split("\r\n");
        int status = int.Parse(lines[0].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0)
                headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        return new RawAnswer(status, headers, bytes[(end + 4)..]);
    }
}
