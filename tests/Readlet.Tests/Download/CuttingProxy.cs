using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using TestSupport;

namespace Readlet.Tests.Download;

/// <summary>
/// A loopback HTTP/1.1 proxy in front of a real server that plays the faults of a weak link for one
/// file: it cuts the connection after a chosen number of body bytes, drops the Range headers of a
/// request (a server that ignores ranges), or answers a range with a wrong Content-Range. Every
/// other byte goes through unchanged, one request per connection. The Host header is passed on, so
/// a server that forms its catalogue addresses from it names the proxy.
/// </summary>
public sealed class CuttingProxy : LoopbackListener
{
    private readonly Uri _target;

    public CuttingProxy(Uri target)
    {
        _target = target;
        Listen();
    }

    public Uri BaseAddress => new($"http://127.0.0.1:{Port}/");

    /// <summary>The path end of the file the faults apply to ("track01.mp3").</summary>
    public string FileName { get; set; } = "";

    /// <summary>Cuts the next answers for the file after these many body bytes, one entry per answer.</summary>
    public ConcurrentQueue<long> Cuts { get; } = new();

    /// <summary>Holds the connection open after a cut instead of closing it (a stalled transfer), until the proxy stops.</summary>
    public bool HoldAfterCut { get; set; }

    /// <summary>Drops Range and If-Range from requests for the file.</summary>
    public bool IgnoreRange { get; set; }

    /// <summary>Shifts the Content-Range of the next 206 for the file by one byte (once).</summary>
    public bool WrongContentRangeOnce { get; set; }

    /// <summary>The requests for the file as passed on: method, the Range header sent, the status and the body bytes forwarded.</summary>
    public ConcurrentQueue<(string Method, string Range, int Status, long BodyBytes)> FileRequests { get; } = new();

    protected override async Task ServeAsync(TcpClient client)
    {
        using (client)
        using (var upstream = new TcpClient())
        {
            try
            {
                var down = client.GetStream();
                var head = await ReadHeadAsync(down);
                if (head == null)
                    return;
                var lines = head.Split("\r\n").ToList();
                var requestLine = lines[0].Split(' ');
                var path = requestLine[1].Split('?')[0];
                var isFile = FileName.Length > 0 && path.EndsWith("/" + FileName, StringComparison.Ordinal);
                var bodyLength = Header(lines, "Content-Length") is { } l ? long.Parse(l) : 0;
                var body = new byte[bodyLength];
                await down.ReadExactlyAsync(body);

                lines.RemoveAll(x => x.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase));
                if (isFile && IgnoreRange)
                    lines.RemoveAll(x => x.StartsWith("Range:", StringComparison.OrdinalIgnoreCase) || x.StartsWith("If-Range:", StringComparison.OrdinalIgnoreCase));
                var range = Header(lines, "Range") ?? "";
                lines.Insert(1, "Connection: close");

                await upstream.ConnectAsync(_target.Host, _target.Port);
                var up = upstream.GetStream();
                await up.WriteAsync(Encoding.ASCII.GetBytes(string.Join("\r\n", lines) + "\r\n\r\n"));
                await up.WriteAsync(body);

                var responseHead = await ReadHeadAsync(up) ?? throw new IOException("no answer");
                var responseLines = responseHead.Split("\r\n").ToList();
                var status = int.Parse(responseLines[0].Split(' ')[1]);
                if (isFile && status == 206 && WrongContentRangeOnce)
                {
                    WrongContentRangeOnce = false;
                    var i = responseLines.FindIndex(x => x.StartsWith("Content-Range:", StringComparison.OrdinalIgnoreCase));
                    // "bytes a-b/n" becomes "bytes (a+1)-b/n": the body no longer continues the held bytes.
                    var value = responseLines[i]["Content-Range:".Length..].Trim();
                    var from = long.Parse(value["bytes ".Length..value.IndexOf('-')]);
                    responseLines[i] = "Content-Range: bytes " + (from + 1) + value[value.IndexOf('-')..];
                    responseLines.RemoveAll(x => x.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                }
                await down.WriteAsync(Encoding.ASCII.GetBytes(string.Join("\r\n", responseLines) + "\r\n\r\n"));

                long cut = long.MaxValue;
                if (isFile && status is 200 or 206 && Cuts.TryDequeue(out var c))
                    cut = c;
                var sent = 0L;
                var buffer = new byte[16 * 1024];
                while (sent < cut)
                {
                    var read = await up.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, cut - sent)), Stop.Token);
                    if (read == 0)
                        break;
                    await down.WriteAsync(buffer.AsMemory(0, read), Stop.Token);
                    sent += read;
                }
                if (isFile)
                    FileRequests.Enqueue((requestLine[0], range, status, sent));
                await down.FlushAsync();
                if (cut != long.MaxValue && HoldAfterCut)
                    await Task.Delay(Timeout.Infinite, Stop.Token);
                // An orderly close before the announced length: the client sees the connection end early.
                client.Client.Shutdown(SocketShutdown.Both);
            }
            catch (Exception)
            {
                // The client gave up or the test ended; both belong to the scenario.
            }
        }
    }

    private static string? Header(List<string> lines, string name) =>
        lines.Skip(1).FirstOrDefault(x => x.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase)) is { } line
            ? line[(name.Length + 1)..].Trim()
            : null;

    private static async Task<string?> ReadHeadAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0)
                return head.Count == 0 ? null : throw new IOException("The head ended early.");
            head.Add(one[0]);
        }
        return Encoding.ASCII.GetString(head.ToArray(), 0, head.Count - 4);
    }
}
