/*
 * Turns the arguments into one command run and its outcome into an exit code: 0 for done, 1 for a
 * library or listen address that does not work, 2 for a command line that makes no sense. The
 * Commands table drives the parsing: Main looks the name up, ParseOptions checks the remaining
 * arguments against that entry, and only then does a Run method start. Run methods report bad
 * input by throwing, and Main's catch blocks turn that into error lines and a code. Results go to
 * standard output, warnings and errors to standard error. Serving differs from the other commands
 * in that it stays in its method until a stop signal arrives.
 */
using System.Runtime.InteropServices;
using ContentServer.Export;

namespace ContentServer;

/// <summary>
/// Command line: "serve --library DIR [--urls URL] [--public-base URL]", "build --library DIR [--output DIR]" and
/// "export --library DIR --out DIR --public-base URL [--nginx FILE [--nginx-listen ADDRESS]]".
/// </summary>
internal static class Program
{
    /// <summary>
    /// Loopback, so without --urls only programs on this machine can connect. The serve help text
    /// spells the same address out by hand; change both together.
    /// </summary>
    private const string DefaultUrl = "http://127.0.0.1:8080";

    /// <summary>
    /// The closing quotes set the margin: their eight leading spaces are cut from each line, which
    /// leaves the command line indented by two and its description by six.
    /// </summary>
    private const string ServeUsage = """
          ContentServer serve --library DIR [--urls URL] [--public-base URL] [--output DIR] [--quiet]
              Builds the library (writes only what changed) and serves it. A later build of the same
              library (ContentServer build) is taken up as soon as it has finished.
              --quiet        no line per answered request
              --urls         listen address, default http://127.0.0.1:8080 (port 0 = any free port)
              --public-base  address clients know the server by; default: each request's own host and port
        """;

    private const string BuildUsage = """
          ContentServer build --library DIR [--output DIR]
              Checks every book as a reader's device will and reports every problem at once (file,
              line:column, what is wrong, the fix). With an error nothing is written and the exit
              code is 1; warnings are printed and the build goes on. Writes catalogues, ZIP packages
              and the build state to DIR/build (or --output).
        """;

    private const string ExportUsage = """
          ContentServer export --library DIR --out DIR --public-base URL [--output DIR] [--nginx FILE [--nginx-listen ADDRESS]]
              Builds the library and writes a static tree for any web server or CDN: the same bytes
              serve answers for that public base. Unchanged files are not touched.
              --nginx         also write an nginx server block for the tree to FILE
              --nginx-listen  its listen value, default 80 (e.g. 127.0.0.1:8080)
        """;

    private const string InitBookUsage = """
          ContentServer init-book --library DIR --id N --title TITLE [--force] FOLDER
              Makes book N from a folder of MP3s and JPEG page pictures (sub folders: one chapter
              each): writes its ContentData.xml, renames the pictures to pagePreview_<id>.jpg, adds
              the book to library.json and prints what it assumed. FOLDER is books/N of the library
              or any folder, whose files are then copied there. An existing ContentData.xml is only
              replaced with --force.
        """;

    private const string Usage = "Readlet content server\n\n" + ServeUsage + BuildUsage + ExportUsage + InitBookUsage
        + "\n  ContentServer COMMAND --help shows one command.";

    /// <summary>
    /// What ParseOptions accepts for one command. Required only demands presence, so a name listed
    /// there must also be in Valued, or giving it would be rejected as unknown. Valued options
    /// consume the argument after them, Switches stand alone, and TakesFolder allows one bare
    /// argument and makes it mandatory.
    /// </summary>
    private sealed record Command(string Usage, string[] Required, string[] Valued, string[] Switches, bool TakesFolder = false);

    /// <summary>
    /// Names match case-sensitively, so "Build" is unknown. A new entry here also needs its own arm
    /// in Main's switch, whose default arm runs export.
    /// </summary>
    private static readonly Dictionary<string, Command> Commands = new(StringComparer.Ordinal)
    {
        ["serve"] = new(ServeUsage, ["--library"], ["--library", "--urls", "--public-base", "--output"], ["--quiet"]),
        ["build"] = new(BuildUsage, ["--library"], ["--library", "--output"], []),
        ["export"] = new(ExportUsage, ["--library", "--out", "--public-base"],
            ["--library", "--out", "--public-base", "--output", "--nginx", "--nginx-listen"], []),
        ["init-book"] = new(InitBookUsage, ["--library", "--id", "--title"], ["--library", "--id", "--title"], ["--force"], TakesFolder: true),
    };

