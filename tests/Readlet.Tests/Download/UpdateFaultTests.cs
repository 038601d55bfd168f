/*
 * Plays server and storage faults against updates of book 1001 and checks the closing event, the
 * files left on the device and the recovery afterwards. The main test sets one fault from the
 * table, runs a first update into it, then clears the fault and updates again from whatever was
 * stored, ending with a comparison against the library. The other tests cover a file that cannot
 * be put in place, the requests of a follow-up update, an invalid catalogue over a stored one, and
 * checks that only look for an update. Each starts its own fixture, so faults and files do not
 * carry over.
 */
using ContentServer;
using LUMO.Readlet;
using Platform.Storage;
using Readlet.Tests.Content;

namespace Readlet.Tests.Download;

public sealed class UpdateFaultTests
{
    /// <summary>A fault the server plays for one target during a first update of book 1001, and what the device must show.</summary>
    public sealed record Fault(string Target, FaultKind Kind, string Event, string MessageFragment, string[] StoredBefore);

    /// <summary>
    /// What is already stored when track01.mp3 fails: the plain files ahead of it in name order.
    /// The names are relative to the book's folder.
    /// </summary>
    private static readonly string[] BeforeTrack = ["ContentData.xml", "pagePreview_1.jpg"];
    /// <summary>
    /// Plain files are fetched before archives, so all three are in place when media.zip fails.
    /// </summary>
    private static readonly string[] BeforeMedia = ["ContentData.xml", "pagePreview_1.jpg", "track01.mp3"];

