using DesktopRunner;
using LUMO.Readlet;
using Platform.Logging;
using Platform.Storage;

namespace Readlet.Desktop;

/// <summary>Starts the app in a desktop window, with the built-in content server unless one is given.</summary>
internal static class Program
{
    public const string ProductName = "Readlet";

    private static int Main(string[] args)
    {
        var runner = new ProgramRunner(ProductName);
        if (!CommandLine.TryParse(args, out var commandLine, out var error))
            return runner.Refuse(error, CommandLine.Usage);
        if (commandLine.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitCodes.Success;
        }

        Log.MinimumLevel = commandLine.LogLevel ?? LogLevel.Info;
        var options = commandLine.App;
        try
        {
            options.Product = commandLine.ProductPath is { } productPath ? ProductProfile.Load(productPath) : ProductProfile.LoadDefault();
        }
        catch (ProductProfileException e)
        {
            return runner.Refuse(e.Message);
        }
        options.ServerUrl ??= options.Product.ServerUrl;
        DataFolders.Configure(ProductName, options.DataDir);

        return runner.Run(commandLine.HostOptions(options.Product.ProductName), options.ServerUrl, (engine, server) =>
        {
            options.ServerUrl = server;
            engine.App.IsDevelopmentBuild = options.DevelopmentBuild;
            // The app's build settings set the level of their build mode when the main scene loads; the command line has the last word.
            if (commandLine.LogLevel is { } level)
                engine.Scenes.SceneLoaded.AddListener(_ => Log.MinimumLevel = level);
            AppBootstrap.Start(engine, options);
        });
    }
}
