using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using ContentServer;

namespace Readlet.Bench;

// The window's start and its resting memory beside the bare Raylib-cs window (bench/BareWindow),
// fresh processes taking turns. Both programs print "first frame N ms" (the app as its log line
// "First frame N ms after the process started") once the first frame is on the screen; the figure
// is the time from the moment the bench starts the process to the moment that line arrives, the
// same clock and the same pipe for both (their own counts since the process started are shown
// beside it: they round the start to the kernel's 10 ms ticks). Each program keeps its data folder
// over the rounds, as a reader's machine does: the app's counted starts find the note of what the
// start before compiled (the warm-up round leaves it); one row deletes it before every start.
internal static partial class Compare
{
    private const int StartRounds = 11;
    private const int MemoryRounds = 3;
    private static readonly TimeSpan IdleBeforeMemory = TimeSpan.FromSeconds(5);

    /// <param name="Forget">A file deleted before every start: the app's note of what its last start compiled, for a first start.</param>
    private sealed record Launch(string Name, string File, string[] Args, string? Forget = null);

    private readonly record struct StartFigures(double SpawnMs, double OwnMs);

    private static void StartUp()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no display (bench/compare runs under xvfb-run)");
        var repo = RepositoryRoot();
        var builtBare = BuildBareWindow(repo);
        var builtApp = Environment.GetEnvironmentVariable("READLET_DESKTOP_DLL")
            ?? throw new InvalidOperationException("READLET_DESKTOP_DLL is not set (bench/compare sets it)");
        // What a reader runs: the package packaging/publish.sh makes (self-contained, precompiled).
        var publishedApp = Publish(repo, "src/Readlet.Desktop", "Readlet.Desktop", "app");
        var publishedBare = Publish(repo, "bench/BareWindow", "BareWindow", "bare", "-p:PublishReadyToRun=true");
        var plainApp = Publish(repo, "src/Readlet.Desktop", "Readlet.Desktop", "app-plain", "-p:PublishReadyToRun=false");

