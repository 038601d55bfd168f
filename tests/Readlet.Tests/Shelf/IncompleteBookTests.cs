using LUMO.Readlet;
using Platform.InputSystem;
using Platform.Networking;
using Readlet.Tests.Download;

namespace Readlet.Tests.Shelf;

/// <summary>
/// A book whose first download ended half-way (the app quit while a file was on its way, or the
/// reader cancelled) is marked on its cover as not complete, with the part loaded on its bar and the
/// download button to go on; after a restart one click on that button completes it, continuing the
/// cut file from its kept bytes.
/// </summary>
public sealed class IncompleteBookTests : IAsyncLifetime
{
    private const int Book = 1003;
    private ShelfHarness _app = null!;

    public async Task InitializeAsync() => _app = await ShelfHarness.StartServerAsync();

    public async Task DisposeAsync()
    {
        await _app.DisposeAsync();
        if (_proxy != null)
            await _proxy.DisposeAsync();
    }

    private CuttingProxy? _proxy;

    /// <summary>The app fetches through a proxy that stalls one file of the book half-way once.</summary>
    private void StartWithStall()
    {
        _proxy = new CuttingProxy(_app.Server.BaseAddress) { FileName = "vogel_buchfink.mp3", HoldAfterCut = true };
        _proxy.Cuts.Enqueue(120_000);
        _app.StartApp(serverUrl: _proxy.BaseAddress.ToString());
        _app.WaitForShelf();
    }

    [Fact]
    public void A_book_cut_by_a_quit_offers_to_go_on_after_a_restart_and_one_click_completes_it()
    {
        // One file stalls half-way, so the app quits while its bytes are coming in.
        StartWithStall();
        _app.Host.Tap(_app.Cover(Book).cover!.Owner);
        _app.Main.StepPastFade();
        _app.Host.PressKey(Key.Enter);
        var partial = ContentManager.GetIssuePath(Book.ToString()) + "vogel_buchfink.mp3.partial";
        Assert.True(_app.StepInRealTimeUntil(() => _proxy!.FileRequests.Count == 1), "the stalled file did not begin");
        var target = partial[..^DownloadHandlerFile.PartialSuffix.Length];
        // Quit once the file's first bytes are on the disk.
        Assert.True(_app.StepInRealTimeUntil(() => DownloadHandlerFile.ResumableLength(target) > 0), "nothing of the stalled file was kept");
        _app.Main.Dispose();

        _app.StartApp(serverUrl: _proxy!.BaseAddress.ToString());
        _app.WaitForShelf();
        var cover = _app.Cover(Book);
        Assert.Equal(CoverSelector.State.LocalAvailable, cover.CurrentState);
        Assert.True(cover.IsIncomplete);
        Assert.True(cover.buttonDownloadGO!.ActiveSelf, "no button to go on");
        Assert.False(cover.buttonDeleteGO!.ActiveSelf);
        Assert.True(cover.progressBarGO!.ActiveSelf);
        Assert.InRange(cover.progressBar!.Value, 0.05f, 0.95f);
        Assert.Equal(CoverSelector.IncompleteAlpha, cover.cover!.Color.a, 3);
        _app.Server.ClearRequests();

        _app.Host.Tap(cover.buttonDownloadGO);
        Assert.True(_app.StepInRealTimeUntil(() => cover.updateController == null && !cover.IsIncomplete && cover.CurrentState == CoverSelector.State.LocalAvailable),
            "the book was not completed");

        Assert.False(FeedbackController.IsOpen, "a question or message came");
        Assert.True(cover.buttonDeleteGO.ActiveSelf);
        Assert.False(cover.progressBarGO.ActiveSelf);
        Assert.Equal(1f, cover.cover.Color.a, 3);
        // Only the rest of what the first run kept came again.
        var last = _proxy.FileRequests.Last();
        var kept = long.Parse(last.Range["bytes=".Length..^1]);
        Assert.InRange(kept, 1, 120_000);
        var whole = new System.IO.FileInfo(Path.Combine(_app.LibraryPath, "books", Book.ToString(), "vogel_buchfink.mp3")).Length;
        Assert.Equal(("GET", 206, whole - kept), (last.Method, last.Status, last.BodyBytes));
        Assert.False(File.Exists(partial));
    }

    [Fact]
    public void A_cancelled_first_download_is_marked_incomplete_with_its_progress()
    {
        StartWithStall();
        var cover = _app.Cover(Book);
        _app.Host.Tap(cover.cover!.Owner);
        _app.Main.StepPastFade();
        _app.Host.PressKey(Key.Enter);
        _app.Main.StepPastFade();
        Assert.True(_app.StepInRealTimeUntil(() => _proxy!.FileRequests.Count == 1), "the download did not reach the stalled file");
        Assert.Equal(CoverSelector.State.Downloading, cover.CurrentState);

        // The reader cancels: a tap on the cover asks, Enter confirms.
        _app.Host.Tap(cover.cover.Owner);
        _app.Main.StepPastFade();
        Assert.True(FeedbackController.IsOpen, "no question");
        Assert.Equal(Language.GetText("cancelUpdate"), _app.DialogMessage);
        _app.Host.PressKey(Key.Enter);
        _app.Main.StepPastFade();

        Assert.Equal(CoverSelector.State.LocalAvailable, cover.CurrentState);
        Assert.True(cover.IsIncomplete);
        Assert.True(cover.progressBarGO!.ActiveSelf);
        Assert.InRange(cover.progressBar!.Value, 0.05f, 0.95f);
    }
}
