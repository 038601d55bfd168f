/*
 * Runs book and cover updates from end to end against a local server that UpdateFixture starts for
 * each test. The checks look at three results: the events a controller raised, the files on the
 * device and the requests the server received. Tests of later updates first run a full one, then
 * change the library or the device, clear the recorded requests and update again with the local
 * catalogue, so that the requests show just the second run.
 */
using LUMO.AppEssentials;
using LUMO.Readlet;
using Platform.Core;
using Platform.Logging;
using Platform.Storage;
using Readlet.Tests.Content;

namespace Readlet.Tests.Download;

public sealed class BookUpdateTests
{
    /// <summary>
    /// The sequence is compared as a whole, so the entries must stay in the order in which
    /// FilesOnDevice returns them. The catalogue and the ledger belong to a complete book, while
    /// media.zip and extra.zip must be missing.
    /// </summary>
    private static readonly string[] FullBook =
    [
        "1001/ContentData.xml",
        "1001/json.txt",
        "1001/media/audio/one.mp3",
        "1001/media/audio/sub/two.mp3",
        "1001/note.txt",
        "1001/pagePreview_1.jpg",
        "1001/succeededZipFiles.txt",
        "1001/track01.mp3",
    ];

    [Fact]
    public async Task First_update_without_a_local_catalogue_fetches_and_extracts_everything()
    {
        await using var f = await UpdateFixture.StartAsync();

        var events = f.UpdateBook();

        Assert.Equal(["savingMetaDataFinished", "updateFinished"], events.Names);
        // Temporary names never remain, archives are gone once extracted, and nothing lands outside the book.
        Assert.Equal(FullBook, f.FilesOnDevice());
        Assert.Equal("zwei", File.ReadAllText(f.BookFolder + "media/audio/sub/two.mp3"));
        // The stored catalogue must equal the served one byte for byte. It is fetched from the
        // development page because that is the page an update uses when there are no build
        // settings.
        using (var http = new HttpClient())
            Assert.Equal(await http.GetByteArrayAsync(f.Server.CatalogueUrl(UpdateFixture.BookId, development: true)),
                File.ReadAllBytes(f.BookFolder + "json.txt"));
        Assert.Equal(["media.zip", "extra.zip"], ContentManager.GetSuccessfullyDownloadedZipFiles(f.BookFolder));
        // The archives are no longer on disk, so completeness can be judged only with the ledger's
        // names beside the files.
        Assert.True(f.LocalBook().FilesComplete(ContentManager.GetSuccessfullyDownloadedZipFiles(f.BookFolder)));

        // Overall progress never goes back and ends at 1 (5 files + 2 archives).
        Assert.Equal(events.Progress.Order(), events.Progress);
        Assert.Equal(1f, events.Progress[^1]);
    }

    [Fact]
    public async Task Covers_update_stores_the_covers_catalogue_and_every_cover_picture()
    {
        await using var f = await UpdateFixture.StartAsync();
        var controller = f.CreateControllerFor("", ContentManager.CoversPath);
        controller.SetServerAddress(f.Server.BaseAddress.ToString());
        // The recorder has to be attached before MakeUpdate, or early events could be missed.
        var events = new UpdateEvents(controller);

        controller.MakeUpdate();
        Assert.True(f.StepUntilRealTime(() => events.Ended));

        Assert.Equal("updateFinished", events.Last);
        Assert.Equal(["Covers/cover_1001.jpg", "Covers/cover_2001.jpg", "Covers/json.txt", "Covers/succeededZipFiles.txt"], f.FilesOnDevice());
        var covers = ContentManager.GetLocalCoverIssue()!;
        // OfType skips plain resources, so a cover read as the wrong type would be missing from
        // the ids and fail the comparison.
        Assert.Equal([1001, 2001], covers.resourcesList.OfType<CoverResource>().Select(c => c.issueId));
        Assert.True(covers.FilesComplete(ContentManager.GetSuccessfullyDownloadedZipFiles(ContentManager.CoversPath)));
    }

