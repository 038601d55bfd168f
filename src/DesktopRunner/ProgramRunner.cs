using System.Reflection;
using System.Runtime.InteropServices;
using ContentServer;
using Platform.Desktop;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;

namespace DesktopRunner;

/// <summary>
/// Runs a desktop program in its window on a content server: opens the window, starts the
/// built-in content server when the program was given none, lets the program build what the
/// window shows, and runs frames until the window is closed, the app quits, a terminate,
/// interrupt or hang-up signal arrives, or the asked-for frames are drawn. Every such end goes
/// through the engine's shutdown, which saves the settings. Answers one of the
/// <see cref="ExitCodes"/>, and says on standard error why when it is not success.
/// </summary>
/// <remarks>
/// The signals are taken from the moment the runner is made (the program's first step) to the
/// process's end: one that arrives while the program still starts is kept and ends the run as soon
/// as it can, before the window opens or right after, without building what it would show.
/// </remarks>
public sealed class ProgramRunner
{
    private readonly PosixSignalRegistration[] _signals;
    private readonly Lock _hostLock = new();
    private DesktopHost? _host;
    private volatile bool _signalled;

    /// <param name="name">The program's name: it heads every message and the first log line.</param>
    public ProgramRunner(string name)
    {
        Name = name;
        // The built-in server's host takes these signals for itself too; the program owns them and
        // ends through its normal shutdown. Kept for the whole process: a signal during start-up or
        // after the settings were saved must neither kill the process half-way nor be lost.
        _signals = [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }
            .Select(signal => PosixSignalRegistration.Create(signal, OnSignal))];
    }

    /// <summary>Whether a terminate, interrupt or hang-up signal has arrived. Any thread.</summary>
    public bool Signalled => _signalled;

    public string Name { get; }

    /// <summary>Says why the program cannot run as asked, with the usage when given; answers <see cref="ExitCodes.Usage"/>.</summary>
    public int Refuse(string reason, string? usage = null)
    {
        Console.Error.WriteLine($"{Name}: {reason}");
        if (usage != null)
            Console.Error.WriteLine(usage);
        return ExitCodes.Usage;
    }

    /// <summary>
    /// Opens the window and runs the program in it until it ends. Call on the thread the program
    /// started on, once, after the data folders are configured.
    /// </summary>
    /// <param name="window">The window; its title is the product's name the app shows.</param>
    /// <param name="server">The content server's address; none starts the built-in server on the library beside the program.</param>
    /// <param name="start">Builds what the window shows, given the engine and the address of the content server it runs on.</param>
    public int Run(DesktopHostOptions window, string? server, Action<Engine, string> start)
    {
        GC.KeepAlive(_signals);
        // Asked to end before anything was opened: nothing to save, nothing to show.
        if (_signalled)
            return ExitCodes.Success;
        var host = new DesktopHost(window);
        lock (_hostLock)
            _host = host;
        ContentServerHost? builtIn = null;
        try
        {
            if (!host.Open())
            {
                Console.Error.WriteLine(host.NoDisplayMessage);
                return ExitCodes.NoDisplay;
            }
            // A signal during the opening: the engine is up, so it shuts down (and saves) as usual.
            if (_signalled)
                return ExitCodes.Success;
            if (server is null)
            {
                builtIn = StartBuiltInServer();
                if (builtIn is null)
                    return ExitCodes.Failure;
                server = builtIn.BaseAddress.AbsoluteUri;
                if (_signalled)
                    return ExitCodes.Success;
            }
            var app = host.Engine.App;
            app.ProductName = window.Title;
            if (Assembly.GetEntryAssembly() is { } program)
                app.Version = VersionOf(program);
            Log.Info($"{Name} {app.Version}: content from {server}, data in {DataFolders.DataPath}");
            start(host.Engine, server);

            host.Run();
            if (window.ScreenshotPath != null && !host.ScreenshotSaved)
            {
                Console.Error.WriteLine($"{Name}: Das Fenster endete nach {host.FrameCount} von {window.Frames} Bildern; kein Bildschirmfoto gespeichert.");
                return ExitCodes.Failure;
            }
            return ExitCodes.Success;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"{Name}: {e.Message}");
            return ExitCodes.Failure;
        }
        finally
        {
            lock (_hostLock)
                _host = null;
            host.Dispose();
            builtIn?.StopBesideProgram();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _signalled = true;
        lock (_hostLock)
            _host?.RequestClose();
    }

    private ContentServerHost? StartBuiltInServer()
    {
        try
        {
            return ContentServerHost.StartBesideProgram(line => Log.Debug($"Content server: {line}"));
        }
        catch (Exception e) when (e is LibraryFormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{Name}: Der eingebaute Inhalte-Server kann nicht starten: {e.Message}");
            return null;
        }
    }

    private static string VersionOf(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The build appends "+commit"; the app shows the plain version.
        return informational?.Split('+')[0] ?? assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
