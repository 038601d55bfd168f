/*
 * Plays a reader's actions at the shelf against the running server and checks covers, dialogs,
 * stored files and settings. Faults makes the server stall or refuse requests that match a text,
 * such as "issue=1002", which holds a download in progress or makes it fail on cue. StartDownload
 * and AskToCancelAndConfirm carry out the two dialogs that several tests need. UpdateShelf is
 * called directly where a test is about a refresh, with the catalogue it should show.
 */
using ContentServer;
using LUMO.Readlet;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Imaging;
using Platform.InputSystem;
using Platform.Storage;

namespace Readlet.Tests.Shelf;

/// <summary>What a reader does at the shelf: download, open, cancel, retry and the new-books hint, against the real content server.</summary>
public sealed class ShelfTests : ShelfOnServerTests
{
    private FaultInjector Faults => _app.Server.Faults;

    [Fact]
    public void A_tapped_book_is_offered_with_its_size_downloads_on_yes_and_opens_on_the_next_tap()
    {
        var cover = _app.Cover(1001);
        Assert.True(cover.imageIconNewGO!.ActiveSelf);

        _app.Host.Tap(cover.cover!.Owner);
        Assert.True(FeedbackController.IsOpen);
        Assert.Equal(PanelShelfController.MessageNotDownloaded(cover.DownloadSizeInMB), _app.DialogMessage);
        // The tap alone takes the new mark away, before the reader has answered the question.
        Assert.False(cover.imageIconNewGO.ActiveSelf);
        _app.Main.StepPastFade();
        _app.Host.PressKey(Key.Enter);
        Assert.Equal(CoverSelector.State.Downloading, cover.CurrentState);
        Assert.True(cover.progressBarGO!.ActiveSelf);
        var progress = new List<float>();
        // The condition doubles as a probe: each time it is checked it notes the bar's value, so
        // the list shows the course of the download.
        Assert.True(_app.StepInRealTimeUntil(() =>
        {
            progress.Add(cover.progressBar!.Value);
            return cover.CurrentState == CoverSelector.State.LocalAvailable;
        }));

        Assert.Contains(progress, p => p is > 0f and < 1f);
        // Comparing the list with its sorted self proves that the bar never went back. Equal
        // neighbours are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Null(cover.updateController);
        Assert.Equal(1f, cover.cover.Color.a);
        Assert.True(cover.buttonInfoGO!.ActiveSelf && cover.buttonDeleteGO!.ActiveSelf && !cover.buttonDownloadGO!.ActiveSelf);
        Assert.Equal(ScreenService.SystemSetting, Screen.SleepTimeout);
        var stored = Directory.GetFiles(ContentManager.GetIssuePath("1001"), "*.mp3");
        // Without this check the loop below would pass on an empty folder.
        Assert.NotEmpty(stored);
        foreach (var file in stored)
            Assert.Equal(File.ReadAllBytes(Path.Combine(_app.LibraryPath, "books", "1001", Path.GetFileName(file))), File.ReadAllBytes(file));
        // The setting is stored as "False" with a capital, unlike the "false" of the new-books
        // hint, so the two can't be compared with the same text.
        Assert.Equal("False", Prefs.GetString(cover.SettingsIsNewId));

        _app.Main.StepPastFade();
        _app.Host.Tap(cover.cover.Owner);
        var view = _app.Main.Find("ContentView").GetComponent<ContentViewController>()!;
        Assert.False(FeedbackController.IsOpen);
        Assert.True(view.IsOpen);
        Assert.Equal("1001", view.currentIssueId);
        Assert.True(_app.Main.Find("ButtonBack").ActiveSelf);
        _app.Main.StepPastFade();
        // The shelf is switched off once the book has faded in. On Escape it must be active again
        // at once, with no fade stepped in between.
        Assert.False(_app.Shelf.Owner.ActiveSelf);

        _app.Host.PressKey(Key.Escape);
        Assert.False(view.IsOpen);
        Assert.True(_app.Shelf.Owner.ActiveSelf);
        Assert.False(_app.Main.Find("ButtonBack").ActiveSelf);
    }

