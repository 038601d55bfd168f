/*
 * Drives the desktop program with key presses alone and follows it through its log lines, against
 * a content server on loopback serving a copy of the sample library. InitializeAsync prepares the
 * copy and the server before each test, and DisposeAsync takes them down. Waiting for a line
 * searches only past the last line matched, so the waits must stand in the order in which the
 * program logs. The first test starts the program twice on one data folder to show that the text
 * size is kept.
 */
using ContentServer;
using Platform.Imaging;

namespace EndToEnd;

/// <summary>
/// The app in the real window by keyboard alone: Tab to a cover, Enter for the download question,
/// Enter to download, Enter to open the book, Escape back; F1 for the key map; Ctrl+Plus twice,
/// and the next start shows the larger text.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests : IAsyncLifetime
{
    private readonly TempFolder _temp = new();
    private ContentServerHost? _server;

    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder; the two starts within
    /// one test share it.
    /// </summary>
    private string DataDir => _temp.File("data");

    public async Task InitializeAsync()
    {
        SampleLibraryCopy.To(_temp.File("library"));
        // Port 0 lets the system pick a free port; the tests read the real one from BaseAddress.
        _server = await ContentServerHost.StartAsync(_temp.File("library"), "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = _temp.File("build") });
    }

    public async Task DisposeAsync()
    {
        // The server works from the temporary folder, so it stops before the folder is removed.
        if (_server != null) await _server.DisposeAsync();
        _temp.Dispose();
    }

    [SkippableFact]
    public async Task A_reader_downloads_opens_and_closes_a_book_shows_the_key_map_and_keeps_a_larger_text_by_keyboard_alone()
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        await using (var app = await RunningApp.StartAsync("--server", _server!.BaseAddress.ToString(), "--data-dir", DataDir, "--log-level", "info"))
        {
            await app.WaitForLineAsync("Regal: 4 Bücher");
            await Task.Delay(600);
            // The information button, the first cover, the second cover.
            for (var i = 0; i < 3; i++) await app.KeyAsync("Tab");
            await app.KeyAsync("Return");
            Assert.Contains("Die Downloadgröße der Inhalte beträgt", await app.WaitForLineAsync("Dialog: "));
            await Task.Delay(500);
            await app.KeyAsync("Return");
            await app.WaitForLineAsync("Buch 1002: vollständig geladen");
            await Task.Delay(700);
            // No Tab comes before this key: the focus must still be on the second cover, book
            // 1002, after the dialog has closed.
            await app.KeyAsync("Return");
            await app.WaitForLineAsync("Buch 1002 geöffnet");
            await Task.Delay(600);
            await app.KeyAsync("Escape");
            await Task.Delay(600);
            await app.KeyAsync("F1");
            await app.WaitForLineAsync("Tastenübersicht gezeigt");
            await app.KeyAsync("Escape");
            await Task.Delay(600);
            await app.KeyAsync("ctrl+plus");
            await app.WaitForLineAsync("Textgröße: 125 %");
            await app.KeyAsync("ctrl+plus");
            await app.WaitForLineAsync("Textgröße: 150 %");
            // Signal 15 is SIGTERM. The program must end by itself with code 0 before its settings
            // file is read and the second start uses the same folder.
            app.Signal(15);
            Assert.Equal(0, (await app.WaitForExitAsync()).ExitCode);
        }
        Assert.Contains("uiScale", File.ReadAllText(Path.Combine(DataDir, "Platform", "prefs.json")));

        var shot = _temp.File("large.png");
        // No key is sent in this run, so a size of 150 % can only come from the saved settings.
        var run = await DesktopProgram.RunAsync(["--server", _server!.BaseAddress.ToString(), "--data-dir", DataDir, "--log-level", "info",
            "--frames", "60", "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}{run.Output}");
        Assert.Contains("Textgröße: 150 %", run.Output);
        // The brand-coloured header, 104 units high, is drawn 1.5 times as high as at the designed size.
        var headerAtDesignedSize = 104 * 540 / 768f;
        var header = HeaderRows(ImageDecoder.Decode(File.ReadAllBytes(shot)));
        Assert.InRange(header, headerAtDesignedSize * 1.5 - 3, headerAtDesignedSize * 1.5 + 3);
    }

    [SkippableFact]
    public async Task A_key_let_go_and_pressed_again_between_two_frames_counts_twice()
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        await using var app = await RunningApp.StartAsync("--server", _server!.BaseAddress.ToString(), "--data-dir", DataDir, "--log-level", "info");
        await app.WaitForLineAsync("Regal: 4 Bücher");
        await Task.Delay(600);
        await app.KeyTwiceQuicklyAsync("ctrl+KP_Add");
        // The first press gives 125 %, the second 150 %. If the quick release and press were
        // merged into one held key, the second line would not come and the wait would fail after 5
        // s.
        await app.WaitForLineAsync("Textgröße: 125 %");
        await app.WaitForLineAsync("Textgröße: 150 %", seconds: 5);
        app.Signal(15);
        Assert.Equal(0, (await app.WaitForExitAsync()).ExitCode);
    }

    // Rows from the top whose left edge shows the brand colour.
    private static int HeaderRows(ImageData image)
    {
        // Counting stops at the first row with another colour, so an image without the header at
        // its top gives 0 and fails the range check.
        var rows = 0;
        while (rows < image.Height && image.GetPixel(2, rows) is { R: 0x1F, G: 0x5F, B: 0x8B }) rows++;
        return rows;
    }
}
