using ContentServer;

namespace EndToEnd;

/// <summary>
/// The shelf in the real window against a real content server on loopback, clicked as a reader
/// clicks: covers arrive on an empty device, a book downloads, a lost server gives the German
/// no-connection message, a deleted book's folder goes, and a download killed half-way completes
/// byte for byte on the next start.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShelfWindowTests : IAsyncLifetime
{
    // The default 540 × 960 window shows the 768-unit wide canvas at 0.703 pixels per unit: two
    // columns of covers under the header and the status line.
    private static readonly (int X, int Y) Cover1001 = (149, 298), Cover1002 = (391, 298), Cover1003 = (149, 703);
    private static readonly (int X, int Y) DeleteOf1001 = (233, 432);
    // The download button of a book that is not complete sits where its delete button would.
    private static readonly (int X, int Y) GoOnOf1003 = (233, 837);

    private readonly TempFolder _temp = new();
    /// <summary>
    /// Null while no server runs; a test that stops the server itself must clear this, so that
    /// DisposeAsync doesn't dispose it a second time.
    /// </summary>
    private ContentServerHost? _server;

    private string DataDir => _temp.File("data");
    private string Library => _temp.File("library");
    private string BookFolder(int id) => Path.Combine(DataDir, id.ToString());

    public async Task InitializeAsync()
    {
        SampleLibraryCopy.To(Library);
        _server = await StartServerAsync();
    }

    public async Task DisposeAsync()
    {
        // The server goes first because its library and its output directory lie inside the
        // temporary folder.
        if (_server != null) await _server.DisposeAsync();
        _temp.Dispose();
    }

    [SkippableFact]
    public async Task A_reader_downloads_a_book_meets_a_lost_server_and_deletes_the_book_again()
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        await using var app = await StartAppAsync();
        await app.WaitForLineAsync("Regal: 4 Bücher");
        await Task.Delay(600);

        await app.ClickAsync(Cover1001.X, Cover1001.Y);
        Assert.Contains("Die Downloadgröße der Inhalte beträgt", await app.WaitForLineAsync("Dialog: "));
        await Task.Delay(500);
        await app.KeyAsync("Return");
        await app.WaitForLineAsync("Buch 1001: Download beginnt");
        await app.WaitForLineAsync("Buch 1001: vollständig geladen");
        AssertSameAsServer(1001);
        // The question's fade-out may still be running: it catches clicks until it ends.
        await Task.Delay(600);

        await _server!.DisposeAsync();
        _server = null;
        await app.ClickAsync(Cover1002.X, Cover1002.Y);
        await app.WaitForLineAsync("Dialog: Die Downloadgröße");
        await Task.Delay(500);
        await app.KeyAsync("Return");
        // The server is gone, not the network: the reader is told just that.
        Assert.Contains("Der Server konnte nicht erreicht werden", await app.WaitForLineAsync("Dialog: "));
        Assert.False(File.Exists(Path.Combine(BookFolder(1002), "json.txt")));
        await Task.Delay(500);
        await app.KeyAsync("Escape");
        await app.WaitForLineAsync("Dialog geschlossen");
        await Task.Delay(600);

        await app.ClickAsync(DeleteOf1001.X, DeleteOf1001.Y);
        await app.WaitForLineAsync("Dialog: ");
        await Task.Delay(500);
        await app.KeyAsync("Return");
        await app.WaitForLineAsync("Regal: 4 Bücher");
        Assert.False(Directory.Exists(BookFolder(1001)));

        app.Signal(15);
        var (code, took) = await app.WaitForExitAsync();
        Assert.Equal(0, code);
        Assert.True(took < TimeSpan.FromSeconds(1.5), $"the app took {took} to end on SIGTERM");
        var prefs = File.ReadAllText(Path.Combine(DataDir, "Platform", "prefs.json"));
        Assert.Contains("IsNewIssue_1001", prefs);
    }

    [SkippableFact]
    public async Task A_tap_that_arrives_with_pointer_motion_is_answered_at_once_without_further_input()
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        await using var app = await StartAppAsync();
        await app.WaitForLineAsync("Regal: 4 Bücher");
        for (var trial = 0; trial < 4; trial++)
        {
            // Long enough for the window to go to sleep.
            await Task.Delay(1200);
            var cover = trial % 2 == 0 ? Cover1001 : Cover1002;
            await app.TapAsync(cover.X, cover.Y);
            // Nothing else arrives: the question must come on the tap alone.
            await app.WaitForLineAsync("Dialog: ", seconds: 3);
            await Task.Delay(300);
            await app.KeyAsync("Escape");
            await app.WaitForLineAsync("Dialog geschlossen");
        }
    }

    /// <summary>Starts book 1003's download and waits until some of its files are on the device (a stalled file keeps it going).</summary>
    private async Task StartDownloadHalfOnTheDeviceAsync(RunningApp app)
    {
        await app.WaitForLineAsync("Regal: 4 Bücher");
        await Task.Delay(600);
        await app.ClickAsync(Cover1003.X, Cover1003.Y);
        await app.WaitForLineAsync("Dialog: ");
        await Task.Delay(500);
        await app.KeyAsync("Return");
        await app.WaitForLineAsync("Buch 1003: Download beginnt");
        Assert.True(await EventuallyAsync(() => Directory.Exists(BookFolder(1003)) && Directory.GetFiles(BookFolder(1003), "*.mp3").Length > 0));
    }

    [SkippableFact]
    public async Task A_download_killed_half_way_is_not_complete_after_a_restart_and_one_click_completes_it()
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        // One page picture never arrives, so the kill lands while the book is half on the device.
        _server!.Faults.Set("vogel_spatz.mp3", FaultKind.Stall);
        await using (var first = await StartAppAsync())
        {
            await StartDownloadHalfOnTheDeviceAsync(first);
            first.KillHard();
        }
        _server.Faults.Clear("vogel_spatz.mp3");

        await using var second = await StartAppAsync();
        await second.WaitForLineAsync("Regal: 4 Bücher");
        await Task.Delay(600);
        await second.ClickAsync(Cover1003.X, Cover1003.Y);
        Assert.Contains("Es fehlen Inhalte zu diesem Buch.", await second.WaitForLineAsync("Dialog: "));
        await Task.Delay(500);
        await second.KeyAsync("Return");
        await second.WaitForLineAsync("Buch 1003: vollständig geladen");
        AssertSameAsServer(1003);
    }

    [SkippableFact]
    public async Task A_download_stopped_by_SIGTERM_half_way_offers_to_go_on_and_one_click_on_the_cover_completes_it()
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        _server!.Faults.Set("vogel_spatz.mp3", FaultKind.Stall);
        await using (var first = await StartAppAsync())
        {
            await StartDownloadHalfOnTheDeviceAsync(first);
            first.Signal(15);
            Assert.Equal(0, (await first.WaitForExitAsync()).ExitCode);
        }
        _server.Faults.Clear("vogel_spatz.mp3");

        await using var second = await StartAppAsync();
        await second.WaitForLineAsync("Regal: 4 Bücher");
        await Task.Delay(600);
        await second.ClickAsync(GoOnOf1003.X, GoOnOf1003.Y);
        await second.WaitForLineAsync("Buch 1003: Download beginnt");
        await second.WaitForLineAsync("Buch 1003: vollständig geladen");
        Assert.DoesNotContain(second.Lines, l => l.Contains("Dialog: ", StringComparison.Ordinal));
        AssertSameAsServer(1003);
    }

    [SkippableTheory]
    [InlineData("app", 15)]
    [InlineData("app", 2)]
    [InlineData("showcase", 15)]
    [InlineData("showcase", 2)]
    [InlineData("app", 1)]
    [InlineData("showcase", 1)]
    public async Task A_terminate_or_interrupt_signal_ends_the_program_within_a_second_with_its_settings_saved(string program, int signal)
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        var isApp = program == "app";
        // The showcase always runs on its built-in content server, whose host would otherwise take the signals for itself.
        await using var app = isApp ? await StartAppAsync() : await RunningApp.StartProgramAsync(DesktopProgram.ShowcaseDllPath, "--data-dir", DataDir);
        if (isApp)
        {
            await app.WaitForLineAsync("Regal: 4 Bücher");
            await Task.Delay(600);
            // A tapped book is no longer new: a setting that must survive the signal.
            await app.ClickAsync(Cover1002.X, Cover1002.Y);
            await app.WaitForLineAsync("Dialog: ");
        }
        else
            await Task.Delay(600);

        app.Signal(signal);

        var (code, took) = await app.WaitForExitAsync();
        Assert.Equal(0, code);
        Assert.True(took < TimeSpan.FromSeconds(1), $"the {program} took {took} to end");
        if (isApp)
        {
            Assert.Contains("IsNewIssue_1002", File.ReadAllText(Path.Combine(DataDir, "Platform", "prefs.json")));
            Assert.Empty(Directory.EnumerateFiles(DataDir, "*.tmp*", SearchOption.AllDirectories));
        }
    }

    /// <summary>
    /// Reads the server's address, so it can only be called while a server runs. No window size is
    /// passed, because the click positions hold for the default window alone.
    /// </summary>
    private Task<RunningApp> StartAppAsync() =>
        RunningApp.StartAsync("--server", _server!.BaseAddress.ToString(), "--data-dir", DataDir, "--log-level", "info");

    /// <summary>
    /// Port 0 lets the system pick a free port; the real one is known only after the start, through
    /// BaseAddress.
    /// </summary>
    private async Task<ContentServerHost> StartServerAsync() =>
        await ContentServerHost.StartAsync(Library, "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = _temp.File("build") });

    /// <summary>Every file of the book on the server is on the device with the same bytes.</summary>
    private void AssertSameAsServer(int id)
    {
        // The check runs in both directions. Each stored sound, picture and XML file must equal
        // the server's copy, and other files on the device, such as json.txt, are left out of the
        // comparison.
        var stored = Directory.GetFiles(BookFolder(id), "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".mp3", StringComparison.Ordinal) || f.EndsWith(".jpg", StringComparison.Ordinal) || f.EndsWith(".xml", StringComparison.Ordinal))
            .ToList();
        // Without this an empty book folder would pass the loop below unchecked.
        Assert.NotEmpty(stored);
        foreach (var file in stored)
        {
            var onServer = Path.Combine(Library, "books", id.ToString(), Path.GetRelativePath(BookFolder(id), file));
            Assert.True(File.ReadAllBytes(onServer).AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"{file} differs from the server's");
        }
        // The way back finds sound files that never arrived. Existence is enough, as the loop
        // above has already compared the bytes of those that did.
        foreach (var file in Directory.GetFiles(Path.Combine(Library, "books", id.ToString())).Where(f => f.EndsWith(".mp3", StringComparison.Ordinal)))
            Assert.True(File.Exists(Path.Combine(BookFolder(id), Path.GetFileName(file))), $"{file} is missing on the device");
    }

    /// <summary>
    /// Polls every 50 ms for at least 30 s (600 × 50 ms), checks one last time after the final
    /// pause, and answers false instead of throwing.
    /// </summary>
    private static async Task<bool> EventuallyAsync(Func<bool> condition)
    {
        for (var i = 0; i < 600; i++)
        {
            if (condition()) return true;
            await Task.Delay(50);
        }
        return condition();
    }
}
