/*
 * Drives the shelf through ShelfHarness and reads the outcome from the dialog text, the cover's
 * state and the server's request log. InitializeAsync starts the server but not the app, so a test
 * can first put a tmpfs under the data folder with MountSmallDisk, or hand StartApp a callback
 * that fakes the free space. TapAndConfirm then plays the reader's request for a book, and
 * AssertNoRetry checks the dialog that follows. Mount commands go through Run, and _mount tells
 * DisposeAsync what to detach. Mounting tests are skipped where the mount fails.
 */
using System.Diagnostics;
using System.Globalization;
using LUMO.Readlet;
using Platform.Networking;
using Platform.Storage;

namespace Readlet.Tests.Shelf;

/// <summary>
/// A book that does not fit, a disk that fills up half-way and a data folder that cannot be
/// written, as a reader meets them on the shelf with the real content server: each gets its own
/// German message, with no retry where a retry cannot help, and nothing already loaded is lost.
/// Where the test may mount a small tmpfs (as root), the real file system plays the disk.
/// </summary>
public sealed class StorageMessageTests : IAsyncLifetime
{
    /// <summary>
    /// The same id stands as the literal "1003" in the request check of the small-disk test, so
    /// change both together.
    /// </summary>
    private const int LargeBook = 1003;
    private ShelfHarness _app = null!;
    /// <summary>
    /// Stays null until a mount has succeeded, so clean-up does not try to unmount a plain folder.
    /// </summary>
    private string? _mount;

    public async Task InitializeAsync() => _app = await ShelfHarness.StartServerAsync();

    public async Task DisposeAsync()
    {
        // The harness goes first, while its data folder still exists. The lazy unmount (-l) then
        // detaches the tmpfs even if something still holds a file on it open.
        await _app.DisposeAsync();
        if (_mount != null)
            Run("umount", "-l", _mount);
    }

    [Fact]
    public async Task A_book_larger_than_the_free_space_is_refused_with_both_sizes_and_nothing_is_fetched()
    {
        // With the measure fixed at 80,000,000 bytes, the expected "frei sind 80 MB" does not
        // depend on the machine running the test.
        _app.StartApp(() => DiskSpace.Measure = _ => 80_000_000);
        _app.WaitForShelf();
        var cover = _app.Cover(LargeBook);
        // A book of 212 MB, as the reader is told sizes.
        cover.resourceCover!.contentDownloadSizeKB = 211_500;
        // Starting the app causes requests of its own. Clearing them here lets the empty log below
        // prove that the tap fetched nothing.
        _app.Server.ClearRequests();

        TapAndConfirm(LargeBook);

        Assert.Equal("Für dieses Buch werden 212 MB gebraucht, frei sind 80 MB.", FirstSentence(_app.DialogMessage));
        AssertNoRetry();
        Assert.Equal(CoverSelector.State.DownloadAvailable, cover.CurrentState);
        Assert.Empty(_app.Server.Requests);
        await Task.CompletedTask;
    }

    [SkippableFact]
    public async Task On_a_small_real_disk_the_book_is_refused_before_its_catalogue_is_fetched()
    {
        // 1500k is 1,536,000 bytes. The mount comes before StartApp, so that whatever the app
        // writes at its start already lands on the small disk.
        MountSmallDisk("1500k");
        _app.StartApp();
        _app.WaitForShelf();
        _app.Server.ClearRequests();

        TapAndConfirm(LargeBook);

        // Both sizes depend on the test content and on what the app has stored so far, so the
        // expected sentence is computed. The check that needed exceeds free ensures that the
        // refusal has the cause this test is about.
        var free = DiskSpace.AvailableBytes(_app.DataPath)!.Value;
        var needed = _app.Cover(LargeBook).NeededBytes();
        Assert.True(needed > free);
        Assert.Equal($"Für dieses Buch werden {Mb(needed)} MB gebraucht, frei sind {Mb(free)} MB.", FirstSentence(_app.DialogMessage));
        AssertNoRetry();
        // Looks for the book's id in the path instead of expecting an empty log, so requests for
        // other things do not fail the test.
        Assert.DoesNotContain(_app.Server.Requests, r => r.PathAndQuery.Contains("1003", StringComparison.Ordinal));
        await Task.CompletedTask;
    }

