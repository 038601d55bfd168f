using System.Diagnostics;

namespace EndToEnd;

// Practising with the printed book in the real window: a typed page leads to its pictures, and a
// poem's lines follow its voice at real time.
public sealed partial class BookWindowTests
{
    [SkippableFact]
    public async Task A_typed_page_shows_its_pictures_and_a_poem_s_lines_follow_the_voice()
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        Skip.IfNot(HasSoundServer, "No PulseAudio (.ci/install-deps installs it): the sound would not play at real time.");
        var app = await StartWithSoundAsync("debug", "1004");
        await using var running = app;
        await DownloadAndOpenAsync(app, "1004");

        await app.ClickAsync(FirstEntry.X, FirstEntry.Y);
        await app.WaitForLineAsync("Textzeilen: 4 zu Erstes Grün");
        await app.WaitForLineAsync("Textzeile: Die Sonne weckt das erste Grün,");
        var clock = Stopwatch.StartNew();
        await app.WaitForLineAsync("Textzeile: am Zaun die Krokusse schon blühn.", 10);
        // The second line starts about two seconds into the poem.
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.2, 3.5);

        // The poems carry their printed pages: page 7 is the autumn poem's.
        await app.KeyAsync("7");
        await app.KeyAsync("Return");
        await app.WaitForLineAsync("Seite 7 → G03");
        Assert.EndsWith("Seite: G03", await app.WaitForLineAsync("Seite: "));
    }

    [SkippableFact]
    public async Task In_the_picture_book_page_six_leads_to_pages_six_and_seven()
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        await using var app = await RunningApp.StartAsync("--server", _server!.BaseAddress.ToString(), "--data-dir", _temp.File("data"),
            "--log-level", "info", "--open", "1001");
        await DownloadAndOpenAsync(app, "1001");

        await app.KeyAsync("6");
        await app.KeyAsync("Return");
        await app.WaitForLineAsync("Seite 6 → S06");
        Assert.EndsWith("Seite: S06", await app.WaitForLineAsync("Seite: "));
        await app.KeyAsync("4");
        await app.KeyAsync("2");
        await app.KeyAsync("Return");
        await app.WaitForLineAsync("Seite 42 → nicht im Buch");
    }
}