    [Fact]
    public async Task Later_update_fetches_only_what_changed_and_drops_what_the_server_dropped()
    {
        await using var f = await UpdateFixture.StartAsync();
        f.UpdateBook();

        f.WriteLibraryFile("1001/track01.mp3", UpdateFixture.Mp3("neu aufgenommen"));
        // This library file travels inside media.zip and ends up under media/audio on the device,
        // so changing it makes the whole archive load again.
        f.WriteLibraryFile("1001/media/one.mp3", "eins, neu");
        f.DeleteLibraryFile("1001/pagePreview_1.jpg");
        // Rebuild brings the served catalogue in line with the edited library. The requests are
        // cleared after it and before the second update, so that the first download does not
        // count.
        f.Server.Rebuild();
        f.Server.ClearRequests();

        var events = f.UpdateBook(f.LocalBook());

        Assert.Equal("updateFinished", events.Last);
        // The catalogue comes first, then the changed file, then the changed archive.
        // ContentData.xml and extra.zip are unchanged and must not be asked for.
        Assert.Equal(["/index.php", "/files/1001/track01.mp3", "/files/1001/media.zip"], f.RequestedPaths());
        Assert.Equal(UpdateFixture.Mp3("neu aufgenommen"), File.ReadAllBytes(f.BookFolder + "track01.mp3"));
        Assert.Equal("eins, neu", File.ReadAllText(f.BookFolder + "media/audio/one.mp3"));
        Assert.False(File.Exists(f.BookFolder + "pagePreview_1.jpg"));
        // The re-fetched archive is recorded once, after the unchanged one.
        Assert.Equal(["extra.zip", "media.zip"], ContentManager.GetSuccessfullyDownloadedZipFiles(f.BookFolder));
    }

    [Fact]
    public async Task Update_after_a_deleted_file_fetches_that_resource_and_an_unchanged_book_fetches_nothing()
    {
        await using var f = await UpdateFixture.StartAsync();
        f.UpdateBook();
        // The server's catalogue stays the same here, so the missing file alone has to cause the
        // download; comparing versions would not find it.
        File.Delete(f.BookFolder + "ContentData.xml");
        f.Server.ClearRequests();

        f.UpdateBook(f.LocalBook());
        Assert.Equal(["/index.php", "/files/1001/ContentData.xml"], f.RequestedPaths());
        Assert.Equal(FullBook, f.FilesOnDevice());

        f.Server.ClearRequests();
        var events = f.UpdateBook(f.LocalBook());
        // Even with nothing to load, the update still saves its metadata and reports its end, and
        // it still asks for the catalogue.
        Assert.Equal(["savingMetaDataFinished", "updateFinished"], events.Names);
        Assert.Equal(["/index.php"], f.RequestedPaths());
    }

    [Fact]
    public async Task Check_announces_the_changed_files_and_their_size_and_stays_quiet_when_up_to_date()
    {
        await using var f = await UpdateFixture.StartAsync();
        f.UpdateBook();

        var quiet = f.CreateBookController();
        var quietEvents = new UpdateEvents(quiet);
        quiet.CheckForUpdate(f.LocalBook());
        // A check that finds nothing raises no event, so the wait watches IsRunning instead.
        Assert.True(f.StepUntilRealTime(() => !quiet.IsRunning));
        Assert.Empty(quietEvents.Names);

        // 5,000 bytes with the MP3 header: 5 KB.
        var bigger = new string('x', 4996);
        f.WriteLibraryFile("1001/track01.mp3", UpdateFixture.Mp3(bigger));
        f.Server.Rebuild();
        var before = f.FilesOnDevice();
        var check = f.CreateBookController();
        var events = new UpdateEvents(check);
        check.CheckForUpdate(f.LocalBook());
        Assert.True(f.StepUntilRealTime(() => !check.IsRunning));

        Assert.Equal(["updateAvailable"], events.Names);
        // Only the changed track may count: one file, with its size and not that of the whole
        // book.
        Assert.Equal(1, events.Available!.filesToLoad);
        Assert.Equal(5, events.Available.downloadSizeInKB);
        // The check changes nothing on the device.
        Assert.Equal(before, f.FilesOnDevice());
    }

