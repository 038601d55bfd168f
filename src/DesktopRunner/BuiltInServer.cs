#if BUILT_IN_SERVER
using ContentServer;

namespace DesktopRunner;

/// <summary>
/// The content server a program runs on when it was given none, serving the library beside the
/// program. Building the library and starting the web host take longer than opening the window and
/// drawing the first frame, so the start goes on on a pool thread beside them.
/// </summary>
internal sealed class BuiltInServer
{
    private readonly Task _starting;
    private readonly Action<BuiltInServer> _whenDone;
    private ContentServerHost? _host;
    private volatile string? _address;
    private volatile string? _failure;

    private BuiltInServer(Action<string> log, Action<BuiltInServer> whenDone)
    {
        _whenDone = whenDone;
        _starting = Task.Run(() => StartAsync(log));
    }

    /// <summary>Starts the server on a pool thread; <paramref name="whenDone"/> runs there once it is up or has failed.</summary>
    public static BuiltInServer Start(Action<string> log, Action<BuiltInServer> whenDone) => new(log, whenDone);

    /// <summary>The server's address once it answers ("http://127.0.0.1:PORT/"); null while it starts or after it failed. Any thread.</summary>
    public string? Address => _address;

    /// <summary>Why the server could not start, in a line for the reader; null while it starts or once it is up. Any thread.</summary>
    public string? Failure => _failure;

    /// <summary>Waits until the server is up or has failed: for a program that cannot draw anything without its content.</summary>
    public void WaitUntilStarted()
    {
#pragma warning disable RS0030 // the program cannot go on without its content: it waits here, before its first frame
        _starting.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>Once the window has closed: lets a start still under way finish (its library build must not be cut off), then stops the server.</summary>
    public void Stop()
    {
        WaitUntilStarted();
        _host?.StopBesideProgram();
    }

    private async Task StartAsync(Action<string> log)
    {
        try
        {
            _host = await ContentServerHost.StartAsync(Path.Combine(AppContext.BaseDirectory, ContentServerHost.BesideProgramFolder),
                "http://127.0.0.1:0", new ContentServerOptions { Log = log }).ConfigureAwait(false);
            _address = _host.BaseAddress.AbsoluteUri;
        }
        catch (Exception e) when (e is LibraryFormatException or IOException or UnauthorizedAccessException)
        {
            _failure = e.Message;
        }
        finally
        {
            _whenDone(this);
        }
    }
}
#endif
