using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using TestSupport;

namespace Platform.Tests.Networking;

/// <summary>A request as the loopback server received it.</summary>
public sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 with a free port. Each connection carries one request; the
/// test's responder writes whatever bytes it likes (also broken responses), then the connection
/// closes. Raw sockets rather than a framework, so faults like a dropped body are real.
/// </summary>
public sealed class LoopbackHttpServer : LoopbackListener
{
    public delegate Task Responder(ReceivedRequest request, NetworkStream connection, CancellationToken stop);

    private readonly Responder _responder;

    public LoopbackHttpServer(Responder responder)
    {
        _responder = responder;
        Listen();
    }

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Writes a whole response: status line, Content-Length (or chunked coding) and body.</summary>
    public static async Task RespondAsync(Stream connection, int status, string reason, byte[] body,
        string contentType = "application/octet-stream", bool chunked = false)
    {
        await connection.WriteAsync(Head(status, reason, chunked ? null : body.Length, contentType));
        if (!chunked)
        {
            await connection.WriteAsync(body);
            return;
        }
        // Two chunks, so the client really reassembles.
        var half = body.Length / 2;
        foreach (var part in new[] { body[..half], body[half..] })
        {
            if (part.Length == 0)
                continue;
            await connection.WriteAsync(Encoding.ASCII.GetBytes($"{part.Length:X}\r\n"));
            await connection.WriteAsync(part);
            await connection.WriteAsync("\r\n"u8.ToArray());
        }
        await connection.WriteAsync("0\r\n\r\n"u8.ToArray());
    }

    /// <summary>The status line and headers; no Content-Length means chunked transfer coding.</summary>
    public static byte[] Head(int status, string reason, long? contentLength, string contentType = "application/octet-stream")
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nConnection: close\r\n");
        head.Append(contentLength is { } length ? $"Content-Length: {length}\r\n" : "Transfer-Encoding: chunked\r\n");
        return Encoding.ASCII.GetBytes(head.Append("\r\n").ToString());
    }

    protected override async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                Requests.Enqueue(request);
                await _responder(request, stream, Stop.Token);
                await stream.FlushAsync();
            }
            catch (Exception)
            {
                // The client went away or the test ended; either is part of the scenario.
            }
        }
    }

    private static async Task<ReceivedRequest> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0)
                throw new IOException("The client closed before the request head ended.");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var requestLine = lines[0].Split(' ');
        var headers = lines.Skip(1)
            .Select(l => l.Split(':', 2))
            .ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body);
        return new ReceivedRequest(requestLine[0], requestLine[1], headers, body);
    }
}
