using System.Reflection;
using System.Runtime.InteropServices;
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
        ParentConsole.Attach();
        // The built-in server's host takes these signals for itself too; the program owns them and
        // ends through its normal shutdown. Kept for the whole process: a signal during start-up or
        // after the settings were saved must neither kill the process half-way nor be lost.
        _signals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>Whether a terminate, interrupt or hang-up signal has arrived. Any thread.</summary>
    public bool Signalled => _signalled;

    public string Name { get; }

    /// <summary>The line after every refusal, pointing to the options.</summary>
    public const string MoreHelp = "Mehr mit --help";

    /// <summary>Says in one line why the program cannot run as asked, then where the options are told; answers <see cref="ExitCodes.Usage"/>.</summary>
    public int Refuse(string reason)
    {
        Console.Error.WriteLine($"{Name}: {reason}");
        Console.Error.WriteLine(MoreHelp);
        return ExitCodes.Usage;
    }

    /// <summary>
    /// The answer to --version: the product, its version and the build of the app it is made from,
    /// "Lesewelt 1.2.0 (Readlet 1.0.0+3f2a9c1d0b7e)".
    /// </summary>
    public static string VersionLine(string product) =>
        $"{product} {AppVersion} (Readlet {BuildOf(typeof(ProgramRunner).Assembly)})";

    /// <summary>The program's version as the publisher set it when building it.</summary>
    public static string AppVersion =>
        Assembly.GetEntryAssembly() is { } program ? VersionOf(program) : "1.0.0";

    /// <summary>
    /// Opens the window and runs the program in it until it ends. Call on the thread the program
    /// started on, once, after the data folders are configured.
    /// </summary>
    /// <param name="window">The window; its title is the product's name the app shows.</param>
    /// <param name="server">The content server's address; none starts the built-in server on the library beside the program.</param>
    /// <param name="start">Builds what the window shows, given the engine and the address of the content server it runs on.</param>
    public int Run(DesktopHostOptions window, string? server, Action<Engine, string> start) =>
        Run(window, server, waitForServer: true, (engine, address) => start(engine, address()!));

    /// <summary>
    /// As <see cref="Run(DesktopHostOptions, string?, Action{Engine, string})"/>, but without waiting
    /// for the built-in content server: the window shows the program's first frames while the server
    /// still starts. <paramref name="start"/> gets the server's address as a function that answers
    /// null until the server is up (any thread); the program waits for it before it asks for content.
    /// </summary>
    public int RunWhileServerStarts(DesktopHostOptions window, string? server, Action<Engine, Func<string?>> start) =>
        Run(window, server, waitForServer: false, start);

    private int Run(DesktopHostOptions window, string? server, bool waitForServer, Action<Engine, Func<string?>> start)
    {
        GC.KeepAlive(_signals);
        // Asked to end before anything was opened: nothing to save, nothing to show.
        if (_signalled)
            return ExitCodes.Success;
        var host = new DesktopHost(window);
        lock (_hostLock)
            _host = host;
#if BUILT_IN_SERVER
        BuiltInServer? builtIn = null;
#endif
        FileLogSink? logFile = null;
        try
        {
#if BUILT_IN_SERVER
            if (server is null)
                builtIn = BuiltInServer.Start(line => Log.Debug($"Content server: {line}"), started => OnBuiltInServerDone(host, started));
#endif
            // Only a program that runs leaves a log behind.
            Task<FileLogSink?>? logOpening = null;
            // The note of the start's compiled code and the log file are made once there is a
            // display, beside the window's making.
            host.DisplayReached += () => logOpening = Task.Run(() =>
            {
                StartCompilation.Begin();
                return OpenLogFile();
            });
            var opened = host.Open();
            logFile = WaitFor(logOpening);
            if (!opened)
            {
                Console.Error.WriteLine(host.NoDisplayMessage);
                return ExitCodes.NoDisplay;
            }
            // A signal during the opening: the engine is up, so it shuts down (and saves) as usual.
            if (_signalled)
                return ExitCodes.Success;
            Func<string?> address;
            if (server is null)
            {
#if BUILT_IN_SERVER
                if (waitForServer)
                {
                    builtIn!.WaitUntilStarted();
                    if (builtIn.Failure is { } failure)
                        return BuiltInServerFailed(failure);
                    if (_signalled)
                        return ExitCodes.Success;
                }
                address = () => builtIn!.Address;
#else
                Console.Error.WriteLine($"{Name}: Dieses Paket hat keinen eingebauten Inhalte-Server; --server nennt einen.");
                return ExitCodes.Usage;
#endif
            }
            else
            {
                address = () => server;
            }
            var app = host.Engine.App;
            app.ProductName = window.Title;
            app.Version = AppVersion;
            lock (_startLock)
                _startLine = address => $"{Name} {app.Version}: content from {address}, data in {DataFolders.DataPath}";
            LogStart(address());
            start(host.Engine, address);

            host.Run();
#if BUILT_IN_SERVER
            if (builtIn?.Failure is { } lateFailure)
                return BuiltInServerFailed(lateFailure);
#endif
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
#if BUILT_IN_SERVER
            // A server that comes up only now serves nothing: its address is not told.
            lock (_startLock)
                _startLine = null;
            builtIn?.Stop();
#endif
            if (logFile != null)
            {
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }
        }
    }

    // The line support looks for first: where the content comes from and where the data lies. Told
    // once, by the main thread or by the built-in server's start, whichever knows the address last.
    private readonly Lock _startLock = new();
    private Func<string, string>? _startLine;
    private bool _startLogged;

    private void LogStart(string? server)
    {
        lock (_startLock)
        {
            if (_startLine is null || server is null || _startLogged)
                return;
            _startLogged = true;
            Log.Info(_startLine(server));
        }
    }

    // A folder that cannot be written costs the log file, not the program. Its first line is the
    // file's own path; writing it here also readies the log's machinery off the opening thread.
    private FileLogSink? OpenLogFile()
    {
        try
        {
            var sink = new FileLogSink(DataFolders.LogFilePath);
            Log.AddSink(sink);
            Log.Info($"Log file: {sink.Path}");
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{Name}: Die Protokolldatei {DataFolders.LogFilePath} kann nicht angelegt werden; das Protokoll geht nur auf die Konsole.");
            return null;
        }
    }

    private static FileLogSink? WaitFor(Task<FileLogSink?>? opening)
    {
        if (opening is null)
            return null;
#pragma warning disable RS0030 // before the first frame: the file opened while the window was made, which takes longer
        return opening.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    private static string BuildOf(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
        var plus = informational.IndexOf('+');
        // The commit the build was made from, short enough to read out on the phone to support.
        return plus >= 0 && informational.Length > plus + 13 ? informational[..(plus + 13)] : informational;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _signalled = true;
        lock (_hostLock)
            _host?.RequestClose();
    }

#if BUILT_IN_SERVER
    // On a pool thread: a server that came up late is named in the log (and the app hears of it
    // through its address at the next frame); one that failed ends the run.
    private void OnBuiltInServerDone(DesktopHost host, BuiltInServer server)
    {
        if (server.Address is { } address)
            LogStart(address);
        else
            host.RequestClose();
        Engine.RequestFrame();
    }

    private int BuiltInServerFailed(string reason)
    {
        Console.Error.WriteLine($"{Name}: Der eingebaute Inhalte-Server kann nicht starten: {reason}");
        return ExitCodes.Failure;
    }
#endif

    private static string VersionOf(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The build appends "+commit"; the app shows the plain version.
        return informational?.Split('+')[0] ?? assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
