using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using ContentServer;

namespace EndToEnd;

/// <summary>
/// A sample book in the real window, its sound going to a real sound server: PulseAudio with a
/// null sink, which plays at real time, so the entry's position must follow the wall clock. The
/// reader clicks an entry, pauses it with Space, seeks on the bar, swipes the page and leafs with
/// the arrow keys.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class BookWindowTests : IAsyncLifetime
{
    // The default 540 × 960 window shows the 768-unit wide canvas at 0.703 pixels per unit: the
    // closed drawer's list starts just below the middle, the page picture above it.
    private static readonly (int X, int Y) FirstEntry = (300, 609);
    /// <summary>
    /// Window pixels: the bar runs from x = 108 to x = 526, so 418 pixels stand for the whole
    /// length of the entry.
    /// </summary>
    private static readonly (int Y, int Left, int Right) SeekBar = (641, 108, 526);
    private static readonly (int X, int Y) Picture = (270, 320);

    private readonly TempFolder _temp = new();
    private ContentServerHost? _server;
    private Process? _sound;

    /// <summary>
    /// PulseAudio listens on this path and the app is sent to it through PULSE_SERVER, so both must
    /// use the same value.
    /// </summary>
    private string Socket => _temp.File("pulse.sock");

    public async Task InitializeAsync()
    {
        var library = SampleLibraryCopy.To(_temp.File("library"));
        _server = await ContentServerHost.StartAsync(library, "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = _temp.File("build") });
    }

    public async Task DisposeAsync()
    {
        // The pattern does not match null, so a skipped test, which started no sound server,
        // passes through here as well.
        if (_sound is { HasExited: false }) _sound.Kill(entireProcessTree: true);
        _sound?.Dispose();
        if (_server != null) await _server.DisposeAsync();
        _temp.Dispose();
    }

    private static bool HasSoundServer => File.Exists("/usr/bin/pulseaudio");

    [SkippableFact]
    public async Task An_entry_plays_in_real_time_pauses_seeks_and_the_page_follows_swipes_and_keys()
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        Skip.IfNot(HasSoundServer, "No PulseAudio (.ci/install-deps installs it): the sound would not play at real time.");
        var app = await StartWithSoundAsync("info", "1003");
        await using var running = app;
        Assert.Contains("Die Downloadgröße der Inhalte beträgt", await DownloadAndOpenAsync(app, "1003"));

        await app.ClickAsync(FirstEntry.X, FirstEntry.Y);
        await app.WaitForLineAsync("Eintrag spielt: Die Amsel");
        var clock = Stopwatch.StartNew();
        await Task.Delay(2500);
        await app.KeyAsync("space");
        var paused = Position(await app.WaitForLineAsync("Eintrag angehalten bei"));
        var elapsed = clock.Elapsed.TotalSeconds;
        Assert.True(Math.Abs(paused - elapsed) < 0.6, $"played {paused:0.00} s in {elapsed:0.00} s of wall clock");
        Assert.DoesNotContain(app.Lines, l => l.Contains("No audio device", StringComparison.Ordinal));

        // A click three quarters along the bar moves the paused sound there; Space resumes it from there.
        await app.ClickAsync(SeekBar.Left + (SeekBar.Right - SeekBar.Left) * 3 / 4, SeekBar.Y);
        await Task.Delay(300);
        await app.KeyAsync("space");
        var resumed = Position(await app.WaitForLineAsync("Eintrag spielt weiter bei"));
        Assert.InRange(resumed, 0.75 * 42.97 - 1.5, 0.75 * 42.97 + 1.5);

        await DragAsync(app, Picture, (Picture.X - 200, Picture.Y));
        Assert.EndsWith("Seite: V02", await app.WaitForLineAsync("Seite: "));
        await Task.Delay(500);
        await app.KeyAsync("Right");
        Assert.EndsWith("Seite: V03", await app.WaitForLineAsync("Seite: "));
        await Task.Delay(500);
        await app.KeyAsync("Left");
        Assert.EndsWith("Seite: V02", await app.WaitForLineAsync("Seite: "));
    }

    [SkippableFact]
    public async Task Two_clicks_whose_release_and_press_meet_between_two_frames_play_and_pause_the_entry()
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        Skip.IfNot(HasSoundServer, "No PulseAudio (.ci/install-deps installs it): the sound would not play at real time.");
        var app = await StartWithSoundAsync("info", "1003");
        await using var running = app;
        await DownloadAndOpenAsync(app, "1003");

        await app.ClickTwiceQuicklyAsync(FirstEntry.X, FirstEntry.Y);
        await app.WaitForLineAsync("Eintrag spielt: Die Amsel");
        await app.WaitForLineAsync("Eintrag angehalten bei", seconds: 5);
    }

    /// <summary>
    /// Answers the download question of the book the app was started on, waits until it is open
    /// and gives its view a moment to stand; answers the question's line.
    /// </summary>
    private static async Task<string> DownloadAndOpenAsync(RunningApp app, string book)
    {
        var question = await app.WaitForLineAsync("Dialog: ");
        await Task.Delay(500);
        await app.KeyAsync("Return");
        await app.WaitForLineAsync($"Buch {book}: geöffnet");
        await Task.Delay(700);
        return question;
    }

    /// <summary>Starts the app on the test's sound server (started on first use), so its sound plays at real time.</summary>
    private async Task<RunningApp> StartWithSoundAsync(string logLevel, string book)
    {
        if (_sound == null)
            await StartSoundServerAsync();
        Environment.SetEnvironmentVariable("PULSE_SERVER", "unix:" + Socket);
        try
        {
            return await RunningApp.StartAsync("--server", _server!.BaseAddress.ToString(), "--data-dir", _temp.File("data"),
                "--log-level", logLevel, "--open", book);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PULSE_SERVER", null);
        }
    }

    private async Task StartSoundServerAsync()
    {
        var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // A runtime folder of its own and no pid file: otherwise it meets any other PulseAudio of
        // this user (a desktop's, another test run's) there and declines to start.
        start.Environment["PULSE_RUNTIME_PATH"] = _temp.File("pulse-runtime");
        foreach (var arg in new[] { "-n", "--daemonize=no", "--use-pid-file=no", "--exit-idle-time=-1", "-L", "module-null-sink",
                     "-L", $"module-native-protocol-unix socket={Socket} auth-anonymous=1" })
            start.ArgumentList.Add(arg);
        _sound = Process.Start(start)!;
        _ = _sound.StandardOutput.ReadToEndAsync();
        _ = _sound.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Socket) && clock.Elapsed < TimeSpan.FromSeconds(10) && !_sound.HasExited)
            await Task.Delay(50);
        Assert.True(File.Exists(Socket), "the sound server did not start");
    }

    private static async Task DragAsync(RunningApp app, (int X, int Y) from, (int X, int Y) to)
    {
        await app.MoveAsync(from.X, from.Y);
        await XServerTools.XdotoolAsync("mousedown", "1");
        // Eight small moves make the gesture a drag rather than a jump: from x = 270 to 70 the
        // pointer goes 245, 220 and so on. Multiplying before dividing lets the last step land
        // exactly on the target.
        for (var i = 1; i <= 8; i++)
        {
            await Task.Delay(30);
            await app.MoveAsync(from.X + (to.X - from.X) * i / 8, from.Y + (to.Y - from.Y) * i / 8);
        }
        await Task.Delay(50);
        await XServerTools.XdotoolAsync("mouseup", "1");
    }

    /// <summary>
    /// "bei 2.53 s" gives 2.53 whatever the culture of the machine. A line without such a number
    /// makes Parse throw, which fails the test.
    /// </summary>
    private static double Position(string line) =>
        double.Parse(PositionPattern().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"bei (\d+\.\d+) s")]
    private static partial Regex PositionPattern();
}
