/*
 * Runs the whole app against a content server to check that the place in a book outlives a restart
 * and is dropped only when its recording changed. InitializeAsync starts the server first, then
 * the app, waits for the shelf and downloads book 1003, so each test begins with the book on the
 * shelf and not yet open. The tests open it, play its second entry for a while, then restart or
 * update and open it again.
 */
using LUMO.Readlet;
using Platform.InputSystem;
using Readlet.Tests.Shelf;

namespace Readlet.Tests.BookView;

/// <summary>The reader's place kept across an end of the app and across updates of the book, on the real content server.</summary>
public sealed class PlaceAcrossRestartTests : IAsyncLifetime
{
    private ShelfHarness _shelf = null!;

    public async Task InitializeAsync()
    {
        _shelf = await ShelfHarness.StartServerAsync();
        _shelf.StartApp();
        _shelf.WaitForShelf();
        _shelf.Download(1003);
    }

    public async Task DisposeAsync() => await _shelf.DisposeAsync();

    private ContentViewController View => _shelf.Main.Find("ContentView").GetComponent<ContentViewController>()!;

    /// <summary>
    /// Looks the entry up in the open book's current list, so call it again after a restart or a
    /// reopening; there is no list before the book is open.
    /// </summary>
    private ButtonContentAudio Entry(int index) => (ButtonContentAudio)View.currentContentButtonsList![index];

    private void OpenBook()
    {
        _shelf.Host.Tap(_shelf.Cover(1003).cover!.Owner);
        _shelf.Main.StepPastFade();
        Assert.True(View.IsOpen, "the book did not open");
    }

    /// <summary>
    /// Scrolls first, because the tap lands where the entry stands on the screen. While the file
    /// still loads, the chain of ?. gives null, and null &gt;= seconds is false, so the wait simply
    /// goes on until the sound's own position reaches the given second.
    /// </summary>
    private void Play(ButtonContentAudio entry, float seconds)
    {
        View.ScrollToButtonContent(entry, false);
        _shelf.Host.StepSeconds(0.5f);
        _shelf.Host.Tap(entry.Owner);
        Assert.True(_shelf.StepInRealTimeUntil(() => entry.soundObject?.audioSource?.time >= seconds), $"the entry did not play: {entry.GetState()}");
    }

    [Fact]
    public void After_the_app_ended_while_playing_the_place_is_offered_and_goes_on_there()
    {
        OpenBook();
        Play(Entry(1), 2.2f);

        _shelf.Restart();
        _shelf.WaitForShelf();
        OpenBook();

        var entry = Entry(1);
        Assert.Same(entry, View.ResumeEntry);
        Assert.True(entry.GetComponent<EntryPlaceControls>()!.ResumeOffered);
        Assert.Equal("Weiterhören bei 0:02", entry.GetComponent<EntryPlaceControls>()!.resumeLabel!.Text);
        Assert.Equal("V02", View.panelBookViewController!.currentSetID);
        _shelf.Host.PressKey(Key.Space);
        Assert.True(_shelf.StepInRealTimeUntil(() => entry.GetState() == ButtonContentMedia.State.Playing));
        // The lower bound is the 2.2 seconds reached before the restart, although the label shows
        // whole seconds as 0:02: the exact position is kept, not the one shown.
        Assert.InRange(entry.soundObject!.audioSource!.time, 2.2f, 3f);
    }

    /// <summary>
    /// The place is in the second entry, vogel_kohlmeise.mp3. Replacing that file must clear it,
    /// while replacing vogel_amsel.mp3, the first entry's file, updates the same book and must
    /// leave it.
    /// </summary>
    [Theory]
    [InlineData("vogel_kohlmeise.mp3", true)]
    [InlineData("vogel_amsel.mp3", false)]
    public void An_update_forgets_the_place_only_when_it_replaced_the_entrys_file(string replaced, bool forgotten)
    {
        OpenBook();
        Play(Entry(1), 1.2f);
        View.panel!.Close();
        _shelf.Main.StepPastFade();

        var recording = Path.Combine(_shelf.LibraryPath, "books", "1003", replaced);
        // Appending 20,000 zero bytes changes the file's size and content, so the rebuilt server
        // has something new to offer for this one recording.
        File.WriteAllBytes(recording, [.. File.ReadAllBytes(recording), .. new byte[20_000]]);
        _shelf.Server.Rebuild();
        _shelf.Host.Tap(_shelf.Cover(1003).cover!.Owner);
        Assert.True(_shelf.StepInRealTimeUntil(() => FeedbackController.IsOpen), "no update was offered");
        _shelf.Main.StepPastFade();
        _shelf.Host.PressKey(Key.Enter);
        _shelf.Main.StepPastFade();
        Assert.True(_shelf.StepInRealTimeUntil(() => _shelf.Cover(1003).CurrentState == CoverSelector.State.LocalAvailable), "the update did not finish");
        _shelf.Main.StepPastFade();

        OpenBook();

        if (forgotten)
        {
            Assert.Null(View.ResumeEntry);
            Assert.Null(ReadingPlace.Load("1003"));
        }
        else
        {
            Assert.Same(Entry(1), View.ResumeEntry);
        }
    }
}
