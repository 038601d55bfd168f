using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// Raw TCP on 127.0.0.1 with a free port for the tests' own servers and proxies: it takes
/// connections until disposed and hands each to <see cref="ServeAsync"/>, one task a connection.
/// </summary>
public abstract class LoopbackListener : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private Task _accept = Task.CompletedTask;

    /// <summary>Cancelled when the listener is disposed.</summary>
    protected CancellationTokenSource Stop { get; } = new();

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Starts taking connections; call once, at the end of the subclass's constructor.</summary>
    protected void Listen()
    {
        _listener.Start();
        _accept = AcceptAsync();
    }

    /// <summary>Serves one connection; it is the subclass's to close.</summary>
    protected abstract Task ServeAsync(TcpClient client);

    public async ValueTask DisposeAsync()
    {
        Stop.Cancel();
        _listener.Stop();
        try
        {
            await _accept;
        }
        catch (Exception)
        {
            // The loop ends by the listener's stop; its exception says nothing.
        }
    }

    private async Task AcceptAsync()
    {
        while (!Stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(Stop.Token);
            _ = ServeAsync(client);
        }
    }
}
