using System.Diagnostics;

namespace EndToEnd;

/// <summary>
/// Runs a built desktop program (Readlet.Desktop.dll, or the showcase's Lumo.Showcase.dll) as the
/// user would, with a bound on how long it may take.
/// </summary>
internal static class DesktopProgram
{
    // A bound for a hung program, not a wait for behaviour: a healthy run ends by itself.
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Looked up once, when the type is initialised, so a failed search surfaces as a
    /// TypeInitializationException.
    /// </summary>
    public static string DllPath { get; } = FindDll();

    public static string ShowcaseDllPath { get; } = DllPath
        .Replace(Path.Combine("Readlet.Desktop", "bin"), Path.Combine("Lumo.Showcase", "bin"))
        .Replace("Readlet.Desktop.dll", "Lumo.Showcase.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <param name="dll">The program to run; none runs the app.</param>
    public static Process Start(IEnumerable<string> args, bool withoutDisplay = false, string? dll = null)
    {
        dll ??= DllPath;
        // Started as from a terminal, with SIGINT at its default: a test run begun as a background
        // job hands its children SIGINT ignored, which the program would then keep ignoring (a
        // shell's trap cannot undo that; env can). env execs the program, so the pid stays its own.
        var start = new ProcessStartInfo("env")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }

    public static async Task<Result> RunAsync(IEnumerable<string> args, bool withoutDisplay = false, string? dll = null)
    {
        using var process = Start(args, withoutDisplay, dll);
        return await FinishAsync(process);
    }

    public static async Task<Result> FinishAsync(Process process)
    {
        // Both reads start before the wait. If one pipe filled up unread, the program would block
        // on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(HangLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing the whole tree closes the pipes, so the two reads finish and the message can
            // show what was printed until then.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {HangLimit}: {await output}{await errors}");
        }
        return new Result(process.ExitCode, await output, await errors);
    }

    private static string FindDll()
    {
        // tests/EndToEnd/bin/<Configuration>/<tfm>/ → src/Readlet.Desktop/bin/<Configuration>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The last two folder names say how the tests were built, so a Release run looks for the
        // Release program. Only the path is put together here: the program must have been built in
        // the same configuration.
        var tfm = here.Name;
        var configuration = here.Parent!.Name;
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Readlet.slnx")))
                return Path.Combine(dir.FullName, "src", "Readlet.Desktop", "bin", configuration, tfm, "Readlet.Desktop.dll");
        }
        throw new FileNotFoundException("The repository root (Readlet.slnx) is not above the test folder.");
    }
}