    [Fact]
    public void Cancelling_a_first_download_offers_it_again_but_cancelling_an_update_keeps_the_stored_book()
    {
        var cover = _app.Cover(1002);
        // The stall keeps the download from finishing before the test can cancel it.
        Faults.Set("issue=1002", FaultKind.Stall);
        StartDownload(cover);
        AskToCancelAndConfirm(cover);
        Assert.Equal(CoverSelector.State.DownloadAvailable, cover.CurrentState);
        Assert.Null(cover.updateController);
        Faults.Clear("issue=1002");

        _app.Download(1003);
        var book = _app.Cover(1003);
        // One missing sound file makes a stored book incomplete, and the next tap offers to fetch
        // what is missing. The stall is set on that file's name, since it is the one the update
        // has to load.
        var missing = Directory.EnumerateFiles(ContentManager.GetIssuePath("1003"), "*.mp3").First();
        File.Delete(missing);
        Faults.Set(Path.GetFileName(missing), FaultKind.Stall);

        _app.Host.Tap(book.cover!.Owner);
        Assert.StartsWith("Es fehlen Inhalte zu diesem Buch.", _app.DialogMessage);
        _app.Main.StepPastFade();
        _app.Host.PressKey(Key.Enter);
        Assert.Equal(CoverSelector.State.Downloading, book.CurrentState);
        AskToCancelAndConfirm(book);
        // The cover goes back to LocalAvailable although the file is still missing. Cancelling the
        // first download of 1002 above led to DownloadAvailable, because nothing was stored before
        // it.
        Assert.Equal(CoverSelector.State.LocalAvailable, book.CurrentState);
    }

    [Fact]
    public void A_refresh_keeps_every_cover_and_a_running_download_and_announces_only_added_books()
    {
        var cover = _app.Cover(1002);
        Faults.Set("issue=1002", FaultKind.Stall);
        StartDownload(cover);
        var controller = cover.updateController;
        var before = _app.Shelf.Covers().ToList();
        var announced = 0;
        var full = _app.Manager.localCoverIssue!;

        // A refresh with an unchanged catalogue must keep the same covers in the same order, and
        // with them the controller of the running download.
        _app.Shelf.UpdateShelf(full, false, () => announced++);
        Assert.Equal(before, _app.Shelf.Covers());
        Assert.Equal(CoverSelector.State.Downloading, cover.CurrentState);
        Assert.Same(controller, cover.updateController);

        // This must be a separate object from the full catalogue: RemoveAll changes its list in
        // place, while the full one still has to hold 1004 further down.
        var fewer = ContentManager.GetLocalCoverIssue()!;
        fewer.resourcesList.RemoveAll(r => r is CoverResource { issueId: 1004 });
        _app.Shelf.UpdateShelf(fewer, false, () => announced++);
        Assert.Equal(3, _app.Shelf.Covers().Count());
        // Neither the unchanged catalogue nor the one with a book less has called back.
        Assert.Equal(0, announced);

        // Book 1004 is new compared with the three covers now shown, so this refresh calls back
        // once and puts the cover back in its catalogue place.
        _app.Shelf.UpdateShelf(full, false, () => announced++);
        Assert.Equal(1, announced);
        Assert.Equal(ShelfHarness.SampleBooks, _app.Shelf.Covers().Select(c => c.IssueId));
        Faults.Clear("issue=1002");
        cover.CancelUpdate();
    }

    [Fact]
    public void Opening_a_book_pauses_every_running_download_and_closing_it_resumes_them()
    {
        // Book 1001 has to be stored first, or the tap below would ask about a download and not
        // open the book.
        _app.Download(1001);
        var other = _app.Cover(1003);
        Faults.Set("issue=1003", FaultKind.Stall);
        StartDownload(other);
        Assert.False(other.updateController!.IsPaused);

        _app.Host.Tap(_app.Cover(1001).cover!.Owner);
        // Checked before the fade: the pause comes with the opening itself, and the resuming below
        // with the tap on the back button.
        Assert.True(other.updateController.IsPaused);
        _app.Main.StepPastFade();
        _app.Host.Tap(_app.Main.Find("ButtonBack"));

        Assert.False(other.updateController.IsPaused);
        Faults.Clear("issue=1003");
        other.CancelUpdate();
    }

    [Fact]
    public void A_failed_download_asks_to_retry_and_yes_starts_a_fresh_download()
    {
        var cover = _app.Cover(1001);
        // Only the first matching request fails, so the retry further down gets through.
        Faults.Set("issue=1001", FaultKind.NotFound, times: 1);
        _app.Host.Tap(cover.cover!.Owner);
        _app.Main.StepPastFade();
        _app.Host.Tap(_app.Main.Find("ButtonConfirm"));
        Assert.True(_app.StepInRealTimeUntil(() => FeedbackController.IsOpen));
        Assert.Equal(Language.GetText("ERRORMESSAGE_LOADING_UNKNOWN_HOST"), _app.DialogMessage);
        Assert.Equal(CoverSelector.State.DownloadAvailable, cover.CurrentState);
        _app.Main.StepPastFade();

        _app.Host.Tap(_app.Main.Find("ButtonConfirm"));

        Assert.Equal(CoverSelector.State.Downloading, cover.CurrentState);
        Assert.True(_app.StepInRealTimeUntil(() => cover.CurrentState == CoverSelector.State.LocalAvailable));
    }

