/*
 * Runs a list of measurement sections one after another and prints what they gathered as one table
 * on standard output. Each section measures the app and, where there is one, a reference tool,
 * then hands its texts to Row, which collects them in the shared Rows list until Print lays them
 * out. Run must set _root first, because the archives, extracted files, window data and timing
 * report live below it. Some work runs inside this process, such as the Zipper on a headless host;
 * other programs are child processes, timed by a stopwatch, by /proc or by GNU time.
 */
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
    /// <summary>
    /// One frame at 60 a second, 16.67 ms; frames are counted against it and it serves as the
    /// reference in ratios.
    /// </summary>
    private const double FrameBudgetMs = 1000.0 / 60.0;

    /// <summary>
    /// Each entry has five cells, one for each header column. Print indexes a row by column, so a
    /// shorter row would throw there.
    /// </summary>
    private static readonly List<string[]> Rows = [];
    /// <summary>
    /// Empty until Run sets it. Helpers reuse fixed names below it (time.txt, zipper-out,
    /// unzip-out), which works because the sections run one at a time.
    /// </summary>
    private static string _root = "";

    /// <summary>
    /// The first argument picks one section by its exact name, and without it all of them run. An
    /// unknown name measures nothing and leaves a table with just its header. The result is 0 even
    /// when a section failed, since a failure is reported as a row.
    /// </summary>
    public static int Run(string[] args)
    {
        var only = args.Length > 0 ? args[0] : null;
        // The process id keeps two benches running at the same time out of each other's folder.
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
            Section(only, "sound", Sound);
            Section(only, "start", StartUp);
        }
        finally
        {
            // The figures are already texts in Rows by now, so the files can go before the table
            // is printed.
            Directory.Delete(_root, recursive: true);
        }
        Print();
        return 0;
    }

    /// <summary>
    /// An exception ends its own section and becomes a row, so the later sections still run. Rows
    /// the section added before it threw stay in the table.
    /// </summary>
    private static void Section(string? only, string name, Action measure)
    {
        if (only != null && only != name)
            return;
        // Progress goes to standard error, which keeps standard output clean for the table.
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
        // Max throws on an empty sequence, hence the 0 when no section added a row; the header
        // then sets the widths alone.
        var widths = header.Select((h, i) => Math.Max(h.Length, Rows.Count == 0 ? 0 : Rows.Max(r => r[i].Length))).ToArray();
        string Line(string[] cells) => "| " + string.Join(" | ", cells.Select((c, i) => c.PadRight(widths[i]))) + " |";
        Console.WriteLine(Line(header));
        // Two more dashes than the column is wide, for the spaces Line puts on both sides of a
        // cell: a width of 8 gives 10 dashes.
        Console.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (var row in Rows)
            Console.WriteLine(Line(row));
    }

    /// <summary>
    /// Three decimals below 10 keep small per-entry figures readable: 0.2504 becomes "0.250 ms",
    /// while 16.667 becomes "16.7 ms".
    /// </summary>
    private static string Ms(double ms) => ms.ToString(ms < 10 ? "0.000" : "0.0", CultureInfo.InvariantCulture) + " ms";

    /// <summary>
    /// The app's figure divided by the reference, so for times a value below 1 means the app was
    /// quicker: 3 ms against 4 ms gives "0.75×".
    /// </summary>
    private static string Ratio(double ours, double reference) => (ours / reference).ToString("0.00", CultureInfo.InvariantCulture) + "×";

    private static string Mb(double bytes) => (bytes / (1024 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    /// <summary>
    /// Sorts the caller's list in place, so the order of the runs is lost afterwards. An odd count
    /// gives the middle value (index 2 of 5), an even count the upper of the two middle ones (index
    /// 2 of 4). An empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    // ---- the idle window and its frames under software GL ----

    private static void IdleWindow()
    {
        using var app = StartWindow([]);
        // Lets the work of starting up die down, so that the ten seconds measured next show the
        // window at rest.
        Thread.Sleep(4000);
        var seconds = 10.0;
        // CPU seconds are set against wall seconds: 0.15 s of CPU within 10 s is 1.5% of one core.
        var cpu = CpuSeconds(app.Process, () => Thread.Sleep(TimeSpan.FromSeconds(seconds)));
        Row("idle shelf in the window under Xvfb, 10 s", "a desktop app at rest: ~0%",
            $"{cpu:0.00} s CPU = {100 * cpu / seconds:0.0}% of a core", "", "< 2% of a core");
    }

    /// <summary>
    /// Owns the started program. Disposing it kills the whole process tree and waits for the exit,
    /// so the process is gone before Run deletes the data folder it was using.
    /// </summary>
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

    /// <summary>
    /// Returns once the program has printed its ": content from " line, which serves as the sign
    /// that it is up. Until then the call blocks on the program's output; if the output ends
    /// without that line, it throws.
    /// </summary>
    private static Window StartWindow(string[] extra)
    {
        var dll = Environment.GetEnvironmentVariable("READLET_DESKTOP_DLL")
            ?? throw new InvalidOperationException("READLET_DESKTOP_DLL is not set (bench/compare sets it)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no display (bench/compare runs under xvfb-run)");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--data-dir");
        // A new folder for each start, so no window finds data left by an earlier one.
        start.ArgumentList.Add(Path.Combine(_root, "window-data-" + Guid.NewGuid().ToString("N")));
        foreach (var arg in extra)
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        // Read in the background and thrown away: a redirected pipe that nobody empties fills up,
        // and the program would then block while writing.
        _ = process.StandardError.ReadToEndAsync();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.Contains(": content from ", StringComparison.Ordinal))
            {
                // The rest of standard output needs emptying too, for as long as the window lives.
                _ = process.StandardOutput.ReadToEndAsync();
                return new Window(process);
            }
        }
        throw new InvalidOperationException($"the window program ended early (exit {process.ExitCode})");
    }

    /// <summary>
    /// Reads the process's CPU time before and after the action and returns the difference, so time
    /// used earlier does not count. It needs Linux's /proc, and the process must still be alive at
    /// the second read.
    /// </summary>
    private static double CpuSeconds(Process process, Action during)
    {
        static double Read(Process p)
        {
            // Fields 14 and 15 of /proc/PID/stat: user and system time in clock ticks.
            var stat = File.ReadAllText($"/proc/{p.Id}/stat");
            // The program name in field 2 stands in parentheses and may itself hold spaces or a
            // ')', so the split starts after the last one. That makes field 3 index 0, and fields
            // 14 and 15 become indexes 11 and 12.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Counts 100 ticks to the second: 25 user and 5 system ticks give 0.3 s.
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
        // The fixed seed gives the same bytes in each run, and random bytes hardly compress, so
        // the entries keep about their full size in the archive.
        var random = new Random(17);
        var data = new byte[size];
        // The archive's directory is written on disposal, which happens as the method returns, so
        // the caller gets a finished file. Create mode refuses an existing file, so each archive
        // needs its own name.
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        for (var i = 0; i < entries; i++)
        {
            random.NextBytes(data);
            // Disposed at the end of each pass, because an archive being created allows one open
            // entry at a time.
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
        // The total includes the Unzip call itself, whereas the worst frame is taken from the
        // steps after it.
        var total = Stopwatch.StartNew();
        zipper.Unzip(zip, outPath);
        double worst = 0;
        int over = 0, frames = 0;
        // The extraction advances as the host is stepped, and OnComplete sets done to end the
        // loop.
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

    /// <summary>
    /// Times one run of the unzip program, its process start included; the old output is deleted
    /// before the clock starts.
    /// </summary>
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
        // The first run also pays for one-time costs such as JIT compilation, so it is shown apart
        // from the median of the three runs that follow.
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
        // One unmeasured run of each side first, so that neither pays for a cold start in the
        // figures.
        Unzip(zip);
        RunZipper(zip);
        var unzip = new List<double>();
        var zipper = new List<double>();
        for (var run = 0; run < 5; run++)
        {
            // The two sides take turns, so a slow spell of the machine tends to touch both. Totals
            // are divided by the 1,000 entries: 250 ms becomes 0.250 ms each.
            unzip.Add(Unzip(zip) / entries);
            zipper.Add(RunZipper(zip).totalMs / entries);
        }
        double u = Median(unzip), z = Median(zipper);
        Row("1,000 × 10 KB ZIP entries, per entry", $"`unzip -q` {Ms(u)}", Ms(z), Ratio(z, u), "≤ 1.2× unzip, one entry per frame");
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
        // Overwritten by each run, so it has to be read before the next one starts.
        var report = Path.Combine(_root, "time.txt");
        var start = new ProcessStartInfo("/usr/bin/time") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The format asks for wall seconds, peak resident kilobytes, user seconds and system
        // seconds; -o keeps them apart from what the program itself prints to standard error.
        foreach (var arg in (string[])["-f", "%e %M %U %S", "-o", report, program, .. args])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // The programs' own messages (a missing sound card, say) are not the figures.
        var errors = process.StandardError.ReadToEndAsync();
        // Standard error is already being read in the background; reading the two pipes one after
        // the other could leave the program stuck on the full one.
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        errors.Wait();
        // GNU time passes on the exit code of the program it ran, so this catches that program's
        // failure.
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed: {File.ReadAllText(report)}");
        // The figures are on the last line, as time can put a message about the program's exit
        // above them.
        var fields = File.ReadAllLines(report)[^1].Split(' ');
        double Field(int i) => double.Parse(fields[i], CultureInfo.InvariantCulture);
        // "1.50 204800 1.20 0.30" gives 1.5 s wall, 200 MB peak and 1.5 s CPU.
        return (Field(0), Field(1) / 1024, Field(2) + Field(3));
    }
}
