using DesktopRunner;
using LUMO.Readlet;
using Platform.Logging;
using Platform.Storage;

namespace Readlet.Desktop;

/// <summary>Starts the app in a desktop window, with the built-in content server unless one is given.</summary>
internal static class Program
{
    public const string ProductName = "Readlet";

    /// <summary>Where a publisher's package keeps its product profile (and the logo it names), beside the program.</summary>
    public static readonly string PackagedProfilePath = Path.Combine(AppContext.BaseDirectory, "product", "profile.json");

    private static int Main(string[] args)
    {
        var runner = new ProgramRunner(ProductName);
        if (!CommandLine.TryParse(args, out var commandLine, out var error))
            return runner.Refuse(error);

        var options = commandLine.App;
        try
        {
            var profilePath = commandLine.ProductPath ?? (File.Exists(PackagedProfilePath) ? PackagedProfilePath : null);
            options.Product = profilePath is not null ? ProductProfile.Load(profilePath) : ProductProfile.LoadDefault();
        }
        catch (ProductProfileException e)
        {
            return runner.Refuse(e.Message);
        }
        // Each product keeps its books, settings and log apart from every other product's.
        DataFolders.Configure(options.Product.ProductName, options.DataDir);
        if (commandLine.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            Console.Out.WriteLine($"Protokolldatei: {DataFolders.LogFilePath}");
            return ExitCodes.Success;
        }
        if (commandLine.ShowVersion)
        {
            Console.Out.WriteLine(ProgramRunner.VersionLine(options.Product.ProductName));
            return ExitCodes.Success;
        }

        Log.MinimumLevel = commandLine.LogLevel ?? LogLevel.Info;
        options.ServerUrl ??= options.Product.ServerUrl;
        var window = commandLine.HostOptions(options.Product.ProductName, options.Product.Logo);
        // Fonts and texts are read while the window opens.
        var prepared = AppBootstrap.Prepare(options);
        // The shelf's scene waits for the built-in content server; the window shows the loading panel meanwhile.
        return runner.RunWhileServerStarts(window, options.ServerUrl, (engine, server) =>
        {
            options.StartingServerUrl = server;
            engine.App.IsDevelopmentBuild = options.DevelopmentBuild;
            // The app's build settings set the level of their build mode when the main scene loads; the command line has the last word.
            if (commandLine.LogLevel is { } level)
                engine.Scenes.SceneLoaded.AddListener(_ => Log.MinimumLevel = level);
            AppBootstrap.Start(engine, options, prepared);
        });
    }
}
