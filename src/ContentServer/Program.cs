using System.Runtime.InteropServices;

namespace ContentServer;

/// <summary>
/// Command line: "serve --library DIR [--urls URL] [--public-base URL]" and "build --library DIR [--output DIR]".
/// </summary>
internal static class Program
{
    private const string DefaultUrl = "http://127.0.0.1:8080";

    private const string Usage = """
        Readlet content server

          ContentServer serve --library DIR [--urls URL] [--public-base URL] [--output DIR]
              Builds the library (writes only what changed) and serves it.
              --urls         listen address, default http://127.0.0.1:8080 (port 0 = any free port)
              --public-base  address clients know the server by; default: each request's own host and port
          ContentServer build --library DIR [--output DIR]
              Writes catalogues, ZIP packages and the build state to DIR/build (or --output).
        """;

    public static async Task<int> Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.Out.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        string command = args[0];
        var options = ParseOptions(args.AsSpan(1));
        if (options is null || !options.TryGetValue("--library", out string? library))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            return command switch
            {
                "build" => RunBuild(library, options.GetValueOrDefault("--output")),
                "serve" => await RunServeAsync(library, options),
                _ => UnknownCommand(command),
            };
        }
        catch (LibraryFormatException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 2;
        }
    }

    private static int RunBuild(string library, string? output)
    {
        var report = LibraryBuilder.Build(library, output);
        foreach (string warning in report.Warnings)
            Console.Error.WriteLine("warning: " + warning);
        foreach (string change in report.Changes)
            Console.Out.WriteLine(change);
        Console.Out.WriteLine($"Built {report.IssueIds.Count} books into {report.OutputDirectory}"
            + (report.WroteFiles ? "" : " (up to date, nothing written)"));
        return 0;
    }

    private static async Task<int> RunServeAsync(string library, Dictionary<string, string> options)
    {
        Uri? publicBase = null;
        if (options.TryGetValue("--public-base", out string? baseText)
            && !Uri.TryCreate(baseText, UriKind.Absolute, out publicBase))
            throw new ArgumentException($"--public-base is not an absolute address: {baseText}");

        var serverOptions = new ContentServerOptions { PublicBase = publicBase, OutputDirectory = options.GetValueOrDefault("--output") };
        await using var host = await ContentServerHost.StartAsync(library, options.GetValueOrDefault("--urls") ?? DefaultUrl, serverOptions);
        foreach (string change in host.LastBuild.Changes)
            Console.Out.WriteLine("built " + change);
        Console.Out.WriteLine($"Serving {host.LibraryDirectory} on {host.BaseAddress}");
        Console.Out.WriteLine($"  covers catalogue: {host.ReleaseCatalogueUrl} (development: {host.DevelopmentCatalogueUrl})");

        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.TrySetResult();
        });
        await stop.Task;
        Console.Out.WriteLine("Stopping");
        return 0;
    }

    private static int UnknownCommand(string command)
    {
        Console.Error.WriteLine($"Unknown command {command}.");
        Console.Error.WriteLine(Usage);
        return 2;
    }

    private static Dictionary<string, string>? ParseOptions(ReadOnlySpan<string> args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name is not ("--library" or "--urls" or "--public-base" or "--output") || i + 1 >= args.Length)
                return null;
            options[name] = args[++i];
        }
        return options;
    }
}
