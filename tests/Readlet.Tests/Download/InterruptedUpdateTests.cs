/*
 * Stops an update by destroying its controller from inside one of its own events, then looks at
 * what is left on the device. The theory installs version 1, changes the library, stops at the
 * chosen point, checks that catalogue and ledger do not pass off old files as new, and runs a
 * second update that must match the library. A further test plants temporary files by hand and
 * checks which of them the next update clears away.
 */
using LUMO.Readlet;
using Platform.Core;

namespace Readlet.Tests.Download;

/// <summary>
/// An update from version 1 to version 2 of book 1001 that stops at a chosen moment, as when the
/// app is killed: the controller is destroyed there, and a fresh one started from what the device
/// holds must complete the book. At no moment may a file of version 1 count as current.
/// </summary>
public sealed class InterruptedUpdateTests
{
    /// <summary>
    /// The names are matched by the switch in the test. The last one has no case of its own and
    /// runs as default, so a new name without a case would silently repeat the extra.zip stop.
    /// </summary>
    public static TheoryData<string> StopPoints => ["catalogue stored", "first file stored", "archive half extracted", "archive without folders extracting"];

    [Theory]
    [MemberData(nameof(StopPoints))]
    public async Task An_update_stopped_at_any_moment_completes_on_the_next_run_with_no_old_file_left_as_current(string stopPoint)
    {
        await using var f = await UpdateFixture.StartAsync();
        f.UpdateBook();
        // The changes cover each way a file can differ: replaced on its own, replaced inside an
        // archive, added, and removed. The new texts also let the later check tell the versions
        // apart.
        f.WriteLibraryFile("1001/track01.mp3", UpdateFixture.Mp3("zweite Aufnahme"));
        f.WriteLibraryFile("1001/ContentData.xml", "<Inhalt version=\"2\"/>");
        f.WriteLibraryFile("1001/media/sub/two.mp3", "zwei, neu");
        f.WriteLibraryFile("1001/track02.mp3", UpdateFixture.Mp3("neu dabei"));
        f.WriteLibraryFile("1001/extra/note.txt", "Notiz, neu");
        f.DeleteLibraryFile("1001/pagePreview_1.jpg");
        // The server must build its catalogue anew, or the update would find nothing changed.
        f.Server.Rebuild();

        var controller = f.CreateBookController(f.LocalBook());
        var events = new UpdateEvents(controller);
        var stopped = false;
        void Stop()
        {
            // Set before the destruction, so a progress event raised meanwhile does not stop a
            // second time.
            stopped = true;
            // The controller alone in one case: its extraction must not outlive it.
            if (stopPoint == "archive half extracted")
                SceneObject.DestroyImmediate(controller);
            else
                controller.Owner.DestroyImmediate();
        }
        switch (stopPoint)
        {
            case "catalogue stored":
                // At this moment the device holds the new catalogue beside the files of version 1,
                // so an old file could most easily pass as current.
                controller.savingMetaDataFinishedEvent.AddListener(Stop);
                break;
            case "first file stored":
                // The count can stay at 1 over several progress events, hence the test of stopped.
                controller.updateProgressEvent.AddListener(p => { if (p.filesLoaded == 1 && !stopped) Stop(); });
                break;
            case "archive half extracted":
                controller.updateProgressEvent.AddListener(_ =>
                {
                    // With no Zipper at work FirstOrDefault gives null and the pattern fails. An
                    // index above 1 means that the extraction is under way, with some entries
                    // handled and the archive not yet recorded.
                    if (!stopped && controller.Owner.GetComponents<Zipper>().FirstOrDefault() is { fileIndex: > 1 } zipper && zipper.zipPath.Contains("media.zip"))
                        Stop();
                });
                break;
            default:
                // Extracted into the book folder itself, where the archive file lies under its name.
                controller.updateProgressEvent.AddListener(_ =>
                {
                    // No index is asked for here: the stop comes at the first progress event that
                    // sees this archive's Zipper.
                    if (!stopped && controller.Owner.GetComponents<Zipper>().FirstOrDefault() is { } zipper && zipper.zipPath.Contains("extra.zip"))
                        Stop();
                });
                break;
        }
        controller.MakeUpdate();
        Assert.True(f.StepUntilRealTime(() => stopped || events.Ended));
        // An update that ran through would make the checks below pass without testing an
        // interruption.
        Assert.True(stopped, "the update ended before the stop point: " + string.Join(", ", events.Names));
        // Nothing of the stopped update goes on: no extraction records its archive, no download starts.
        var ledger = ContentManager.GetSuccessfullyDownloadedZipFiles(f.BookFolder);
        // Ten further frames give a surviving extraction or download the chance to show itself by
        // changing the ledger or adding a loader.
        f.Host.Step(10);
        Assert.Equal(ledger, ContentManager.GetSuccessfullyDownloadedZipFiles(f.BookFolder));
        Assert.True(controller.Owner.IsDestroyed || controller.Owner.GetComponents<Loader>().Count() == 0);

        AssertNothingOldCountsAsCurrent(f);
        Assert.False(f.LocalBook().FilesComplete(ContentManager.GetSuccessfullyDownloadedZipFiles(f.BookFolder)), "a stopped update left the book complete");

        // LocalBook reads the state back from the device, as a restarted app would; nothing is
        // carried over from the destroyed controller.
        var restart = f.UpdateBook(f.LocalBook());
        Assert.Equal("updateFinished", restart.Last);
        await f.AssertBookMatchesLibraryAsync();
    }