    public static async Task<int> Main(string[] args)
    {
        // Asking for help succeeds with 0, while giving no command prints the same text but
        // returns 2, so a script that lost its arguments notices.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.Out.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        string name = args[0];
        if (!Commands.TryGetValue(name, out var command))
            return UnknownCommand(name);
        // Looked for before parsing, so "export --help" works without the required options. It
        // matches at any position, even where an option's value would stand.
        if (args.Skip(1).Any(a => a is "-h" or "--help"))
        {
            Console.Out.WriteLine(command.Usage);
            return 0;
        }
        var (options, folder, problem) = ParseOptions(command, args.AsSpan(1));
        if (problem is not null)
        {
            Console.Error.WriteLine($"error: {problem}");
            Console.Error.WriteLine(MoreHelp);
            return 2;
        }
        // Cannot fail: every entry in the table requires --library, and ParseOptions has already
        // reported a missing one.
        string library = options["--library"];
        try
        {
            // The folder is non-null for init-book because ParseOptions returns a problem when a
            // command with TakesFolder got none.
            return name switch
            {
                "build" => RunBuild(library, options.GetValueOrDefault("--output")),
                "serve" => await RunServeAsync(library, options),
                "init-book" => RunInitBook(library, options, folder!),
                _ => RunExport(library, options),
            };
        }
        catch (LibraryFormatException e)
        {
            // An exception made from a single message has no problems, so its message is the whole
            // report. Otherwise the message only joins the errors, and the loop below prints the
            // full list, warnings included.
            if (e.Problems.Count == 0)
                Console.Error.WriteLine("error: " + e.Message);
            foreach (var found in e.Problems)
                Console.Error.WriteLine(found.ReportLine);
            int errors = e.Problems.Count(p => p.IsError);
            if (errors > 0)
                Console.Error.WriteLine($"{errors} error(s), {e.Problems.Count - errors} warning(s): nothing was written.");
            return 1;
        }
        catch (ArgumentException e)
        {
            // Covers the checks in the Run methods, and also an ArgumentException thrown deeper
            // down by the code they call: both end as a usage error with code 2.
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(MoreHelp);
            return 2;
        }
    }

    private static int RunInitBook(string library, Dictionary<string, string> options, string folder)
    {
        // NumberStyles.None admits digits only: "1005" passes, while "+5", "-5", " 5" and "1,005"
        // fail, as does a number above 2147483647. "0" parses and is then refused by the range
        // test.
        if (!int.TryParse(options["--id"], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id) || id <= 0)
            throw new ArgumentException($"--id must be a positive whole number, e.g. 1005, not \"{options["--id"]}\".");
        foreach (string line in Authoring.BookInit.Run(library, id, options["--title"], folder, options.ContainsKey("--force")))
            Console.Out.WriteLine(line);
        return 0;
    }

