using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text.Json;
using System.Text;
using ContentServer;
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;

namespace Readlet.Bench;

/// <summary>
/// Every side-by-side comparison in one run, printed as one table: each of the app's workloads
/// next to the tool or budget it is measured against, in the same run on the same machine (ratios
/// count more than absolute times on a noisy machine). Run through bench/compare.
/// </summary>
internal static partial class Compare
{
    private const double FrameBudgetMs = 1000.0 / 60.0;

    private static readonly List<string[]> Rows = [];
    private static string _root = "";

    public static int Run(string[] args)
    {
        var only = args.Length > 0 ? args[0] : null;
        _root = Path.Combine(Path.GetTempPath(), "readlet-compare-" + Environment.ProcessId);
        Directory.CreateDirectory(_root);
        Platform.Logging.Log.Reset(console: false);
        try
        {
            Section(only, "idle", IdleWindow);
            Section(only, "zip-large", LargeEntries);
            Section(only, "zip-small", SmallEntries);
            Section(only, "catalogue", Catalogue);
            Section(only, "frame", EngineFrame);
            Section(only, "download", BookFile);
            Section(only, "window", WindowFrame);
            Section(only, "stretch", StretchCost);
            Section(only, "first-sample", TapToFirstSample);
        }
        finally
        {
            Directory.Delete(_root, recursive: true);
        }
        Print();
        return 0;
    }

    private static void Section(string? only, string name, Action measure)
    {
        if (only != null && only != name)
            return;
        Console.Error.WriteLine($"measuring {name} …");
        try
        {
            measure();
        }
        catch (Exception e)
        {
            Rows.Add([name, "—", $"failed: {e.Message}", "", ""]);
        }
    }

    private static void Row(string work, string reference, string readlet, string ratio, string goal) =>
        Rows.Add([work, reference, readlet, ratio, goal]);

    private static void Print()
    {
        string[] header = ["work", "reference in the same run", "Readlet", "ratio", "goal"];
        var widths = header.Select((h, i) => Math.Max(h.Length, Rows.Count == 0 ? 0 : Rows.Max(r => r[i].Length))).ToArray();
        string Line(string[] cells) => "| " + string.Join(" | ", cells.Select((c, i) => c.PadRight(widths[i]))) + " |";
        Console.WriteLine(Line(header));
        Console.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (var row in Rows)
            Console.WriteLine(Line(row));
    }

    private static string Ms(double ms) => ms.ToString(ms < 10 ? "0.000" : "0.0", CultureInfo.InvariantCulture) + " ms";

    private static string Ratio(double ours, double reference) => (ours / reference).ToString("0.00", CultureInfo.InvariantCulture) + "×";