    [SkippableFact]
    public async Task A_disk_that_fills_up_half_way_stops_the_download_keeps_its_bytes_and_it_goes_on_once_there_is_room()
    {
        MountSmallDisk("1500k");
        // The measure says there is room, so the download starts and meets the full disk itself.
        _app.StartApp(() => DiskSpace.Measure = _ => 1_000_000_000);
        _app.WaitForShelf();

        TapAndConfirm(LargeBook);
        Assert.True(_app.StepInRealTimeUntil(() => FeedbackController.IsOpen), "no message");

        Assert.StartsWith("Für dieses Buch werden ", _app.DialogMessage, StringComparison.Ordinal);
        AssertNoRetry();
        // The partial bytes must outlive the failure, because the second half of the test resumes
        // from them.
        var book = ContentManager.GetIssuePath(LargeBook.ToString(CultureInfo.InvariantCulture));
        var kept = BasicUpdateController.KeptBytes(book);
        Assert.True(kept > 0, "the partial file was not kept: " + string.Join(", ", _app.FilesIn(book)));

        // Remounting a tmpfs with a larger size keeps its files, so the partial download is still
        // there when the disk gains room.
        Run("mount", "-o", "remount,size=16m", _mount!);
        // The error dialog has to be closed and faded out before the cover can be tapped again.
        // The log is cleared so that a 206 found later can belong only to the second attempt.
        _app.Host.PressKey(Platform.InputSystem.Key.Escape);
        _app.Main.StepPastFade();
        _app.Server.ClearRequests();
        TapAndConfirm(LargeBook);
        bool Complete() => ContentManager.GetLocalContentIssue(LargeBook.ToString(CultureInfo.InvariantCulture))!
            .FilesComplete(ContentManager.GetSuccessfullyDownloadedZipFiles(book));
        // Complete files alone are not enough: the cover must also have let go of its update
        // controller, so the checks below see a finished download and not its last steps.
        Assert.True(_app.StepInRealTimeUntil(() => Complete() && _app.Cover(LargeBook).updateController == null), "the book was not completed");

        Assert.False(FeedbackController.IsOpen, "a message came: " + _app.DialogMessage);
        Assert.Equal(0, BasicUpdateController.KeptBytes(book));
        // Status 206 is Partial Content, which shows that the download went on from the kept bytes
        // and did not start over.
        Assert.Contains(_app.Server.Requests, r => r.Method == "GET" && r.StatusCode == 206);
    }

    [SkippableFact]
    public async Task A_data_folder_that_cannot_be_written_is_named_without_a_retry()
    {
        MountSmallDisk("16m");
        _app.StartApp();
        _app.WaitForShelf();
        // The disk turns read-only only after the shelf is up, so it is the download that fails
        // and not the start of the app.
        Run("mount", "-o", "remount,ro", _mount!);

        TapAndConfirm(1001);
        Assert.True(_app.StepInRealTimeUntil(() => FeedbackController.IsOpen), "no message");

        Assert.Equal($"In den Ordner „{DataFolders.DataPath}“ kann nicht geschrieben werden (schreibgeschützt oder ohne Schreibrecht). "
            + "Bitte gib ihn zum Schreiben frei oder starte die App mit --data-dir und einem anderen Ordner.", _app.DialogMessage);
        AssertNoRetry();
        Assert.Equal(CoverSelector.State.DownloadAvailable, _app.Cover(1001).CurrentState);
        await Task.CompletedTask;
    }

    [SkippableFact]
    public async Task A_first_start_on_a_data_folder_that_cannot_be_written_names_it_and_offers_only_to_quit()
    {
        MountSmallDisk("4m");
        // Here the folder is read-only before StartApp, so the start itself meets the failure. The
        // test therefore waits for the dialog and not for the shelf.
        Run("mount", "-o", "remount,ro", _mount!);
        _app.StartApp();

        Assert.True(_app.StepInRealTimeUntil(() => FeedbackController.IsOpen), "no message");

        Assert.StartsWith($"In den Ordner „{DataFolders.DataPath}“ kann nicht geschrieben werden", _app.DialogMessage, StringComparison.Ordinal);
        AssertNoRetry();
        Assert.Equal(Language.GetText("quit"), FeedbackController.instance!.textFieldButtonCancel!.Text);
        await Task.CompletedTask;
    }

