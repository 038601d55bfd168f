/*
 * Runs the background check for changed catalogues against the real content server and counts its
 * requests. Each test starts with books 1001 and 1003 downloaded and 1002 only offered on the
 * shelf. One test changes a book on the server and follows its mark until the update is done, the
 * other holds a download against a new round. Both wait for IsChecking to turn false before they
 * trust RequestCount.
 */
using LUMO.Readlet;
using Platform.InputSystem;

namespace Readlet.Tests.Shelf;

/// <summary>The "Update" mark on the covers of books whose catalogue changed on the server, found in the background.</summary>
public sealed class UpdateMarkTests : IAsyncLifetime
{
    private ShelfHarness _shelf = null!;

    public async Task InitializeAsync()
    {
        _shelf = await ShelfHarness.StartServerAsync();
        _shelf.StartApp();
        _shelf.WaitForShelf();
        _shelf.Download(1001);
        _shelf.Download(1003);
    }

    public async Task DisposeAsync() => await _shelf.DisposeAsync();

    /// <summary>
    /// Looked up again on each use, so that after Restart it is the component of the app now
    /// running.
    /// </summary>
    private BookUpdateChecker Checker => _shelf.Main.Find("ContentManager").GetComponent<BookUpdateChecker>()!;

    [Fact]
    public void A_book_changed_on_the_server_gets_the_mark_after_the_covers_update_and_its_update_takes_it_away()
    {
        var recording = Path.Combine(_shelf.LibraryPath, "books", "1003", "vogel_spatz.mp3");
        // 20,000 extra bytes change the recording, and Rebuild makes the server offer the changed
        // book. The restart then gives the app a fresh start in which to notice it.
        File.WriteAllBytes(recording, [.. File.ReadAllBytes(recording), .. new byte[20_000]]);
        _shelf.Server.Rebuild();

        _shelf.Restart();
        _shelf.WaitForShelf();
        // The mark may appear while the round is still going. Waiting for its end as well makes
        // the request count below final.
        Assert.True(_shelf.StepInRealTimeUntil(() => _shelf.Cover(1003).HasUpdateMark && !Checker.IsChecking), "no mark appeared");

        Assert.False(_shelf.Cover(1001).HasUpdateMark);
        Assert.False(_shelf.Cover(1002).HasUpdateMark);
        // One request for each of the two books on the device.
        Assert.Equal(2, Checker.RequestCount);

        // The update question stays where it was, on opening the book; its yes updates the book and the mark goes.
        _shelf.Host.Tap(_shelf.Cover(1003).cover!.Owner);
        Assert.True(_shelf.StepInRealTimeUntil(() => FeedbackController.IsOpen), "no update was offered");
        _shelf.Main.StepPastFade();
        _shelf.Host.PressKey(Key.Enter);
        _shelf.Main.StepPastFade();
        Assert.True(_shelf.StepInRealTimeUntil(() => _shelf.Cover(1003).CurrentState == CoverSelector.State.LocalAvailable));
        Assert.False(_shelf.Cover(1003).HasUpdateMark);
    }

    [Fact]
    public void No_book_is_asked_about_while_a_download_runs()
    {
        // The round begun at app start must be over, or its late requests would be counted against
        // the download.
        Assert.True(_shelf.StepInRealTimeUntil(() => !Checker.IsChecking));
        var before = Checker.RequestCount;
        _shelf.Host.Tap(_shelf.Cover(1002).cover!.Owner);
        _shelf.Main.StepPastFade();
        _shelf.Host.PressKey(Key.Enter);
        Assert.Equal(CoverSelector.State.Downloading, _shelf.Cover(1002).CurrentState);

        Checker.StartRound();
        // The assertion sits inside the polled condition, so it is checked again at each poll
        // while the download runs, not just at its end.
        Assert.True(_shelf.StepInRealTimeUntil(() =>
        {
            Assert.Equal(before, Checker.RequestCount);
            return _shelf.Cover(1002).CurrentState != CoverSelector.State.Downloading;
        }));
        // The round asked for during the download is held back, not dropped: once the download is
        // over it makes its two requests.
        Assert.True(_shelf.StepInRealTimeUntil(() => !Checker.IsChecking));
        Assert.Equal(before + 2, Checker.RequestCount);
    }
}
