using System.Diagnostics;

namespace EndToEnd;

// The sound device of the real window on a real sound server: closed on the shelf, open while a
// book is, and let go a few seconds after the book closed; a sound server is never taken for a
// device without a clock.
public sealed partial class BookWindowTests
{
    [SkippableFact]
    public async Task The_sound_device_is_open_while_a_book_is_and_closes_seconds_after_it_closed()
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        Skip.IfNot(HasSoundServer, "No PulseAudio (.ci/install-deps installs it): the sound would not play at real time.");
        var app = await StartWithSoundAsync("debug", "1003");
        await using var running = app;
        await app.WaitForLineAsync("Dialog: ");
        // The shelf and its dialog keep no device open.
        Assert.DoesNotContain(app.Lines, l => l.Contains("Audio device opened", StringComparison.Ordinal));
        await Task.Delay(500);
        await app.KeyAsync("Return");
        await app.WaitForLineAsync("Buch 1003: geöffnet");
        await app.WaitForLineAsync("Audio device opened", 10);
        await Task.Delay(1500);

        await app.ClickAsync(FirstEntry.X, FirstEntry.Y);
        await app.WaitForLineAsync("Sound handed to the audio device", 10);
        await Task.Delay(800);
        // Back to the shelf while the entry plays: the book stops it, the device stays a few seconds.
        var closed = Stopwatch.StartNew();
        await app.KeyAsync("Escape");
        await app.WaitForLineAsync("Audio device closed", 15);
        Assert.InRange(closed.Elapsed.TotalSeconds, 2.5, 12);
        Assert.DoesNotContain(app.Lines, l => l.Contains("keeps no time", StringComparison.Ordinal));
    }
}
