using System.Reflection;
using System.Runtime.InteropServices;
using ContentServer;
using LUMO.Readlet;
using Platform;
using Platform.Desktop;
using Platform.Logging;
using Platform.Storage;

namespace Readlet.Desktop;

/// <summary>Starts the app in a desktop window, with the built-in content server unless one is given.</summary>
internal static class Program
{
    public const string ProductName = "Readlet";
    public const int ExitFailure = 1;
    public const int ExitNoDisplay = 2;
    public const int ExitUsage = 64;

    private static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var commandLine, out var error))
        {
            Console.Error.WriteLine($"{ProductName}: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (commandLine.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }

        Log.MinimumLevel = commandLine.LogLevel ?? LogLevel.Info;
        var options = commandLine.App;
        try
        {
            options.Product = commandLine.ProductPath is { } productPath ? ProductProfile.Load(productPath) : ProductProfile.LoadDefault();
        }
        catch (ProductProfileException e)
        {
            Console.Error.WriteLine($"{ProductName}: {e.Message}");
            return ExitUsage;
        }
        options.ServerUrl ??= options.Product.ServerUrl;
        DataFolders.Configure(ProductName, options.DataDir);

        using var host = new DesktopHost(commandLine.HostOptions(options.Product.ProductName));
        // The embedded server's host takes these signals for itself; the app owns them and ends
        // the whole program through its normal shutdown, which saves the settings.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => QuitOnSignal(context, host));
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => QuitOnSignal(context, host));
        if (!host.Open())
        {
            Console.Error.WriteLine(host.NoDisplayMessage);
            return ExitNoDisplay;
        }

        ContentServerHost? server = null;
        try
        {
            if (options.ServerUrl is null)
            {
                server = StartBuiltInServer();
                if (server is null)
                    return ExitFailure;
                options.ServerUrl = server.BaseAddress.AbsoluteUri;
            }
            var app = host.Engine.App;
            app.ProductName = options.Product.ProductName;
            app.Version = VersionOf(typeof(Program).Assembly);
            app.IsDevelopmentBuild = options.DevelopmentBuild;
            Log.Info($"{ProductName} {app.Version}: content from {options.ServerUrl}, data in {DataFolders.DataPath}");

            // The app's build settings set the level of their build mode when the main scene loads; the command line has the last word.
            if (commandLine.LogLevel is { } level)
                host.Engine.Scenes.SceneLoaded.AddListener(_ => Log.MinimumLevel = level);
            AppBootstrap.Start(host.Engine, options);
            host.Run();
            if (commandLine.ScreenshotPath != null && !host.ScreenshotSaved)
            {
                Console.Error.WriteLine($"{ProductName}: Die App endete nach {host.FrameCount} von {commandLine.Frames} Bildern; kein Bildschirmfoto gespeichert.");
                return ExitFailure;
            }
            return 0;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"{ProductName}: {e.Message}");
            return ExitFailure;
        }
        finally
        {
            host.Dispose();
            if (server is not null)
                server.StopBesideProgram();
        }
    }

    private static void QuitOnSignal(PosixSignalContext context, DesktopHost host)
    {
        context.Cancel = true;
        host.RequestClose();
    }

    private static ContentServerHost? StartBuiltInServer()
    {
        try
        {
            return ContentServerHost.StartBesideProgram(line => Log.Debug($"Content server: {line}"));
        }
        catch (Exception e) when (e is LibraryFormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{ProductName}: Der eingebaute Inhalte-Server kann nicht starten: {e.Message}");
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
