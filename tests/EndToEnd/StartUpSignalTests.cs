using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EndToEnd;

/// <summary>Signals that arrive while the program is still starting: each ends it through its shutdown, at once.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartUpSignalTests
{
    [SkippableFact]
    public async Task A_terminate_interrupt_or_hang_up_signal_at_any_moment_of_start_up_ends_the_program_within_a_second()
    {
        Skip.IfNot(DesktopProgram.HasDisplay, WindowCollection.NoDisplay);
        var random = new Random(16);
        int[] signals = [15, 2, 1];
        var failures = new List<string>();
        using var temp = new TempFolder();
        for (var trial = 0; trial < 12; trial++)
        {
            var signal = signals[trial % signals.Length];
            // From the first instant of the process to a settled shelf.
            var delay = TimeSpan.FromMilliseconds(random.Next(0, 2000));
            var data = temp.File($"data{trial}");
            using var app = DesktopProgram.Start(["--data-dir", data]);
            var output = app.StandardOutput.ReadToEndAsync();
            var errors = app.StandardError.ReadToEndAsync();
            await Task.Delay(delay);
            var signalled = Stopwatch.StartNew();
            if (kill(app.Id, signal) != 0)
                throw new InvalidOperationException("kill failed");
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try
            {
                await app.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                app.Kill(entireProcessTree: true);
                failures.Add($"signal {signal} after {delay.TotalMilliseconds} ms: still running 20 s later");
                continue;
            }
            var took = signalled.Elapsed;
            var said = (await output) + (await errors);
            // Before the runtime has taken the signals, the system's default ends the process; no
            // line of the program has run then, so nothing can be lost.
            var endedBeforeTheProgram = app.ExitCode == 128 + signal && said.Length == 0;
            if (app.ExitCode != 0 && !endedBeforeTheProgram)
                failures.Add($"signal {signal} after {delay.TotalMilliseconds} ms: exit {app.ExitCode}: {said}");
            else if (took > TimeSpan.FromSeconds(1))
                failures.Add($"signal {signal} after {delay.TotalMilliseconds} ms: took {took.TotalSeconds:0.00} s");
            Assert.Empty(Directory.Exists(data) ? Directory.EnumerateFiles(data, "*.tmp", SearchOption.AllDirectories) : []);
        }
        Assert.Empty(failures);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
