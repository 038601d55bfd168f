using System.Collections.Concurrent;
using System.Diagnostics;

namespace EndToEnd;

/// <summary>
/// The desktop program running in its real window until it is closed, driven as a user drives it:
/// clicks and keys through the X server (xdotool), its log lines read as they come.
/// </summary>
internal sealed class RunningApp : IAsyncDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly Task _reading;
    private readonly Task<string> _errors;
    private int _scanned;
    private string _window = "";

    private RunningApp(Process process)
    {
        _process = process;
        _reading = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
                _lines.Enqueue(line);
        });
        _errors = process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;
    public IReadOnlyCollection<string> Lines => _lines;

    public static Task<RunningApp> StartAsync(params string[] args) => StartProgramAsync(DesktopProgram.DllPath, args);

    /// <summary>Starts the program <paramref name="dll"/> and waits until its window is up.</summary>
    public static async Task<RunningApp> StartProgramAsync(string dll, params string[] args)
    {
        var app = new RunningApp(DesktopProgram.Start(args, dll: dll));
        await app.WaitForLineAsync(": content from ");
        app._window = (await XServerTools.XdotoolAsync("search", "--sync", "--onlyvisible", "--pid", app.Id.ToString())).Split('\n')[0].Trim();
        return app;
    }

    /// <summary>Waits for a log line holding <paramref name="text"/> that came after the last one waited for.</summary>
    public async Task<string> WaitForLineAsync(string text, int seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            var lines = _lines.ToArray();
            for (var i = _scanned; i < lines.Length; i++)
            {
                if (!lines[i].Contains(text, StringComparison.Ordinal)) continue;
                _scanned = i + 1;
                return lines[i];
            }
            if (_process.HasExited && _reading.IsCompleted)
                throw new InvalidOperationException($"The program ended (exit {_process.ExitCode}) before \"{text}\":\n{string.Join('\n', lines)}\n{await _errors}");
            await Task.Delay(50);
        }
        throw new TimeoutException($"No line \"{text}\" within {seconds} s:\n{string.Join('\n', _lines)}");
    }

    /// <summary>Moves the pointer to a window point in pixels.</summary>
    public Task MoveAsync(int x, int y) => XServerTools.XdotoolAsync("mousemove", "--window", _window, x.ToString(), y.ToString());

    /// <summary>A plain click at a window point in pixels.</summary>
    public async Task ClickAsync(int x, int y)
    {
        await XServerTools.XdotoolAsync("mousemove", "--window", _window, x.ToString(), y.ToString());
        await Task.Delay(150);
        await XServerTools.XdotoolAsync("click", "1");
    }

    /// <summary>A tap as a touchscreen sends it: the pointer jumps to the point and the button goes down and up at once.</summary>
    public Task TapAsync(int x, int y) =>
        XServerTools.XdotoolAsync("mousemove", "--window", _window, x.ToString(), y.ToString(), "click", "1");

    /// <summary>A key pressed and released with a pause between, as a hand does.</summary>
    public async Task KeyAsync(string key)
    {
        await XServerTools.XdotoolAsync("keydown", "--window", _window, key);
        await Task.Delay(200);
        await XServerTools.XdotoolAsync("keyup", "--window", _window, key);
    }

    /// <summary>
    /// Holds <paramref name="key"/>, lets it go and presses it again at once (both within one
    /// frame, as a fast typist's double key does), then lets it go.
    /// </summary>
    public async Task KeyTwiceQuicklyAsync(string key)
    {
        await XServerTools.XdotoolAsync("keydown", "--window", _window, key);
        await Task.Delay(200);
        await XServerTools.XdotoolAsync("keyup", "--delay", "0", "--window", _window, key, "keydown", "--delay", "0", "--window", _window, key);
        await Task.Delay(200);
        await XServerTools.XdotoolAsync("keyup", "--window", _window, key);
    }

    /// <summary>
    /// At a window point: holds the button, lets it go and presses it again at once (both within
    /// one frame, as a double click reaches a busy window), then lets it go.
    /// </summary>
    public async Task ClickTwiceQuicklyAsync(int x, int y)
    {
        await XServerTools.XdotoolAsync("mousemove", "--window", _window, x.ToString(), y.ToString());
        await Task.Delay(150);
        await XServerTools.XdotoolAsync("mousedown", "1");
        await Task.Delay(200);
        await XServerTools.XdotoolAsync("mouseup", "1", "mousedown", "1");
        await Task.Delay(200);
        await XServerTools.XdotoolAsync("mouseup", "1");
    }

    public void Signal(int signal)
    {
        if (Posix.kill(_process.Id, signal) != 0) throw new InvalidOperationException("kill failed");
    }

    public void KillHard() => _process.Kill(entireProcessTree: true);

    /// <summary>Waits for the program to end by itself and answers its exit code and how long that took.</summary>
    public async Task<(int ExitCode, TimeSpan Took)> WaitForExitAsync(int seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        await _process.WaitForExitAsync(limit.Token);
        return (_process.ExitCode, clock.Elapsed);
    }

    public static bool CanDrive => DesktopProgram.HasDisplay && XServerTools.ToolExists("xdotool");



    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
    }

    private static class Posix
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int kill(int pid, int sig);
    }
}