    // Plain files come in name order (ContentData.xml, pagePreview_1.jpg, track01.mp3), then media.zip, extra.zip.
    // InvalidCatalogue answers 200 with a maintenance page, CorruptBody 200 with garbage of the file's length.
    public static TheoryData<Fault> Faults => new()
    {
        new Fault("issue=1001", FaultKind.NotFound, "loadingMetaDataError", "404 not found", []),
        new Fault("issue=1001", FaultKind.ServerError, "loadingMetaDataError", "500", []),
        new Fault("issue=1001", FaultKind.Stall, "loadingMetaDataError", "Loader timed out", []),
        new Fault("issue=1001", FaultKind.DropMidBody, "loadingMetaDataError", "The network connection was lost", []),
        new Fault("issue=1001", FaultKind.InvalidCatalogue, "loadedMetaDataInvalid", "", []),
        new Fault("issue=1001", FaultKind.CorruptBody, "loadedMetaDataInvalid", "", []),
        new Fault("track01.mp3", FaultKind.NotFound, "loadingResourceError", "404 not found", BeforeTrack),
        new Fault("track01.mp3", FaultKind.ServerError, "loadingResourceError", "500", BeforeTrack),
        new Fault("track01.mp3", FaultKind.DropMidBody, "loadingResourceError", "The network connection was lost", BeforeTrack),
        new Fault("track01.mp3", FaultKind.Stall, "loadingResourceError", "Loader timed out", BeforeTrack),
        new Fault("track01.mp3", FaultKind.InvalidCatalogue, "loadingResourceError", "keine MP3-Datei", BeforeTrack),
        new Fault("track01.mp3", FaultKind.CorruptBody, "loadingResourceError", "keine MP3-Datei", BeforeTrack),
        new Fault("ContentData.xml", FaultKind.InvalidCatalogue, "loadingResourceError", "keine wohlgeformte XML-Datei", []),
        new Fault("ContentData.xml", FaultKind.CorruptBody, "loadingResourceError", "keine wohlgeformte XML-Datei", []),
        new Fault("pagePreview_1.jpg", FaultKind.InvalidCatalogue, "loadingResourceError", "keine JPEG-Datei", ["ContentData.xml"]),
        new Fault("pagePreview_1.jpg", FaultKind.CorruptBody, "loadingResourceError", "keine JPEG-Datei", ["ContentData.xml"]),
        new Fault("media.zip", FaultKind.InvalidCatalogue, "loadingResourceError", "keine ZIP-Datei", BeforeMedia),
        new Fault("media.zip", FaultKind.CorruptBody, "loadingResourceError", "keine ZIP-Datei", BeforeMedia),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_fault_ends_the_update_with_its_event_and_a_retry_without_it_ends_identical_to_the_server(Fault fault)
    {
        await using var f = await UpdateFixture.StartAsync();
        // The target is a piece of the request: issue=1001 hits the catalogue, a file name hits
        // that file.
        f.Server.Faults.Set(fault.Target, fault.Kind);
        var controller = f.CreateBookController();
        // Shortened so that the Stall cases reach their time-out after about a second.
        controller.loaderTimeOutSeconds = 1f;
        var events = new UpdateEvents(controller);

        controller.MakeUpdate();
        Assert.True(f.StepInRealTimeUntil(() => events.Ended));
        // A timed-out transfer is abandoned at once but winds down in the background, where its
        // partial file is removed; wait for that rather than for a number of frames.
        Assert.True(f.StepUntilRealTime(() => !f.FilesOnDevice().Any(AtomicFile.IsTemporaryFile)), "a partial file stayed behind");
        // Further frames let an event raised after the end still reach the list checked below.
        f.Host.Step(2);

        Assert.Equal(fault.Event, events.Last);
        Assert.DoesNotContain("updateFinished", events.Names);
        Assert.False(controller.IsRunning);
        // An empty fragment, as in the two invalid catalogue cases, means that no message is
        // expected, so Error is not touched.
        if (fault.MessageFragment.Length > 0)
            Assert.Contains(fault.MessageFragment, events.Error!.message);
        if (events.Error != null)
            Assert.Equal(UpdateErrorInfo.Type.Unknown, events.Error.type);

        // With track01.mp3 failing this gives, once sorted, ContentData.xml, json.txt,
        // pagePreview_1.jpg and succeededZipFiles.txt under 1001/. A failing catalogue leaves the
        // list empty, since the catalogue and the ledger are written only after it has been
        // accepted.
        var expected = fault.StoredBefore.Select(n => "1001/" + n).ToList();
        if (fault.Target != "issue=1001")
            expected.AddRange(["1001/json.txt", "1001/succeededZipFiles.txt"]);
        // No partial file, no body that is not the file, nothing recorded for the file in work.
        Assert.Equal(expected.Order(StringComparer.Ordinal), f.FilesOnDevice());
        Assert.DoesNotContain("media.zip", ContentManager.GetSuccessfullyDownloadedZipFiles(f.BookFolder));
        controller.Owner.DestroyImmediate();

        // The fault stays in force until cleared, so the retry would otherwise run into it again.
        f.Server.Faults.Clear(fault.Target);
        // After a file fault the retry starts from the stored catalogue; after a catalogue fault
        // there is nothing stored to start from.
        var retry = f.UpdateBook(ContentManager.GetLocalContentIssue(UpdateFixture.BookId.ToString()));
        Assert.Equal("updateFinished", retry.Last);
        await f.AssertBookMatchesLibraryAsync();
    }

    [Fact]
    public async Task A_download_that_cannot_be_stored_is_a_saving_error_and_leaves_no_partial_file()
    {
        await using var f = await UpdateFixture.StartAsync();
        // A folder where the file should go: the body arrives, but it cannot be put in place.
        Directory.CreateDirectory(f.BookFolder + "track01.mp3");

        var events = f.UpdateBook();

        // The transfer itself succeeded, so the event must be the saving error and not
        // loadingResourceError.
        Assert.Equal("savingResourceError", events.Last);
        Assert.Equal(UpdateErrorInfo.Type.Unknown, events.Error!.type);
        Assert.False(string.IsNullOrEmpty(events.Error.message));
        // The folder made above is not a file and so is not listed; a match here would be a
        // partial file left behind.
        Assert.DoesNotContain(f.FilesOnDevice(), p => p.Contains("track01", StringComparison.Ordinal));
    }

    [Fact]
    public async Task After_a_failed_download_the_next_update_fetches_only_the_rest()
    {
        await using var f = await UpdateFixture.StartAsync();
        // The fault is used up by one request, so the second update gets the file without a call
        // to Clear.
        f.Server.Faults.Set("track01.mp3", FaultKind.NotFound, times: 1);
        f.UpdateBook();
        // Drops the first update's requests, so that the list below shows only what the second one
        // asked for.
        f.Server.ClearRequests();

        var events = f.UpdateBook(f.LocalBook());

        Assert.Equal("updateFinished", events.Last);
        // The catalogue is asked for again, then the file that failed and the two archives that
        // were not reached. ContentData.xml and pagePreview_1.jpg are missing from the list
        // because the first update stored them.
        Assert.Equal(["/index.php", "/files/1001/track01.mp3", "/files/1001/media.zip", "/files/1001/extra.zip"], f.RequestedPaths());
    }

    [Fact]
    public async Task An_invalid_catalogue_leaves_the_stored_one_untouched()
    {
        await using var f = await UpdateFixture.StartAsync();
        // A complete update comes first, so that there is a stored catalogue the invalid answer
        // could overwrite.
        f.UpdateBook();
        var stored = File.ReadAllBytes(f.BookFolder + "json.txt");
        f.Server.Faults.Set("issue=1001", FaultKind.InvalidCatalogue);

        var events = f.UpdateBook(f.LocalBook());

        // The whole list is compared: a savingMetaDataFinished before the error would mean the
        // invalid catalogue had been stored.
        Assert.Equal(["loadedMetaDataInvalid"], events.Names);
        Assert.Equal(stored, File.ReadAllBytes(f.BookFolder + "json.txt"));
    }

    [Fact]
    public async Task A_check_that_cannot_fetch_the_catalogue_reports_it_and_an_invalid_one_stays_quiet()
    {
        await using var f = await UpdateFixture.StartAsync();
        f.UpdateBook();

        f.Server.Faults.Set("issue=1001", FaultKind.NotFound, times: 1);
        var failing = f.CreateBookController();
        var failed = new UpdateEvents(failing);
        failing.CheckForUpdate(f.LocalBook());
        // Waits for IsRunning to fall instead of for a closing event, because the quiet check
        // further down raises none.
        Assert.True(f.StepUntilRealTime(() => !failing.IsRunning));
        Assert.Equal(["updateCheckError"], failed.Names);

        f.Server.Faults.Set("issue=1001", FaultKind.InvalidCatalogue, times: 1);
        // A new controller with its own event list keeps the first check's updateCheckError out of
        // the second result.
        var invalid = f.CreateBookController();
        var quiet = new UpdateEvents(invalid);
        invalid.CheckForUpdate(f.LocalBook());
        Assert.True(f.StepUntilRealTime(() => !invalid.IsRunning));
        Assert.Empty(quiet.Names);
    }
}
