/*
 * Starts the showcase: it parses the command line, sets up the data folders, answers --version and
 * --help on the console, and otherwise opens the window. Bad options and an unknown page are
 * refused before the engine runs. Once it does, the callback prepares safe area and font and hands
 * the pages to ShowcaseShell.
 */
using DesktopRunner;
using Lumo.Showcase.Pages;
using Platform.App;
using Platform.Logging;
using Platform.Rendering;
using Platform.Storage;

namespace Lumo.Showcase;

/// <summary>Shows each piece of the maker's library at work in a desktop window, fetching from the built-in content server.</summary>
internal static class Program
{
    public const string ProductName = "Lumo Showcase";

    private static int Main(string[] args)
    {
        var runner = new ProgramRunner(ProductName);
        if (!ShowcaseCommandLine.TryParse(args, out var commandLine, out var error))
            return runner.Refuse(error);
        // Comes before the version and help branches because the help text prints the log file
        // path, which depends on --data-dir.
        DataFolders.Configure("LumoShowcase", commandLine.DataDir, resourcesPath: Path.Combine(AppContext.BaseDirectory, "Resources"));
        if (commandLine.ShowVersion)
        {
            Console.Out.WriteLine(ProgramRunner.VersionLine(ProductName));
            return ExitCodes.Success;
        }
        var pages = ShowcaseShell.FindPages();
        if (commandLine.ShowHelp)
        {
            Console.Out.WriteLine(ShowcaseCommandLine.Usage);
            Console.Out.WriteLine("Seiten:");
            // Counts from 1, as --page accepts these numbers too.
            foreach (var (page, number) in pages.Select((p, i) => (p, i + 1)))
                Console.Out.WriteLine($"  {number,2}  {page.Title}");
            Console.Out.WriteLine($"Protokolldatei: {DataFolders.LogFilePath}");
            return ExitCodes.Success;
        }

        Log.MinimumLevel = LogLevel.Info;
        // Null can mean no page asked for or none found; the next check tells them apart by
        // looking at commandLine.Page.
        var first = commandLine.Page is { } wanted ? ShowcaseShell.Match(pages, wanted) : null;
        if (commandLine.Page != null && first == null)
            return runner.Refuse($"Keine Seite \"{commandLine.Page}\"; die Seiten zählt --help auf.");

        return runner.Run(commandLine.HostOptions(ProductName), server: null, (engine, server) =>
        {
            engine.App.IsDevelopmentBuild = true;
            if (commandLine.SafeArea is { } safe)
                engine.Screen.SafeArea = safe;
            // Set before the shell starts, so the default font is in place when pages create their
            // text.
            Font.Default = Font.Load(Path.Combine(AppContext.BaseDirectory, "Resources", "DejaVuSans.ttf"));
            var context = new ShowcaseContext { ServerBase = new Uri(server), DataPath = DataFolders.DataPath };
            ShowcaseShell.Start(engine, pages, context, first);
        });
    }
}
