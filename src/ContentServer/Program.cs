using System.Runtime.InteropServices;
using ContentServer.Export;

namespace ContentServer;

/// <summary>
/// Command line: "serve --library DIR [--urls URL] [--public-base URL]", "build --library DIR [--output DIR]" and
/// "export --library DIR --out DIR --public-base URL [--nginx FILE [--nginx-listen ADDRESS]]".
/// </summary>
internal static class Program
{
    private const string DefaultUrl = "http://127.0.0.1:8080";

    private const string Usage = """
        Readlet content server

          ContentServer serve --library DIR [--urls URL] [--public-base URL] [--output DIR] [--quiet]
              Builds the library (writes only what changed) and serves it.
              --quiet        no line per answered request
              --urls         listen address, default http://127.0.0.1:8080 (port 0 = any free port)
              --public-base  address clients know the server by; default: each request's own host and port
          ContentServer build --library DIR [--output DIR]
              Writes catalogues, ZIP packages and the build state to DIR/build (or --output).
          ContentServer export --library DIR --out DIR --public-base URL [--output DIR] [--nginx FILE [--nginx-listen ADDRESS]]
              Builds the library and writes a static tree for any web server or CDN: the same bytes
              serve answers for that public base. Unchanged files are not touched.
              --nginx         also write an nginx server block for the tree to FILE
              --nginx-listen  its listen value, default 80 (e.g. 127.0.0.1:8080)
        """;

    public static async Task<int> Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.Out.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        string command = args[0];
        if (command is not ("build" or "serve" or "export"))
            return Refuse($"unknown command {command} (build, serve or export)");
        if (!TryParseOptions(args.AsSpan(1), out var options, out string problem))
            return Refuse(problem);
        if (!options.TryGetValue("--library", out string? library))
            return Refuse($"{command} needs --library DIR");
        try
        {
            return command switch
            {
                "build" => RunBuild(library, options.GetValueOrDefault("--output")),
                "serve" => await RunServeAsync(library, options),
                _ => RunExport(library, options),
            };
        }
        catch (LibraryFormatException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        catch (ArgumentException e)
        {
            return Refuse(e.Message);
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

    private static int RunExport(string library, Dictionary<string, string> options)
    {
        if (!options.TryGetValue("--out", out string? output) || !options.TryGetValue("--public-base", out string? baseText))
            throw new ArgumentException("export needs --out DIR and --public-base URL.");
        if (!Uri.TryCreate(baseText, UriKind.Absolute, out var publicBase))
            throw new ArgumentException($"--public-base is not an absolute address: {baseText}");
        if (options.ContainsKey("--nginx-listen") && !options.ContainsKey("--nginx"))
            throw new ArgumentException("--nginx-listen goes with --nginx FILE.");

        var report = StaticExport.Export(library, output, publicBase, options.GetValueOrDefault("--output"));
        foreach (string warning in report.Warnings)
            Console.Error.WriteLine("warning: " + warning);
        foreach (string written in report.Written)
            Console.Out.WriteLine("wrote " + written);
        foreach (string removed in report.Removed)
            Console.Out.WriteLine("removed " + removed);
        Console.Out.WriteLine($"Exported {report.Build.IssueIds.Count} books to {report.OutputDirectory} for {report.PublicBase}: "
            + $"{report.Written.Count} written, {report.Removed.Count} removed, {report.Unchanged} unchanged");
        if (options.TryGetValue("--nginx", out string? nginx))
        {
            string block = NginxConfig.Render(report.OutputDirectory, publicBase, options.GetValueOrDefault("--nginx-listen") ?? "80");
            bool wrote = Library.AtomicFile.WriteIfChanged(Path.GetFullPath(nginx), System.Text.Encoding.UTF8.GetBytes(block));
            Console.Out.WriteLine((wrote ? "Wrote " : "Up to date: ") + Path.GetFullPath(nginx));
        }
        return 0;
    }

    private static async Task<int> RunServeAsync(string library, Dictionary<string, string> options)
    {
        Uri? publicBase = null;
        if (options.TryGetValue("--public-base", out string? baseText)
            && !Uri.TryCreate(baseText, UriKind.Absolute, out publicBase))
            throw new ArgumentException($"--public-base is not an absolute address: {baseText}");

        var serverOptions = new ContentServerOptions
        {
            PublicBase = publicBase,
            OutputDirectory = options.GetValueOrDefault("--output"),
            Log = options.ContainsKey("--quiet") ? null : Console.Out.WriteLine,
        };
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

    // One line naming the problem, not the whole usage again.
    private static int Refuse(string problem)
    {
        Console.Error.WriteLine("error: " + problem);
        Console.Error.WriteLine("More with --help");
        return 2;
    }

    private static bool TryParseOptions(ReadOnlySpan<string> args, out Dictionary<string, string> options, out string problem)
    {
        options = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = "";
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name == "--quiet")
            {
                options[name] = "";
                continue;
            }
            if (name is not ("--library" or "--urls" or "--public-base" or "--output" or "--out" or "--nginx" or "--nginx-listen"))
            {
                problem = name.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument {name}";
                return false;
            }
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                problem = $"{name} needs a value";
                return false;
            }
            options[name] = args[++i];
        }
        return true;
    }
}
