using ContentServer;
using Lumo.Showcase.Pages;
using Platform;
using Platform.Desktop;
using Platform.Logging;
using Platform.Storage;

namespace Lumo.Showcase;

/// <summary>Shows each piece of the maker's library at work in a desktop window, fetching from the built-in content server.</summary>
internal static class Program
{
    public const string ProductName = "Lumo Showcase";
    public const int ExitFailure = 1;
    public const int ExitNoDisplay = 2;
    public const int ExitUsage = 64;

    private static int Main(string[] args)
    {
        if (!ShowcaseCommandLine.TryParse(args, out var commandLine, out var error))
        {
            Console.Error.WriteLine($"{ProductName}: {error}");
            Console.Error.WriteLine(ShowcaseCommandLine.Usage);
            return ExitUsage;
        }
        if (commandLine.ShowHelp)
        {
            Console.Out.WriteLine(ShowcaseCommandLine.Usage);
            Console.Out.WriteLine("Seiten:");
            foreach (var (page, number) in ShowcaseShell.FindPages().Select((p, i) => (p, i + 1)))
                Console.Out.WriteLine($"  {number,2}  {page.Title}");
            return 0;
        }

        Log.MinimumLevel = LogLevel.Info;
        DataFolders.Configure("LumoShowcase", commandLine.DataDir, resourcesPath: Path.Combine(AppContext.BaseDirectory, "Resources"));
        var pages = ShowcaseShell.FindPages();
        var start = commandLine.Page is { } wanted ? ShowcaseShell.Match(pages, wanted) : null;
        if (commandLine.Page != null && start == null)
        {
            Console.Error.WriteLine($"{ProductName}: Keine Seite \"{commandLine.Page}\". Die Seiten zeigt --help.");
            return ExitUsage;
        }

        using var host = new DesktopHost(commandLine.HostOptions());
        if (!host.Open())
        {
            Console.Error.WriteLine(host.NoDisplayMessage);
            return ExitNoDisplay;
        }

        ContentServerHost? server = null;
        try
        {
            server = StartBuiltInServer();
            if (server == null) return ExitFailure;
            var engine = host.Engine;
            engine.App.ProductName = ProductName;
            engine.App.IsDevelopmentBuild = true;
            if (commandLine.SafeArea is { } safe) engine.Screen.SafeArea = safe;
            Font.Default = Font.Load(Path.Combine(AppContext.BaseDirectory, "Resources", "DejaVuSans.ttf"));
            var context = new ShowcaseContext { ServerBase = server.BaseAddress, DataPath = DataFolders.DataPath };
            Log.Info($"{ProductName}: content from {server.BaseAddress}, data in {DataFolders.DataPath}");
            ShowcaseShell.Start(engine, pages, context, start);
            host.Run();
            if (commandLine.ScreenshotPath != null && !host.ScreenshotSaved)
            {
                Console.Error.WriteLine($"{ProductName}: Das Fenster endete nach {host.FrameCount} von {commandLine.Frames} Bildern; kein Bildschirmfoto gespeichert.");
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
            if (server != null) server.StopBesideProgram();
        }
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
}