    [Fact]
    public void The_new_books_hint_stays_until_the_reader_taps_a_cover_and_slides_away_two_seconds_later()
    {
        var hint = _app.Main.Find("HintNewBooks").GetComponent<HintNewBooksController>()!;
        Assert.False(hint.Owner.ActiveSelf);
        _app.Shelf.ShowNewCoverAvailable(false);
        _app.Host.StepSeconds(0.5f);
        Assert.True(hint.IsShown);
        Assert.Equal("true", Prefs.GetString(PanelShelfController.HintSettingKey));

        _app.Host.Tap(_app.Cover(1004).cover!.Owner);
        // The setting changes with the tap, while the hint itself is still on screen.
        Assert.Equal("false", Prefs.GetString(PanelShelfController.HintSettingKey));
        // At 1.8 s the hint still waits. At 2.5 s, after the two seconds and its slide, IsShown is
        // false, and the object may go inactive a little later, so the two are checked apart.
        _app.Host.StepSeconds(1.8f);
        Assert.True(hint.Owner.ActiveSelf);
        _app.Host.StepSeconds(0.7f);
        Assert.False(hint.IsShown);
        Assert.True(_app.Host.StepUntil(() => !hint.Owner.ActiveSelf, 30));
    }

    [Fact]
    public void A_cover_picture_that_does_not_decode_shows_the_blank_card_and_is_fetched_again_next_start()
    {
        var picture = Path.Combine(ContentManager.CoversPath, "cover_1002.jpg");
        File.WriteAllBytes(picture, [0xFF, 0xD8, 1, 2, 3, 4]);

        _app.Shelf.UpdateShelf(_app.Manager.localCoverIssue, false, null);

        Assert.Null(_app.Cover(1002).cover!.Sprite);
        Assert.NotNull(_app.Cover(1001).cover!.Sprite);
        // The unreadable file is deleted, which leaves the stored covers incomplete. That is what
        // gets the picture fetched again at the next start.
        Assert.False(File.Exists(picture));
        Assert.False(ContentManager.GetLocalCoverIssue()!.FilesComplete(null));
    }

    [Fact]
    public void A_refresh_decodes_only_cover_pictures_whose_file_changed()
    {
        var unchanged = _app.Cover(1001).cover!.Sprite;
        var before = _app.Cover(1002).cover!.Sprite!;
        File.Copy(Path.Combine(ContentManager.CoversPath, "cover_1003.jpg"), Path.Combine(ContentManager.CoversPath, "cover_1002.jpg"), overwrite: true);
        // A copy can carry over the time stamp of its source. Setting it a minute ahead makes sure
        // that the file counts as changed.
        File.SetLastWriteTimeUtc(Path.Combine(ContentManager.CoversPath, "cover_1002.jpg"), DateTime.UtcNow.AddMinutes(1));

        _app.Shelf.UpdateShelf(_app.Manager.localCoverIssue, false, null);

        // The same sprite object shows that the untouched file was not decoded again.
        Assert.Same(unchanged, _app.Cover(1001).cover!.Sprite);
        var after = _app.Cover(1002).cover!.Sprite!;
        Assert.NotSame(before, after);
        // The old texture has to be freed when it is replaced, or each changed picture would leave
        // one behind in memory.
        Assert.True(before.texture.isDestroyed, "the replaced picture is freed");
        Assert.Equal(_app.Cover(1003).cover!.Sprite!.texture.pixels.Pixels, after.texture.pixels.Pixels);
    }

    [Fact]
    public void Escape_at_the_bare_shelf_leaves_the_app_running()
    {
        _app.Host.PressKey(Key.Escape);
        Assert.False(_app.Host.Engine.App.QuitRequested);
    }

    /// <summary>
    /// Leaves the cover downloading with the dialog faded out. Callers set a stall for the book
    /// first, or the download could end before they act on it.
    /// </summary>
    private void StartDownload(CoverSelector cover)
    {
        _app.Host.Tap(cover.cover!.Owner);
        _app.Main.StepPastFade();
        _app.Host.Tap(_app.Main.Find("ButtonConfirm"));
        Assert.Equal(CoverSelector.State.Downloading, cover.CurrentState);
        _app.Main.StepPastFade();
    }

    private void AskToCancelAndConfirm(CoverSelector cover)
    {
        // A caller may come straight from confirming a dialog, so its fade has to pass before the
        // cover is tapped.
        _app.Main.StepPastFade();
        _app.Host.Tap(cover.cover!.Owner);
        Assert.Equal(Language.GetText("cancelUpdate"), _app.DialogMessage);
        _app.Main.StepPastFade();
        _app.Host.Tap(_app.Main.Find("ButtonConfirm"));
        // The outcome of this wait is not checked here. The callers judge the result by the
        // cover's state.
        _app.StepInRealTimeUntil(() => !FeedbackController.IsOpen);
        _app.Main.StepPastFade();
    }
}
