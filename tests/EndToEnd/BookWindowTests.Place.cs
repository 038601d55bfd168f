using System.Diagnostics;
using System.Text.RegularExpressions;

namespace EndToEnd;

// The reader's place and pace in the real window: faster with the speed keys, the position
// following the wall clock at that speed, and the place kept across a SIGTERM and offered again.
public sealed partial class BookWindowTests
{
    [SkippableFact]
    public async Task At_one_and_a_half_the_position_runs_faster_and_the_place_survives_a_SIGTERM()
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        Skip.IfNot(HasSoundServer, "No PulseAudio (.ci/install-deps installs it): the sound would not play at real time.");
        double paused;
        var app = await StartWithSoundAsync("info", "1003");
        await using (app)
        {
            Assert.Contains("Die Downloadgröße der Inhalte beträgt", await DownloadAndOpenAsync(app, "1003"));

            await app.KeyAsync("bracketright");
            await app.KeyAsync("bracketright");
            await app.ClickAsync(FirstEntry.X, FirstEntry.Y);
            await app.WaitForLineAsync("1003: spielt vogel_amsel.mp3 ab 0:00, Tempo 1,5×");
            var clock = Stopwatch.StartNew();
            await Task.Delay(2000);
            var wall = clock.Elapsed.TotalSeconds;
            await app.KeyAsync("space");
            paused = Position(await app.WaitForLineAsync("Eintrag angehalten bei"));
            Assert.True(Math.Abs(paused - 1.5 * wall) < 0.4, $"played {paused:0.00} s of the file in {wall:0.00} s of wall clock at 1.5×");
            var kept = await app.WaitForLineAsync("1003: Pause vogel_amsel.mp3 bei ");

            // Playing on, then the app is ended from outside while the entry sounds.
            await app.KeyAsync("space");
            await app.WaitForLineAsync("1003: spielt vogel_amsel.mp3 ab " + kept[^4..]);
            await Task.Delay(1500);
            app.Signal(15);
            Assert.Equal(0, (await app.WaitForExitAsync()).ExitCode);
        }

        var again = await StartWithSoundAsync("info", "1003");
        await using (again)
        {
            await again.WaitForLineAsync("Buch 1003: geöffnet");
            var offered = Minutes(await again.WaitForLineAsync("1003: weiter bei vogel_amsel.mp3 "));
            // 1.5 s of wall clock at 1.5× after the pause, kept as whole seconds.
            Assert.InRange(offered, paused + 0.5, paused + 4);
            await Task.Delay(700);
            await again.KeyAsync("space");
            var resumed = Minutes(await again.WaitForLineAsync("1003: spielt vogel_amsel.mp3 ab "));
            Assert.Equal(offered, resumed);
        }
    }

    /// <summary>The whole seconds of the "m:ss" that ends a support line.</summary>
    private static int Minutes(string line)
    {
        var m = MinutesPattern().Match(line);
        return int.Parse(m.Groups[1].Value) * 60 + int.Parse(m.Groups[2].Value);
    }

    [GeneratedRegex(@"(\d+):(\d\d)(?:,|$)")]
    private static partial Regex MinutesPattern();
}