    [Fact]
    public async Task Temporary_files_left_by_a_killed_run_go_before_the_next_update_and_other_files_stay()
    {
        await using var f = await UpdateFixture.StartAsync();
        f.UpdateBook();
        Directory.CreateDirectory(f.BookFolder + "media/audio");
        // The pattern to be cleared is a file name, 32 hexadecimal digits and .tmp, in subfolders
        // too. The foreign names miss it: notes.tmp has no digits, and 1234 is too short.
        var leftovers = new[] { "track01.mp3.0123456789abcdef0123456789abcdef.tmp", "media/audio/one.mp3.fedcba9876543210fedcba9876543210.tmp" };
        var foreign = new[] { "notes.tmp", "track01.mp3.1234.tmp" };
        foreach (var name in leftovers.Concat(foreign))
            File.WriteAllBytes(f.BookFolder + name, new byte[1000]);

        f.UpdateBook(f.LocalBook());

        Assert.All(leftovers, n => Assert.False(File.Exists(f.BookFolder + n), n));
        Assert.All(foreign, n => Assert.True(File.Exists(f.BookFolder + n), n));
    }

    /// <summary>Every file the stored catalogue and ledger count as present has the content of the stored catalogue's version.</summary>
    private static void AssertNothingOldCountsAsCurrent(UpdateFixture f)
    {
        var stored = f.LocalBook();
        var ledger = ContentManager.GetSuccessfullyDownloadedZipFiles(f.BookFolder);
        // track02 was added with version 2, so its presence tells which version's catalogue is
        // stored.
        var version2 = stored.resourcesList.Exists(r => r.title.Contains("track02", StringComparison.Ordinal));
        foreach (var file in stored.resourcesList.SelectMany(r => r.filesList))
        {
            if (Issue.CheckIfFileIsZipFile(file.fileName))
            {
                // An archive is judged by the ledger and by one file extracted from it. If the
                // ledger lacks media.zip, its old contents may still lie there, since they do not
                // count as present.
                if (file.fileName == "media.zip" && ledger.Contains("media.zip"))
                    Assert.Equal(version2 ? "zwei, neu" : "zwei", File.ReadAllText(f.BookFolder + "media/audio/sub/two.mp3"));
                continue;
            }
            // A missing file is no error here: the next update will fetch it.
            if (!File.Exists(file.filePath))
                continue;
            // Files without a known text for both versions give null and are not compared.
            var expected = file.fileName switch
            {
                "track01.mp3" => UpdateFixture.Mp3(version2 ? "zweite Aufnahme" : new string('a', 3000)),
                "ContentData.xml" => System.Text.Encoding.UTF8.GetBytes(version2 ? "<Inhalt version=\"2\"/>" : "<Inhalt/>"),
                _ => null,
            };
            if (expected != null)
                Assert.Equal(expected, File.ReadAllBytes(file.filePath));
        }
    }
}