    private static string Mb(double bytes) => (bytes / (1024 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    // ---- the idle window and its frames under software GL ----

    private static void IdleWindow()
    {
        using var app = StartWindow([]);
        Thread.Sleep(4000);
        var seconds = 10.0;
        var cpu = CpuSeconds(app.Process, () => Thread.Sleep(TimeSpan.FromSeconds(seconds)));
        Row("idle shelf in the window under Xvfb, 10 s", "a desktop app at rest: ~0%",
            $"{cpu:0.00} s CPU = {100 * cpu / seconds:0.0}% of a core", "", "< 2% of a core");
    }

    private sealed class Window(Process process) : IDisposable
    {
        public Process Process { get; } = process;

        public void Dispose()
        {
            if (!Process.HasExited)
                Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
            Process.Dispose();
        }
    }

    private static Window StartWindow(string[] extra)
    {
        var dll = Environment.GetEnvironmentVariable("READLET_DESKTOP_DLL")
            ?? throw new InvalidOperationException("READLET_DESKTOP_DLL is not set (bench/compare sets it)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no display (bench/compare runs under xvfb-run)");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(_root, "window-data-" + Guid.NewGuid().ToString("N")));
        foreach (var arg in extra)
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.Contains(": content from ", StringComparison.Ordinal))
            {
                _ = process.StandardOutput.ReadToEndAsync();
                return new Window(process);
            }
        }
        throw new InvalidOperationException($"the window program ended early (exit {process.ExitCode})");
    }

    private static double CpuSeconds(Process process, Action during)
    {
        static double Read(Process p)
        {
            // Fields 14 and 15 of /proc/PID/stat: user and system time in clock ticks.
            var stat = File.ReadAllText($"/proc/{p.Id}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        var before = Read(process);
        during();
        return Read(process) - before;
    }

    // ---- archives ----

    private static string BuildZip(string name, int entries, int size)
    {
        var path = Path.Combine(_root, name);
        var random = new Random(17);
        var data = new byte[size];
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        for (var i = 0; i < entries; i++)
        {
            random.NextBytes(data);
            using var stream = archive.CreateEntry($"media/audio/track{i:0000}.mp3", CompressionLevel.Fastest).Open();
            stream.Write(data);
        }
        return path;
    }

    /// <summary>One whole extraction through the Zipper on a headless host: total and worst frame.</summary>
    private static (double totalMs, double worstMs, int overBudget, int frames) RunZipper(string zip)
    {
        var outPath = Path.Combine(_root, "zipper-out") + Path.DirectorySeparatorChar;
        if (Directory.Exists(outPath))
            Directory.Delete(outPath, recursive: true);
        using var host = new HeadlessHost();
        var zipper = host.Add(new SceneObject("Update")).AddComponent<Zipper>();
        var done = false;
        zipper.OnComplete += _ => done = true;
        zipper.OnError += (_, e) => throw new InvalidOperationException(e.Message);
        // The engine's own first frames are not the archive's.
        host.Step(2);
        var total = Stopwatch.StartNew();
        zipper.Unzip(zip, outPath);
        double worst = 0;
        int over = 0, frames = 0;
        while (!done)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            worst = Math.Max(worst, ms);
            if (ms > FrameBudgetMs) over++;
            frames++;
        }
        return (total.Elapsed.TotalMilliseconds, worst, over, frames);
    }

    private static double Unzip(string zip)
    {
        var outPath = Path.Combine(_root, "unzip-out");
        if (Directory.Exists(outPath))
            Directory.Delete(outPath, recursive: true);
        var clock = Stopwatch.StartNew();
        using var unzip = Process.Start(new ProcessStartInfo("unzip", ["-q", "-o", zip, "-d", outPath]) { UseShellExecute = false })!;
        unzip.WaitForExit();
        if (unzip.ExitCode != 0)
            throw new InvalidOperationException("unzip failed");
        return clock.Elapsed.TotalMilliseconds;
    }

    private static void LargeEntries()
    {
        var zip = BuildZip("large.zip", 20, 10 * 1024 * 1024);
        var worst = new List<double>();
        var over = new List<double>();
        var first = RunZipper(zip);
        for (var run = 0; run < 3; run++)
        {
            var r = RunZipper(zip);
            worst.Add(r.worstMs);
            over.Add(r.overBudget);
        }
        Row("20 × 10 MB ZIP entries, worst frame", $"budget {Ms(FrameBudgetMs)}",
            $"{Ms(first.worstMs)} first run in the process, {Ms(Median(worst))} warm; {Median(over)} of {first.frames} frames over",
            Ratio(Median(worst), FrameBudgetMs), "no frame over 16.7 ms");
    }

    private static void SmallEntries()
    {
        const int entries = 1000;
        var zip = BuildZip("small.zip", entries, 10 * 1024);
        Unzip(zip);
        RunZipper(zip);
        var unzip = new List<double>();
        var zipper = new List<double>();
        for (var run = 0; run < 5; run++)
        {
            unzip.Add(Unzip(zip) / entries);
            zipper.Add(RunZipper(zip).totalMs / entries);
        }
        double u = Median(unzip), z = Median(zipper);
        Row("1,000 × 10 KB ZIP entries, per entry", $"`unzip -q` {Ms(u)}", Ms(z), Ratio(z, u), "≤ 1.2× unzip, one entry per frame");
    }

    // ---- the catalogue ----

    private static void Catalogue()
    {
        var json = CatalogueBenchmarks.BuildCatalogueJson(changed: false);
        var reference = new List<double>();
        var ours = new List<double>();
        for (var run = 0; run < 25; run++)
        {
            var start = Stopwatch.GetTimestamp();
            using (JsonDocument.Parse(json)) { }
            reference.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            start = Stopwatch.GetTimestamp();
            _ = ContentJSONParser.ParseJSONStringToIssue(json) ?? throw new InvalidOperationException("no catalogue");
            ours.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        _ = ContentJSONParser.ParseJSONStringToIssue(json);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var textBytes = Encoding.UTF8.GetByteCount(json);
        double r = Median(reference), o = Median(ours);
        Row("catalogue of 10,000 resources", $"`JsonDocument.Parse` {Ms(r)}",
            $"{Ms(o)}, {Mb(allocated)} allocated per parse ({allocated / (double)textBytes:0.0}× the {Mb(textBytes)} text)",
            Ratio(o, r), "≤ 1.3×, allocations ≤ 3× the text");
        if (Environment.GetEnvironmentVariable("DOTNET_GCgen0size") is null)
            CatalogueWithoutCollections();
    }

    /// <summary>The same comparison in a child process whose first generation is large enough that no collection runs during a parse: what the reading costs apart from collecting the objects it makes.</summary>
    private static void CatalogueWithoutCollections()
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])[typeof(Compare).Assembly.Location, "compare", "catalogue"])
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_GCgen0size"] = "0x10000000";
        using var child = Process.Start(start)!;
        _ = child.StandardError.ReadToEndAsync();
        var row = child.StandardOutput.ReadToEnd().Split('\n').FirstOrDefault(l => l.StartsWith("| catalogue", StringComparison.Ordinal));
        child.WaitForExit();
        if (row == null)
            return;
        var cells = row.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
        Row("catalogue, no collection during the parse (256 MB first generation)", cells[1], cells[2], cells[3], "(shows the collector's share)");
    }

    // ---- one headless engine frame ----

    private static void EngineFrame()
    {
        var bench = new FrameBenchmarks();
        bench.Setup();
        try
        {
            for (var i = 0; i < 200; i++) bench.Frame();
            var times = new List<double>();
            for (var i = 0; i < 500; i++)
            {
                var start = Stopwatch.GetTimestamp();
                bench.Frame();
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) bench.Frame();
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100.0;
            Row("engine frame, 5,000 UI objects, headless", "—", $"{Ms(Median(times))}, {perFrame / 1024:0.0} KB allocated per frame", "", "< 0.5 ms, 0 bytes per steady frame");
        }
        finally
        {
            bench.Cleanup();
        }
    }

    // ---- a large book file, whole process ----

    private static void BookFile()
    {
        const int bookId = 1001;
        const long size = 200L * 1024 * 1024;
        var library = Path.Combine(_root, "library");
        var book = Path.Combine(library, "books", bookId.ToString());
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
            var curl = new List<(double wall, double peak)>();
            var app = new List<(double wall, double peak)>();
            var idle = new List<(double wall, double peak)>();
            (double wall, double peak) Curl()
            {
                var target = Path.Combine(_root, "curl.bin");
                var figures = Timed("curl", ["-s", "-f", "-o", target, server.FileUrl($"{bookId}/large.bin")]);
                File.Delete(target);
                return figures;
            }
            (double wall, double peak) App()
            {
                var data = Path.Combine(_root, "fetch-data");
                if (Directory.Exists(data))
                    Directory.Delete(data, recursive: true);
                return Timed("dotnet", [typeof(Compare).Assembly.Location, "fetch", server.BaseAddress.ToString(), bookId.ToString(), data]);
            }
            (double wall, double peak) Idle() => Timed("dotnet", [typeof(Compare).Assembly.Location, "noop"]);
            // A warm-up round that is not counted (the server's first answers, the page cache),
            // then rounds in turns of order, each run after the writes before it reached the disk.
            Curl();
            App();
            for (var run = 0; run < 6; run++)
            {
                var order = run % 2 == 0
                    ? new (Func<(double, double)> Run, List<(double wall, double peak)> Into)[] { (Curl, curl), (App, app), (Idle, idle) }
                    : [(App, app), (Curl, curl), (Idle, idle)];
                foreach (var (measure, into) in order)
                {
                    SyncDisks();
                    into.Add(measure());
                }
            }
            var c = (wall: Median(curl.Select(x => x.wall).ToList()), peak: Median(curl.Select(x => x.peak).ToList()));
            var a = (wall: Median(app.Select(x => x.wall).ToList()), peak: Median(app.Select(x => x.peak).ToList()));
            var n = (wall: Median(idle.Select(x => x.wall).ToList()), peak: Median(idle.Select(x => x.peak).ToList()));
            Row("200 MB book file, whole process", $"curl {c.wall:0.00} s wall, {c.peak:0} MB peak",
                $"{a.wall:0.00} s wall, {a.peak:0} MB peak", Ratio(a.wall, c.wall), "≤ 1.1× curl wall, peak ≤ 40 MB");
            Row("  of which: a .NET process that does nothing", "—", $"{n.wall:0.00} s wall, {n.peak:0} MB peak", Ratio(n.wall, c.wall), "(start-up and runtime alone)");
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Waits until the writes of earlier runs are on the disk, so no run pays for another's.</summary>
    private static void SyncDisks()
    {
        using var sync = Process.Start(new ProcessStartInfo("sync") { UseShellExecute = false })!;
        sync.WaitForExit();
    }

    /// <summary>Wall seconds and peak resident megabytes of one run of a program (GNU time).</summary>
    private static (double wall, double peakMb) Timed(string program, string[] args)
    {
        var (wall, peak, _) = TimedCpu(program, args);
        return (wall, peak);
    }

    /// <summary>Wall seconds, peak resident megabytes and CPU seconds (user and system) of one run of a program.</summary>
    private static (double wall, double peakMb, double cpu) TimedCpu(string program, string[] args)
    {
        var report = Path.Combine(_root, "time.txt");
        var start = new ProcessStartInfo("/usr/bin/time") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])["-f", "%e %M %U %S", "-o", report, program, .. args])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // The programs' own messages (a missing sound card, say) are not the figures.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        errors.Wait();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed: {File.ReadAllText(report)}");
        var fields = File.ReadAllLines(report)[^1].Split(' ');
        double Field(int i) => double.Parse(fields[i], CultureInfo.InvariantCulture);
        return (Field(0), Field(1) / 1024, Field(2) + Field(3));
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
}