    /// <summary>
    /// A null key marks a message that is no storage failure: the builder must then return null and
    /// IsStorageFailure must say false. With a key, the expected text is that key's entry with
    /// #FOLDER# replaced by the quoted folder, „/data/“.
    /// </summary>
    [Theory]
    [InlineData("IOException: Read-only file system : '/data/1001/json.txt'", "ERRORMESSAGE_FOLDER_NOT_WRITABLE")]
    [InlineData("UnauthorizedAccessException: Access to the path '/data/1001' is denied.", "ERRORMESSAGE_FOLDER_NOT_WRITABLE")]
    [InlineData("could not create directory /data/1001/: Access to the path '/data/1001' is denied.", "ERRORMESSAGE_FOLDER_NOT_WRITABLE")]
    [InlineData("Disk full: No space left on device : '/data/1001/a.mp3.partial'", "ERRORMESSAGE_FOLDER_FULL")]
    [InlineData("The network connection was lost", null)]
    [InlineData("", null)]
    public void Storage_failures_are_told_apart_from_load_failures(string message, string? key)
    {
        _app.StartApp();
        var text = ErrorMessageBuilder.BuildStorageErrorMessage(message, "/data/");
        Assert.Equal(key == null ? null : Language.GetText(key)!.Replace("#FOLDER#", "„/data/“"), text);
        Assert.Equal(key != null, ErrorMessageBuilder.IsStorageFailure(message));
    }

    /// <summary>
    /// Enter is pressed only once the question has faded in, since the dialog does not take input
    /// during the fade. The second wait lets the fade after the answer run out, so a refusal shown
    /// at once can be checked right after this call.
    /// </summary>
    private void TapAndConfirm(int issueId)
    {
        _app.Host.Tap(_app.Cover(issueId).cover!.Owner);
        _app.Main.StepPastFade();
        _app.Host.PressKey(Platform.InputSystem.Key.Enter);
        _app.Main.StepPastFade();
    }

    /// <summary>
    /// The retry would sit on the confirm button. The dialog must be open first, because a hidden
    /// button in a closed dialog would prove nothing.
    /// </summary>
    private void AssertNoRetry()
    {
        Assert.True(FeedbackController.IsOpen);
        Assert.False(FeedbackController.instance!.buttonConfirmGO!.ActiveSelf, "a retry is offered where it cannot help");
    }

    /// <summary>
    /// Cuts behind the first "MB." including its full stop; "212 MB gebraucht" has no stop and is
    /// passed over. Without a match IndexOf gives -1, so just two characters remain and the
    /// comparison fails.
    /// </summary>
    private static string FirstSentence(string text) => text[..(text.IndexOf("MB.", StringComparison.Ordinal) + 3)];

    /// <summary>
    /// Bytes are rounded up to whole KB of 1000 before the conversion: 1,536,001 bytes become 1537
    /// KB.
    /// </summary>
    private static string Mb(long bytes) => ReaderNumbers.Number(CoverSelector.ToMB((int)((bytes + 999) / 1000)));

    /// <summary>A tmpfs of <paramref name="size"/> as the data folder; skips where mounting is not allowed.</summary>
    private void MountSmallDisk(string size)
    {
        var folder = _app.DataPath;
        Directory.CreateDirectory(folder);
        // Without root the && stops before any mount is tried. Skip.IfNot ends the test by
        // throwing, so callers need SkippableFact, and _mount is set only for a disk that is
        // really there.
        var mounted = Environment.IsPrivilegedProcess && Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", folder);
        Skip.IfNot(mounted, "a tmpfs cannot be mounted here (needs root and mount permission)");
        _mount = folder;
    }

    /// <summary>
    /// True means that the program ran and exited with 0. A program that cannot be started raises
    /// Win32Exception and counts as false, which turns a missing mount command into a skipped test.
    /// </summary>
    private static bool Run(string program, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in arguments) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            process.WaitForExit(10_000);
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
