using System.Diagnostics;
using System.Globalization;
using ContentServer;
using LUMO.Readlet;
using Platform.Hosting;
using Platform.Storage;

namespace Readlet.Bench;

// A large book file, whole process: the update engine in a fresh process beside curl from the same
// server, with two floors beside it that no code of the app can go below: a .NET process that does
// nothing (start-up and runtime alone) and one that copies the file with a bare HttpClient (the
// runtime's HTTP stack on its first request, no engine, no catalogue, no flush to the disk). The
// same update compiled ahead of time (ReadyToRun) shows how much of the rest is the JIT's.
internal static partial class Compare
{
    private const int DownloadRounds = 8;

    private static void BookFile()
    {
        const int bookId = 1001;
        const long size = 200L * 1024 * 1024;
        var library = Path.Combine(_root, "library");
        var book = Path.Combine(library, "books", bookId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(book);
        File.WriteAllText(Path.Combine(library, LibraryBuilder.DefinitionFileName),
            """{ "title": "Bench", "id": 1, "books": [ { "id": 1001, "title": "Gross" } ] }""");
        File.WriteAllText(Path.Combine(book, "cover.jpg"), "cover");
        using (var file = File.Create(Path.Combine(book, "large.bin")))
        {
            var random = new Random(42);
            var chunk = new byte[1 << 20];
            for (var written = 0L; written < size; written += chunk.Length)
            {
                random.NextBytes(chunk);
                file.Write(chunk);
            }
        }
        var server = ContentServerHost.StartAsync(library, "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = Path.Combine(_root, "build") }).GetAwaiter().GetResult();
        try
        {
            var self = typeof(Compare).Assembly.Location;
            var fileUrl = server.FileUrl($"{bookId}/large.bin");
            var data = Path.Combine(_root, "fetch-data");
            var target = Path.Combine(_root, "fetched.bin");
            void Clear()
            {
                if (Directory.Exists(data))
                    Directory.Delete(data, recursive: true);
                File.Delete(target);
            }
            var ahead = PublishAheadOfTime(self);
            var fetch = (string[])["fetch", server.BaseAddress.ToString(), bookId.ToString(CultureInfo.InvariantCulture), data];
            var runs = new List<(string Name, Func<(double wall, double peak)> Run)>
            {
                ("curl", () => TimedMs("curl", ["-s", "-f", "-o", target, fileUrl])),
                ("app", () => TimedMs("dotnet", [self, .. fetch])),
                ("plain", () => TimedMs("dotnet", [self, "fetch-plain", fileUrl, target])),
                ("idle", () => TimedMs("dotnet", [self, "noop"])),
            };
            if (ahead != null)
                runs.Add(("ahead", () => TimedMs("dotnet", [ahead, .. fetch])));
            var figures = runs.ToDictionary(r => r.Name, _ => new List<(double wall, double peak)>());
            // A warm-up round that is not counted (the server's first answers, the page cache),
            // then rounds in turns of order, each run after the writes before it reached the disk.
            for (var round = -1; round < DownloadRounds; round++)
            {
                var order = round % 2 == 0 ? runs : runs.AsEnumerable().Reverse().ToList();
                foreach (var (name, run) in order)
                {
                    Clear();
                    SyncDisks();
                    var figure = run();
                    if (round >= 0)
                        figures[name].Add(figure);
                }
            }
            Clear();
            (double wall, double peak) Of(string name) =>
                (Median(figures[name].Select(x => x.wall).ToList()), Median(figures[name].Select(x => x.peak).ToList()));
            string Range(string name) =>
                $"{figures[name].Min(x => x.wall):0.00}–{figures[name].Max(x => x.wall):0.00}";
            var (c, a, p, n) = (Of("curl"), Of("app"), Of("plain"), Of("idle"));
            Row("200 MB book file, whole process", $"curl {c.wall:0.000} s wall ({Range("curl")}), {c.peak:0} MB peak",
                $"{a.wall:0.000} s wall ({Range("app")}), {a.peak:0} MB peak", Ratio(a.wall, c.wall), "≤ 1.1× curl wall, peak ≤ 40 MB");
            Row("  floor: a .NET process that does nothing", "—", $"{n.wall:0.000} s wall, {n.peak:0} MB peak", Ratio(n.wall, c.wall), "(start-up and runtime alone)");
            Row("  floor: a .NET process, bare HttpClient to a file", "—", $"{p.wall:0.000} s wall, {p.peak:0} MB peak", Ratio(p.wall, c.wall),
                "(the runtime's HTTP stack on its first request)");
            if (ahead != null)
            {
                var r = Of("ahead");
                Row("  the same update compiled ahead of time", "—", $"{r.wall:0.000} s wall ({Range("ahead")}), {r.peak:0} MB peak", Ratio(r.wall, c.wall),
                    "(ReadyToRun: the JIT's share)");
            }
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// This bench program published with ReadyToRun into the comparison's folder, or none when that
    /// fails (no project beside the build, no compiler package): the path of its assembly.
    /// </summary>
    private static string? PublishAheadOfTime(string self)
    {
        // bench/Readlet.Bench/bin/Release/net10.0/Readlet.Bench.dll
        var project = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(self)!, "..", "..", "..", "Readlet.Bench.csproj"));
        if (!File.Exists(project))
            return null;
        var output = Path.Combine(_root, "ready-to-run");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])["publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output, "-v", "q", "--nologo"])
            start.ArgumentList.Add(arg);
        using var publish = Process.Start(start)!;
        var errors = publish.StandardError.ReadToEndAsync();
        var said = publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        var assembly = Path.Combine(output, Path.GetFileName(self));
        if (publish.ExitCode == 0 && File.Exists(assembly))
            return assembly;
        Console.Error.WriteLine($"no ReadyToRun build: {said.Trim()} {errors.GetAwaiter().GetResult().Trim()}");
        return null;
    }

    /// <summary>Wall seconds to the millisecond (GNU time counts hundredths) and peak resident megabytes of one run of a program.</summary>
    private static (double wall, double peakMb) TimedMs(string program, string[] args)
    {
        var report = Path.Combine(_root, "time.txt");
        var start = new ProcessStartInfo("/usr/bin/time") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])["-f", "%M", "-o", report, program, .. args])
            start.ArgumentList.Add(arg);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var wall = clock.Elapsed.TotalSeconds;
        var said = errors.GetAwaiter().GetResult();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed: {said.Trim()}");
        return (wall, double.Parse(File.ReadAllLines(report)[^1], CultureInfo.InvariantCulture) / 1024);
    }

    /// <summary>The app's side of the book file: one book update through the update engine, then exit.</summary>
    public static int Fetch(string serverBase, string bookId, string dataPath)
    {
        Directory.CreateDirectory(dataPath);
        using var host = new HeadlessHost { FrameDuration = 0.001f };
        DataFolders.Configure("ReadletBench", dataPath: dataPath + Path.DirectorySeparatorChar);
        Platform.Logging.Log.Reset(console: false);
        var run = BookUpdateRun.Start(host, serverBase, bookId);
        var clock = Stopwatch.StartNew();
        while (!run.Ended && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            host.Step();
            Thread.Sleep(1);
        }
        if (!run.Finished)
        {
            Console.Error.WriteLine(run.Failure ?? "the update did not finish");
            return 1;
        }
        return 0;
    }

    /// <summary>The floor of the book file: the file copied to <paramref name="target"/> with a bare HttpClient, as curl does it.</summary>
    public static int FetchPlain(string url, string target)
    {
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        using var response = client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
        using var body = response.Content.ReadAsStream();
        using var file = new FileStream(target, new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            BufferSize = 0,
            PreallocationSize = response.Content.Headers.ContentLength ?? 0,
        });
        body.CopyTo(file, 256 * 1024);
        return 0;
    }
}