        var library = SampleLibrary.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("samples/library not found");
        var server = ContentServerHost.StartAsync(library, "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = Path.Combine(_root, "start-build") }).GetAwaiter().GetResult();
        try
        {
            string[] App(string name, bool separateServer) =>
                separateServer
                    ? ["--data-dir", Path.Combine(_root, "start-" + name), "--server", server.BaseAddress.AbsoluteUri]
                    : ["--data-dir", Path.Combine(_root, "start-" + name)];
            var bare = new Launch("bare", publishedBare, []);
            var app = new Launch("app", publishedApp, App("app", separateServer: true));
            var appPlain = new Launch("app-plain", plainApp, App("app-plain", separateServer: true));
            var appBuiltIn = new Launch("app-built-in", publishedApp, App("app-built-in", separateServer: false));
            // Every start but a folder's first compiles beside its window what the start before compiled.
            var appFirst = new Launch("app-first", publishedApp, App("app-first", separateServer: true),
                Forget: Path.Combine(_root, "start-app-first", "start.jitprofile"));
            var bareBuild = new Launch("bare-build", "dotnet", [builtBare]);
            var appBuild = new Launch("app-build", "dotnet", [builtApp, .. App("app-build", separateServer: true)]);
            var starts = MeasureStarts([bare, app, appFirst, appPlain, appBuiltIn, bareBuild, appBuild]);

            string Figures(StartFigures f) => $"{f.SpawnMs:0} ms (own count {f.OwnMs:0} ms)";
            void StartRow(string work, Launch reference, Launch ours, string goal)
            {
                var (r, o) = (starts[reference.Name], starts[ours.Name]);
                var built = reference == bareBuild ? "Release build" : "published, ReadyToRun";
                Row(work, $"bare window ({built}) {Figures(r.Median)}", $"{Figures(o.Median)}; ratio over rounds {RatioRange(r.Ratios(o))}",
                    Ratio(o.Median.SpawnMs, r.Median.SpawnMs), goal);
            }
            StartRow("start to first frame, published (self-contained, ReadyToRun), separate server", bare, app, "≤ 1.3×");
            StartRow("  the same, built-in server (the app's default)", bare, appBuiltIn, "≤ 1.3×");
            StartRow("  the same, separate server, a data folder's first start", bare, appFirst, "(the note's share)");
            StartRow("  the same, published without ReadyToRun", bare, appPlain, "(ReadyToRun's share)");
            StartRow("  `dotnet Readlet.Desktop.dll` of the Release build (as `dotnet run`)", bareBuild, appBuild, "(the developer's start)");

            var memory = MeasureIdleMemory(bare, app);
            var (bareRss, appRss) = (Median(memory[bare.Name].Select(m => m.Rss).ToList()), Median(memory[app.Name].Select(m => m.Rss).ToList()));
            string Held(List<(double Rss, double Anonymous)> m) =>
                $"{Median(m.Select(x => x.Rss).ToList()):0} MB, of which {Median(m.Select(x => x.Anonymous).ToList()):0} MB anonymous";
            Row($"idle memory (RSS after {IdleBeforeMemory.TotalSeconds:0} s at rest), published, separate server",
                $"bare window {Held(memory[bare.Name])}", Held(memory[app.Name]), Ratio(appRss, bareRss), "≤ 1.2×");
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private sealed class StartRuns
    {
        public List<StartFigures> Runs { get; } = [];
        public StartFigures Median => new(Compare.Median(Runs.Select(r => r.SpawnMs).ToList()), Compare.Median(Runs.Select(r => r.OwnMs).ToList()));
        /// <summary>Round by round: this program's start against the other's of the same round.</summary>
        public List<double> Ratios(StartRuns ours) => Runs.Zip(ours.Runs, (r, o) => o.SpawnMs / r.SpawnMs).ToList();
    }

    private static string RatioRange(List<double> ratios) =>
        ratios.Count == 0 ? "—" : $"{ratios.Min().ToString("0.00", CultureInfo.InvariantCulture)}–{ratios.Max().ToString("0.00", CultureInfo.InvariantCulture)}×";

    /// <summary>A warm-up round that is not counted (page cache, the server's first answers, the data folders), then rounds whose order turns.</summary>
    private static Dictionary<string, StartRuns> MeasureStarts(Launch[] launches)
    {
        foreach (var launch in launches)
            FirstFrame(launch);
        var runs = launches.ToDictionary(l => l.Name, _ => new StartRuns());
        for (var round = 0; round < StartRounds; round++)
        {
            var order = round % 2 == 0 ? launches : Enumerable.Reverse(launches).ToArray();
            foreach (var launch in order)
                runs[launch.Name].Runs.Add(FirstFrame(launch));
        }
        return runs;
    }

    private static Dictionary<string, List<(double Rss, double Anonymous)>> MeasureIdleMemory(params Launch[] launches)
    {
        var figures = launches.ToDictionary(l => l.Name, _ => new List<(double, double)>());
        for (var round = 0; round < MemoryRounds; round++)
        {
            foreach (var launch in round % 2 == 0 ? launches : Enumerable.Reverse(launches).ToArray())
            {
                using var process = StartLaunch(launch);
                try
                {
                    WaitForFirstFrame(process, launch);
                    _ = process.StandardOutput.ReadToEndAsync();
                    Thread.Sleep(IdleBeforeMemory);
                    figures[launch.Name].Add(ResidentMemory(process.Id));
                }
                finally
                {
                    End(process);
                }
            }
        }
        return figures;
    }

    private static StartFigures FirstFrame(Launch launch)
    {
        if (launch.Forget is { } forget && File.Exists(forget))
            File.Delete(forget);
        var clock = Stopwatch.StartNew();
        using var process = StartLaunch(launch);
        try
        {
            var own = WaitForFirstFrame(process, launch);
            return new StartFigures(clock.Elapsed.TotalMilliseconds, own);
        }
        finally
        {
            End(process);
        }
    }

    private static Process StartLaunch(Launch launch)
    {
        var start = new ProcessStartInfo(launch.File) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in launch.Args)
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        // The programs' own notices (a missing sound card, say) are not the figures.
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    /// <summary>Reads the program's output up to its first-frame line; answers the milliseconds it counted itself since its start.</summary>
    private static double WaitForFirstFrame(Process process, Launch launch)
    {
        var line = process.StandardOutput.ReadLineAsync();
        while (line.Wait(TimeSpan.FromSeconds(30)) && line.Result is { } text)
        {
            var match = Regex.Match(text, @"first frame (\d+) ms", RegexOptions.IgnoreCase);
            if (match.Success)
                return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            line = process.StandardOutput.ReadLineAsync();
        }
        throw new InvalidOperationException($"{launch.Name} drew no first frame");
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Ends a program as a desktop does (terminate: the app saves and closes), by force if it lingers.</summary>
    private static void End(Process process)
    {
        const int terminate = 15;
        if (!process.HasExited)
            SendSignal(process.Id, terminate);
        if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    /// <summary>Resident and anonymous (heap, managed objects, code made at run time) megabytes of a running process.</summary>
    private static (double Rss, double Anonymous) ResidentMemory(int pid)
    {
        double Kb(string name) => File.ReadLines($"/proc/{pid}/smaps_rollup")
            .Where(l => l.StartsWith(name + ":", StringComparison.Ordinal))
            .Select(l => double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture))
            .First();
        return (Kb("Rss") / 1024, Kb("Anonymous") / 1024);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Readlet.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository (Readlet.slnx) was not found above the bench");
    }

    private static string BuildBareWindow(string repo)
    {
        RunDotnet(["build", Path.Combine(repo, "bench", "BareWindow"), "-c", "Release", "-v", "q", "-nologo"]);
        return Path.Combine(repo, "bench", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll");
    }

    /// <summary>Publishes a program self-contained for this machine, as packaging/publish.sh does (the app precompiled by its project); answers the program's path.</summary>
    private static string Publish(string repo, string project, string program, string name, params string[] extra)
    {
        var output = Path.Combine(_root, "published-" + name);
        var rid = RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        RunDotnet(["publish", Path.Combine(repo, project), "-c", "Release", "-r", rid, "--self-contained",
            "--artifacts-path", Path.Combine(_root, "artifacts-" + name), "-o", output, "-nologo", "-v", "q",
            "-p:ErrorOnDuplicatePublishOutputFiles=false", .. extra]);
        return Path.Combine(output, program);
    }

    private static void RunDotnet(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"dotnet {args[0]} failed: {output}{errors.Result}");
    }
}
