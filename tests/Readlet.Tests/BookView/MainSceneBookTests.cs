/*
 * Checks what the main scene shows and hides around an open book. InitializeAsync opens book 1003
 * before each test and fills _book, so the lookups by name work only after it. The test then taps
 * and presses keys through the host, and steps past each fade before it reads which views are
 * active.
 */
using LUMO.Readlet;
using Platform.Core;
using Platform.InputSystem;
using State = LUMO.Readlet.ButtonContentMedia.State;

namespace Readlet.Tests.BookView;

/// <summary>The main scene around an open book: the shelf under it, the header's buttons and the app information.</summary>
public sealed class MainSceneBookTests : IAsyncLifetime
{
    private BookViewHarness _book = null!;

    public async Task InitializeAsync() => _book = await BookViewHarness.OpenAsync(1003);

    public async Task DisposeAsync() => await _book.DisposeAsync();

    private SceneObject Find(string name) => _book.Shelf.Main.Find(name);

    private SceneObject Header(string button) => Find("Header").Find(button)!;

    [Fact]
    public void The_app_information_pauses_the_entry_and_hides_the_book_until_it_closes()
    {
        Assert.False(Find("Shelf").ActiveSelf, "the shelf is hidden under the open book");
        Assert.True(Header("ButtonBack").ActiveSelf);
        var entry = _book.Entry(0);
        _book.Tap(entry);
        _book.WaitForPlaying(entry);

        _book.Host.Tap(Header("ButtonInfo"));
        Assert.Equal(State.Pause, entry.GetState());
        Assert.False(entry.soundObject!.audioSource!.isPlaying);
        _book.Shelf.Main.StepPastFade();
        Assert.False(_book.View.Owner.ActiveSelf, "the book view is hidden under the app information");

        // The first Escape closes only the app information: the book comes back with its entry
        // still paused, and the shelf stays hidden. It takes the second Escape to close the book.
        _book.Host.PressKey(Key.Escape);
        _book.Shelf.Main.StepPastFade();
        Assert.True(_book.View.IsOpen);
        Assert.True(_book.View.Owner.ActiveSelf);
        Assert.False(Find("Shelf").ActiveSelf);
        Assert.Equal(State.Pause, entry.GetState());

        _book.Host.PressKey(Key.Escape);
        _book.Shelf.Main.StepPastFade();
        Assert.False(_book.View.IsOpen);
        Assert.True(Find("Shelf").ActiveSelf);
        Assert.False(Header("ButtonBack").ActiveSelf);
    }
}
