using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using ContentServer;

namespace Readlet.Bench;

// The sound card in the real window: how long a tap waits for its sound in a fresh process, and
// what the window costs at rest while the audio device is (or is not) open. Sound goes to a
// private PulseAudio null sink (real time) or to ALSA's null device (no clock).
internal static partial class Compare
{
    private const string BookWithSound = "1001";
    private const string SoundLine = "Sound handed to the audio device";

    /// <summary>Both figures; COMPARE_SOUND=tap or =idle measures one of them.</summary>
    private static void Sound()
    {
        var which = Environment.GetEnvironmentVariable("COMPARE_SOUND");
        WithStoredBook((dll, server, data, pulse) =>
        {
            if (which is null or "tap") FirstTap(dll, server, data, pulse);
            if (which is null or "idle") IdleWithDevice(dll, server, data, pulse);
        });
    }

    /// <summary>The sample library served on loopback, the book with sound stored in a data folder, and a PulseAudio null sink.</summary>
    private static void WithStoredBook(Action<string, string, string, PulseNullSink> measure)
    {
        var dll = Environment.GetEnvironmentVariable("READLET_DESKTOP_DLL")
            ?? throw new InvalidOperationException("READLET_DESKTOP_DLL is not set (bench/compare sets it)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no display (bench/compare runs under xvfb-run)");
        var library = SampleLibrary.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("samples/library not found");
        var server = ContentServerHost.StartAsync(library, "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = Path.Combine(_root, "sound-build") }).GetAwaiter().GetResult();
        using var pulse = PulseNullSink.Start(Path.Combine(_root, "pulse"));
        try
        {
            var data = Path.Combine(_root, "sound-data-" + Guid.NewGuid().ToString("N"));
            if (Fetch(server.BaseAddress.ToString(), BookWithSound, data) != 0)
                throw new InvalidOperationException("the book could not be fetched");
            Platform.Logging.Log.Reset(console: false);
            measure(dll, server.BaseAddress.ToString(), data, pulse);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// A fresh window opens the stored book; Space is pressed once it rests (the first tap), then
    /// pressed twice more (pause, resume). Each time from the key's arrival at the X server to the
    /// sink's line that the sound reached the device. On the PulseAudio null sink and on ALSA's
    /// null device, turn about; the first round of each is a warm-up.
    /// </summary>
    private static void FirstTap(string dll, string server, string data, PulseNullSink pulse)
    {
        var devices = new (string name, IReadOnlyDictionary<string, string> env, List<double> first, List<double> resume)[]
        {
            ("PulseAudio null sink", pulse.Environment, [], []),
            ("ALSA null device, opened at the tap", AlsaNull(), [], []),
        };
        for (var round = 0; round < 7; round++)
        {
            foreach (var (_, env, first, resume) in round % 2 == 0 ? devices : devices.Reverse())
            {
                using var app = SoundWindow.Start(dll, server, data, ["--open", BookWithSound], env);
                app.WaitFor("Buch " + BookWithSound + ": geöffnet", TimeSpan.FromSeconds(60));
                app.Focus();
                // The book at rest, as when a reader looks for the entry to tap.
                Thread.Sleep(1500);
                var tap = app.PressSpaceAndWaitForSound();
                Thread.Sleep(600);
                app.PressSpace();
                Thread.Sleep(600);
                var again = app.PressSpaceAndWaitForSound();
                if (round == 0) continue;
                first.Add(tap);
                resume.Add(again);
            }
        }
        foreach (var (name, _, first, resume) in devices)
            Row($"first tap to first sound, fresh window, book on the device ({name})",
                $"resume after a pause {Ms(Median(resume))} ({Ms(resume.Min())}–{Ms(resume.Max())})",
                $"{Ms(Median(first))} ({Ms(first.Min())}–{Ms(first.Max())})", Ratio(Median(first), Median(resume)), "< 100 ms");
    }

    /// <summary>No PulseAudio to find: the sound library falls back to ALSA, whose default is then the null device.</summary>
    private static Dictionary<string, string> AlsaNull()
    {
        var config = Path.Combine(_root, "alsa-null.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config, ["PULSE_SERVER"] = "unix:" + Path.Combine(_root, "no-pulse") };
    }

    /// <summary>CPU of the window at rest, on the shelf and with a book open, on a device with a clock and on one without.</summary>
    private static void IdleWithDevice(string dll, string server, string data, PulseNullSink pulse)
    {
        var alsa = AlsaNull();
        var cases = new (string name, Dictionary<string, string> env, string[] args)[]
        {
            ("ALSA null, shelf", alsa, []),
            ("ALSA null, book open", alsa, ["--open", BookWithSound]),
            ("PulseAudio null sink, shelf", pulse.Environment, []),
            ("PulseAudio null sink, book open", pulse.Environment, ["--open", BookWithSound]),
        };
        var cpu = cases.Select(_ => new List<double>()).ToArray();
        const double seconds = 5;
        for (var round = 0; round < 3; round++)
        {
            for (var k = 0; k < cases.Length; k++)
            {
                // Turn about, so that no case always runs after the same one.
                var i = round % 2 == 0 ? k : cases.Length - 1 - k;
                var (_, env, args) = cases[i];
                using var app = SoundWindow.Start(dll, server, data, args, env);
                app.WaitFor(args.Length > 0 ? "Buch " + BookWithSound + ": geöffnet" : "Regal: ", TimeSpan.FromSeconds(60));
                // Past the opening and any device closing time.
                Thread.Sleep(5000);
                cpu[i].Add(CpuSeconds(app.Process, () => Thread.Sleep(TimeSpan.FromSeconds(seconds))) / seconds * 100);
            }
        }
        for (var i = 0; i < cases.Length; i++)
            Row($"idle window CPU, {cases[i].name}", "—",
                $"{Median(cpu[i]):0.0}% of a core ({cpu[i].Min():0.0}–{cpu[i].Max():0.0})", "", "~0%");
    }

    /// <summary>The window program with its output read line by line, each line stamped when it arrived.</summary>
    private sealed class SoundWindow : IDisposable
    {
        private readonly BlockingCollection<(long at, string line)> _lines = new();
        private string? _windowId;

        private SoundWindow(Process process)
        {
            Process = process;
            var reader = new Thread(() =>
            {
                while (process.StandardOutput.ReadLine() is { } line)
                    _lines.Add((Stopwatch.GetTimestamp(), line));
                _lines.CompleteAdding();
            }) { IsBackground = true };
            reader.Start();
            _ = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        public static SoundWindow Start(string dll, string server, string data, string[] extra, IReadOnlyDictionary<string, string> env)
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in (string[])[dll, "--server", server, "--data-dir", data, "--log-level", "debug", .. extra])
                start.ArgumentList.Add(arg);
            foreach (var (name, value) in env)
                start.Environment[name] = value;
            return new SoundWindow(Process.Start(start)!);
        }

        /// <summary>Waits for a line holding <paramref name="text"/>; the time it arrived.</summary>
        public long WaitFor(string text, TimeSpan within)
        {
            var limit = Stopwatch.StartNew();
            while (limit.Elapsed < within)
            {
                if (_lines.TryTake(out var item, TimeSpan.FromMilliseconds(100)) && item.line.Contains(text, StringComparison.Ordinal))
                    return item.at;
                if (_lines.IsCompleted)
                    throw new InvalidOperationException($"the window program ended before \"{text}\"");
            }
            throw new TimeoutException($"no \"{text}\" within {within.TotalSeconds} s");
        }

        public void Focus()
        {
            using var search = Process.Start(new ProcessStartInfo("xdotool", ["search", "--sync", "--onlyvisible", "--pid", Process.Id.ToString(CultureInfo.InvariantCulture)])
                { UseShellExecute = false, RedirectStandardOutput = true })!;
            _windowId = search.StandardOutput.ReadToEnd().Split('\n')[0].Trim();
            search.WaitForExit();
            using var focus = Process.Start(new ProcessStartInfo("xdotool", ["windowfocus", "--sync", _windowId]) { UseShellExecute = false })!;
            focus.WaitForExit();
        }

        public void PressSpace() => XKeys.Tap(XKeys.Space);

        /// <summary>Milliseconds from the key's press to the line that its sound reached the device.</summary>
        public double PressSpaceAndWaitForSound()
        {
            while (_lines.TryTake(out _)) { }
            var pressed = XKeys.Tap(XKeys.Space);
            var at = WaitFor(SoundLine, TimeSpan.FromSeconds(10));
            return Stopwatch.GetElapsedTime(pressed, at).TotalMilliseconds;
        }

        public void Dispose()
        {
            if (!Process.HasExited)
                Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
            Process.Dispose();
        }
    }

    /// <summary>Keys sent straight to the X server (XTest), so the moment of the press is known to the microsecond.</summary>
    private static class XKeys
    {
        public const ulong Space = 0x20;

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

        private static IntPtr _display;

        /// <summary>Presses and, 40 ms later, releases the key; the stopwatch time of the press.</summary>
        public static long Tap(ulong keysym)
        {
            if (_display == IntPtr.Zero)
                _display = XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero)
                throw new InvalidOperationException("no X display for the key presses");
            var code = XKeysymToKeycode(_display, keysym);
            XTestFakeKeyEvent(_display, code, 1, 0);
            XSync(_display, 0);
            var pressed = Stopwatch.GetTimestamp();
            Thread.Sleep(40);
            XTestFakeKeyEvent(_display, code, 0, 0);
            XFlush(_display);
            return pressed;
        }
    }

    /// <summary>A PulseAudio daemon of its own with a null sink: plays at real time, no sound card, no other daemon disturbed.</summary>
    private sealed class PulseNullSink : IDisposable
    {
        private readonly Process _daemon;

        private PulseNullSink(Process daemon, Dictionary<string, string> environment)
        {
            _daemon = daemon;
            Environment = environment;
        }

        public Dictionary<string, string> Environment { get; }

        public static PulseNullSink Start(string folder)
        {
            var runtime = Path.Combine(folder, "run");
            Directory.CreateDirectory(runtime);
            Directory.CreateDirectory(Path.Combine(folder, "state"));
            var socket = Path.Combine(folder, "sock");
            var start = new ProcessStartInfo("pulseaudio", ["-n", "--daemonize=no", "--use-pid-file=no", "--exit-idle-time=-1", "--disable-shm=yes",
                "-L", "module-null-sink", "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1"])
                { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["PULSE_RUNTIME_PATH"] = runtime;
            start.Environment["PULSE_STATE_PATH"] = Path.Combine(folder, "state");
            start.Environment["HOME"] = folder;
            var daemon = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start");
            _ = daemon.StandardOutput.ReadToEndAsync();
            _ = daemon.StandardError.ReadToEndAsync();
            var limit = Stopwatch.StartNew();
            while (!File.Exists(socket))
            {
                if (daemon.HasExited || limit.Elapsed > TimeSpan.FromSeconds(10))
                    throw new InvalidOperationException("pulseaudio did not open its socket");
                Thread.Sleep(50);
            }
            return new PulseNullSink(daemon, new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + socket });
        }

        public void Dispose()
        {
            if (!_daemon.HasExited)
                _daemon.Kill();
            _daemon.WaitForExit();
            _daemon.Dispose();
        }
    }
}
