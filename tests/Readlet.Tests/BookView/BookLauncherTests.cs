/*
 * Checks the launcher that opens one given book, against a running app and a test content server.
 * Each test attaches a launcher to the main scene's canvas with a book id, before or after the
 * shelf is ready, and then waits for a dialog or the opened book. Waits that depend on the server
 * step frames in real time until a condition holds.
 */
using LUMO.Readlet;
using Platform.InputSystem;
using Platform.Layout;
using Readlet.Tests.Shelf;

namespace Readlet.Tests.BookView;

/// <summary>Opening one book given at start, as a launcher for that book does.</summary>
public sealed class BookLauncherTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test.
    /// </summary>
    private ShelfHarness _shelf = null!;

    public async Task InitializeAsync()
    {
        _shelf = await ShelfHarness.StartServerAsync();
        _shelf.StartApp();
    }

    public async Task DisposeAsync() => await _shelf.DisposeAsync();

    private ContentViewController View => _shelf.Main.Find("ContentView").GetComponent<ContentViewController>()!;

    /// <summary>
    /// Wires the launcher by hand. The fields are set after the component is added but before
    /// another frame is stepped.
    /// </summary>
    private BookLauncher Launch(string id)
    {
        var launcher = _shelf.Main.Find("Canvas").AddComponent<BookLauncher>();
        launcher.issueId = id;
        launcher.panelShelfController = _shelf.Shelf;
        launcher.panelUpdateCovers = _shelf.Main.Find("PanelUpdateCovers").GetComponent<PanelUpdateCoversController>();
        launcher.contentViewController = View;
        return launcher;
    }

    [Fact]
    public void A_book_not_on_the_device_is_offered_first_and_opens_once_its_download_is_complete()
    {
        // Added before the shelf is ready, so the launcher itself has to wait for it.
        var launcher = Launch("1004");
        _shelf.WaitForShelf();
        Assert.True(_shelf.StepInRealTimeUntil(() => FeedbackController.IsOpen), "the download question did not come");
        _shelf.Main.StepPastFade();
        Assert.StartsWith("Die Downloadgröße der Inhalte beträgt", _shelf.DialogMessage);

        // Enter accepts the download question, and the book opens without a tap on its cover.
        _shelf.Host.PressKey(Key.Enter);
        Assert.True(_shelf.StepInRealTimeUntil(() => View.IsOpen), "the book did not open after its download");
        Assert.Equal("1004", View.currentIssueId);
        // Its work done, the launcher switches itself off.
        Assert.False(launcher.Enabled);
    }

    [Fact]
    public void A_complete_book_opens_at_once()
    {
        _shelf.WaitForShelf();
        // With the content already on the device, two frames are enough and no question is asked.
        _shelf.Download(1002);
        Launch("1002");
        _shelf.Host.Step(2);
        Assert.True(View.IsOpen);
        Assert.False(FeedbackController.IsOpen);
        Assert.NotEmpty(View.currentContentButtonsList!);
    }

    [Fact]
    public void An_unknown_book_gets_a_message_and_leaves_the_shelf_as_it_is()
    {
        Launch("999");
        _shelf.WaitForShelf();
        Assert.True(_shelf.StepInRealTimeUntil(() => FeedbackController.IsOpen));
        Assert.Equal(BookLauncher.UnknownBookMessage("999"), _shelf.DialogMessage);
        // After the message is dismissed, no book is open and all four covers still offer their
        // download.
        _shelf.Host.PressKey(Key.Escape);
        _shelf.Main.StepPastFade();
        Assert.False(View.IsOpen);
        Assert.Equal(4, _shelf.Shelf.Covers().Count());
        Assert.All(_shelf.Shelf.Covers(), c => Assert.Equal(CoverSelector.State.DownloadAvailable, c.CurrentState));
    }
}
