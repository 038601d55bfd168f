using System.Diagnostics;
using System.Globalization;

namespace Readlet.Bench;

// The window's frame under software GL (a virtual display): the app's shelf drawn every frame
// beside a bare Raylib-cs window that clears and draws one line of text, in the same run, turn
// about, both at 540×960 with the same number of renderer threads.
internal static partial class Compare
{
    private const string WindowSize = "540x960";
    private const string RendererThreads = "LP_NUM_THREADS";
    private const string WholeFrames = "READLET_WHOLE_FRAMES";

    private static void WindowFrame()
    {
        var app = Environment.GetEnvironmentVariable("READLET_DESKTOP_DLL")
            ?? throw new InvalidOperationException("READLET_DESKTOP_DLL is not set (bench/compare sets it)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no display (bench/compare runs under xvfb-run)");
        var bare = BareWindowDll();
        string[] App(int frames) =>
            [app, "--data-dir", Path.Combine(_root, "window-data-" + Guid.NewGuid().ToString("N")), "--size", WindowSize,
             "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", Path.Combine(_root, "shot.png")];
        string[] Bare(int frames) => [bare, "--size", WindowSize, "--frames", frames.ToString(CultureInfo.InvariantCulture)];

        // Each figure is the difference between a long and a short run of the same program, which
        // leaves its start-up out. The app draws at the frame rate (60 a second), the bare window as
        // fast as it can, so it runs more frames to span a few seconds too; CPU per frame is what
        // both are compared by.
        const int shortRun = 120, rounds = 3;
        // The kept picture makes a standing shelf nearly free; the last two show what a frame
        // costs when everything moves (the picture painted whole every frame).
        var variants = new (Func<int, string[]> Args, string Threads, bool Whole, int LongRun)[]
        {
            (Bare, "2", false, 3120),
            (App, "2", false, 720),
            (App, "1", false, 720),
            (App, "2", true, 720),
            (App, "1", true, 720),
        };
        var perFrame = variants.Select(_ => new List<double>()).ToArray();
        var fps = new List<double>();
        foreach (var (args, threads, whole, _) in variants)
            WindowRun(args(shortRun), threads, whole);
        for (var round = 0; round < rounds; round++)
        {
            for (var turn = 0; turn < variants.Length; turn++)
            {
                // A different program leads each round, so that none always runs on the heels of another.
                var v = (turn + round) % variants.Length;
                var (args, threads, whole, longRun) = variants[v];
                var a = WindowRun(args(shortRun), threads, whole);
                var b = WindowRun(args(longRun), threads, whole);
                perFrame[v].Add((b.cpu - a.cpu) * 1000 / (longRun - shortRun));
                if (v == 1)
                    fps.Add((longRun - shortRun) / (b.wall - a.wall));
            }
        }
        string Figure(List<double> values) => $"{Ms(Median(values))} ({values.Min():0.00}–{values.Max():0.00})";
        double reference = Median(perFrame[0]), ours = Median(perFrame[1]), oneThread = Median(perFrame[2]);
        double whole2 = Median(perFrame[3]), whole1 = Median(perFrame[4]);
        Row("window frame CPU, software GL, 540×960, shelf drawn every frame", $"bare Raylib-cs window {Figure(perFrame[0])}",
            $"{Figure(perFrame[1])} at {Median(fps):0} frames a second = {Ratio(ours, FrameBudgetMs)} of the {Ms(FrameBudgetMs)} budget",
            Ratio(ours, reference), "≤ 2× the bare window");
        Row("  the same with one renderer thread (LP_NUM_THREADS=1)", $"two threads {Ms(ours)}", Figure(perFrame[2]),
            Ratio(oneThread, ours), "(the cheaper is the default)");
        Row("  the shelf painted whole every frame (READLET_WHOLE_FRAMES=1)", $"bare Raylib-cs window {Ms(reference)}",
            $"{Figure(perFrame[3])} = {Ratio(whole2, FrameBudgetMs)} of the budget", Ratio(whole2, reference), "≤ 2×, every pixel painted");
        Row("  painted whole, one renderer thread", $"two threads {Ms(whole2)}", Figure(perFrame[4]), Ratio(whole1, whole2), "(the cheaper is the default)");
    }

    /// <summary>Wall and CPU seconds of one run of a window program with the given number of renderer threads.</summary>
    private static (double wall, double cpu) WindowRun(string[] args, string threads, bool wholeFrames)
    {
        (string Name, string? Value)[] settings = [(RendererThreads, threads), (WholeFrames, wholeFrames ? "1" : null)];
        var before = settings.Select(s => Environment.GetEnvironmentVariable(s.Name)).ToArray();
        foreach (var (name, value) in settings)
            Environment.SetEnvironmentVariable(name, value);
        try
        {
            var (wall, _, cpu) = TimedCpu("dotnet", args);
            return (wall, cpu);
        }
        finally
        {
            for (var i = 0; i < settings.Length; i++)
                Environment.SetEnvironmentVariable(settings[i].Name, before[i]);
        }
    }

    /// <summary>The bare reference window: READLET_BARE_WINDOW_DLL, or bench/BareWindow built in Release.</summary>
    private static string BareWindowDll()
    {
        if (Environment.GetEnvironmentVariable("READLET_BARE_WINDOW_DLL") is { Length: > 0 } given)
            return given;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Readlet.slnx")))
            dir = dir.Parent;
        if (dir == null)
            throw new InvalidOperationException("the repository (Readlet.slnx) was not found above the bench");
        var project = Path.Combine(dir.FullName, "bench", "BareWindow");
        var dll = Path.Combine(project, "bin", "Release", "net10.0", "BareWindow.dll");
        using var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "-v", "q", project])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0 || !File.Exists(dll))
            throw new InvalidOperationException("bench/BareWindow does not build");
        return dll;
    }
}