    [Fact]
    public async Task Without_build_settings_the_book_catalogue_comes_from_the_development_page_with_a_random_number()
    {
        await using var f = await UpdateFixture.StartAsync();
        f.UpdateBook();

        var catalogue = f.Server.Requests[0];
        Assert.Equal("POST", catalogue.Method);
        // The number must use a decimal point; one written with a comma, as some cultures do,
        // would not match.
        Assert.Matches(@"^/index\.php\?id=62&issue=1001&random=0(\.\d+)?(E-\d+)?$", catalogue.PathAndQuery);
        Assert.Matches(@"^\?random=0(\.\d+)?(E-\d+)?$", catalogue.Body);
        // The first request is the catalogue, so it is skipped. Every file request must carry a
        // random number as well.
        Assert.All(f.Server.Requests.Skip(1), r => Assert.Matches(@"^/files/[^?]+\?random=", r.PathAndQuery));
    }

    [Theory]
    [InlineData(BuildMode.DEV, "62")]
    [InlineData(BuildMode.TEST, "60")]
    [InlineData(BuildMode.PREVIEW, "60")]
    [InlineData(BuildMode.RELEASE, "60")]
    public async Task The_build_mode_picks_the_catalogue_page(BuildMode mode, string page)
    {
        await using var f = await UpdateFixture.StartAsync();
        // The level is static and is saved before the settings exist, so that the finally block
        // can restore it even if an assertion fails.
        var level = Platform.Logging.Log.MinimumLevel;
        try
        {
            var settings = new SceneObject("Settings").AddComponent<LUMO.AppEssentials.AppSettings>();
            // The mode is set before the settings join the host and before any controller is
            // created, so both addresses below are formed with it.
            settings._runtimeBuildMode = mode;
            f.Host.Add(settings.Owner);

            var controller = f.CreateBookController();
            Assert.Equal(f.Server.BaseAddress + "index.php?id=" + page + "&issue=1001", controller.UpdatePath);
            var covers = f.CreateControllerFor("", f.DataPath);
            covers.SetServerAddress(f.Server.BaseAddress.ToString());
            // The covers address uses the same page number but has no issue part.
            Assert.Equal(f.Server.BaseAddress + "index.php?id=" + page, covers.UpdatePath);
        }
        finally
        {
            // The settings set the logger's filter, which outlives the host.
            Platform.Logging.Log.MinimumLevel = level;
        }
    }

    [Fact]
    public async Task Update_without_a_save_path_logs_and_raises_nothing()
    {
        await using var f = await UpdateFixture.StartAsync();
        var log = new Platform.Logging.MemoryLogSink();
        // The sink is added to the shared logger, so the finally block removes it; otherwise it
        // would go on collecting messages from other tests.
        Platform.Logging.Log.AddSink(log);
        try
        {
            var controller = f.CreateBookController();
            controller.SetDownloadSavePath("");
            var events = new UpdateEvents(controller);
            controller.MakeUpdate();
            // There is no event to wait for, so a fixed number of steps gives a wrongly started
            // update the chance to show itself.
            f.Host.Step(10);

            Assert.Empty(events.Names);
            Assert.False(controller.IsRunning);
            // The missing path must stop the update before even the catalogue is requested.
            Assert.Empty(f.Server.Requests);
            Assert.True(log.Contains(Platform.Logging.LogLevel.Error, "Es wurde kein Pfad zum Speichern der geladenen Dateien angegeben!"));
        }
        finally
        {
            Platform.Logging.Log.RemoveSink(log);
        }
    }
}