    private static int RunBuild(string library, string? output)
    {
        var report = LibraryBuilder.Build(library, output);
        foreach (string warning in report.Warnings)
            Console.Error.WriteLine("warning: " + warning);
        foreach (string change in report.Changes)
            Console.Out.WriteLine(change);
        // Counts the books in the whole library, not those rebuilt; an up-to-date build still
        // reports the full number and returns 0.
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
        // Checked before the export starts, so this mistake in the command line leaves the output
        // tree untouched.
        if (options.ContainsKey("--nginx-listen") && !options.ContainsKey("--nginx"))
            throw new ArgumentException("--nginx-listen goes with --nginx FILE.");

        var report = StaticExport.Export(library, output, publicBase, options.GetValueOrDefault("--output"), refuseMistakes: true);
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
            // Rendered from the report's output directory, not the --out text as typed, and only
            // after the export has succeeded.
            string block = NginxConfig.Render(report.OutputDirectory, publicBase, options.GetValueOrDefault("--nginx-listen") ?? "80");
            bool wrote = Library.AtomicFile.WriteIfChanged(Path.GetFullPath(nginx), System.Text.Encoding.UTF8.GetBytes(block));
            Console.Out.WriteLine((wrote ? "Wrote " : "Up to date: ") + Path.GetFullPath(nginx));
        }
        return 0;
    }

    private static async Task<int> RunServeAsync(string library, Dictionary<string, string> options)
    {
        // Stays null without --public-base, because the && below then skips TryCreate; null makes
        // the server use each request's own host and port.
        Uri? publicBase = null;
        if (options.TryGetValue("--public-base", out string? baseText)
            && !Uri.TryCreate(baseText, UriKind.Absolute, out publicBase))
            throw new ArgumentException($"--public-base is not an absolute address: {baseText}");

        // A null Log silences the request lines only. The start and stop messages below are
        // written straight to the console and appear with --quiet too.
        var serverOptions = new ContentServerOptions
        {
            PublicBase = publicBase,
            OutputDirectory = options.GetValueOrDefault("--output"),
            RefuseMistakes = true,
            Log = options.ContainsKey("--quiet") ? null : Console.Out.WriteLine,
        };
        string url = options.GetValueOrDefault("--urls") ?? DefaultUrl;
        ContentServerHost host;
        try
        {
            // The try holds nothing but the start, so the catch below cannot mistake a later
            // failure for a busy port. The exception may arrive bare or wrapped one level deep,
            // hence both tests in the filter; a LibraryFormatException passes through to Main.
            host = await ContentServerHost.StartAsync(library, url, serverOptions);
        }
        catch (Exception e) when (e is Microsoft.AspNetCore.Connections.AddressInUseException
            || e.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
        {
            Console.Error.WriteLine($"error: {url} is in use by another program; stop it or give another port with --urls.");
            return 1;
        }
        // Disposes the host when the method returns, which is why the signal handlers below only
        // complete a task instead of ending the process.
        await using var running = host;
        foreach (string change in host.LastBuild.Changes)
            Console.Out.WriteLine("built " + change);
        // Prints the host's own address rather than the requested one: with port 0 the real port
        // is known only after the start.
        Console.Out.WriteLine($"Serving {host.LibraryDirectory} on {host.BaseAddress}");
        Console.Out.WriteLine($"  covers catalogue: {host.ReleaseCatalogueUrl} (development: {host.DevelopmentCatalogueUrl})");

        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without Cancel the runtime would end the process at once and the host would not be
            // disposed. TrySetResult tolerates a second Ctrl+C or a SIGTERM after it, where
            // SetResult would throw.
            e.Cancel = true;
            stop.TrySetResult();
        };
        // The registration must live as long as the wait; disposing it restores the default
        // handling of SIGTERM, which ends the process.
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
    private const string MoreHelp = "More with --help";

    private static int UnknownCommand(string command)
    {
        // Lists the names from the table, so a new command shows up here by itself.
        Console.Error.WriteLine($"error: unknown command {command} (commands: {string.Join(", ", Commands.Keys)}).");
        Console.Error.WriteLine(MoreHelp);
        return 2;
    }

    /// <summary>The options given, the folder argument where the command takes one, or the problem to report.</summary>
    private static (Dictionary<string, string> Options, string? Folder, string? Problem) ParseOptions(Command command, ReadOnlySpan<string> args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        string? folder = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (command.Switches.Contains(name))
            {
                // Only the key counts for a switch; the Run methods test it with ContainsKey.
                options[name] = "";
                continue;
            }
            if (command.Valued.Contains(name))
            {
                if (i + 1 >= args.Length)
                    return (options, folder, $"{name} needs a value.");
                // Takes the next argument whatever it looks like, so a title may start with
                // dashes, and steps over it. An option given twice keeps its last value.
                options[name] = args[++i];
                continue;
            }
            // Only the first bare argument becomes the folder. A second one, or any for a command
            // without TakesFolder, falls through to the unknown option message.
            if (command.TakesFolder && folder is null && !name.StartsWith("--", StringComparison.Ordinal))
            {
                folder = name;
                continue;
            }
            return (options, folder, $"unknown option {name}.");
        }
        // Names all missing options at once, in table order: "export --library L" gives "missing
        // required options --out, --public-base."
        string[] missing = command.Required.Where(r => !options.ContainsKey(r)).ToArray();
        if (missing.Length > 0)
            return (options, folder, $"missing required option{(missing.Length > 1 ? "s" : "")} {string.Join(", ", missing)}.");
        if (command.TakesFolder && folder is null)
            return (options, folder, "missing the FOLDER of the book's files.");
        return (options, folder, null);
    }
}
