using LUMO.Readlet;
using Platform.Hosting;
using Readlet.Tests.Shelf;

namespace Readlet.Tests.BookView;

/// <summary>
/// A sample book downloaded through the real shelf and update engine from the real content
/// server, then opened from its cover, as a reader does it.
/// </summary>
internal sealed class BookViewHarness : IAsyncDisposable
{
    private BookViewHarness(ShelfHarness shelf) => Shelf = shelf;

    public ShelfHarness Shelf { get; }
    public HeadlessHost Host => Shelf.Host;
    public ContentViewController View => Shelf.Main.Find("ContentView").GetComponent<ContentViewController>()!;
    public PanelBookViewController Preview => View.panelBookViewController!;
    public ContentListController Drawer => View.contentListController!;
    public List<ButtonContent> Buttons => View.currentContentButtonsList ?? [];
    public ButtonContentAudio Entry(int index) => (ButtonContentAudio)Buttons[index];
    public float ScrollOffset => View.contentRT!.AnchoredPosition.Y;

    /// <summary>The app started on a sample library, with <paramref name="issueId"/> downloaded and open.</summary>
    public static async Task<BookViewHarness> OpenAsync(int issueId)
    {
        var shelf = await ShelfHarness.StartServerAsync();
        var harness = new BookViewHarness(shelf);
        try
        {
            shelf.StartApp();
            shelf.WaitForShelf();
            shelf.Download(issueId);
            shelf.Host.Tap(shelf.Cover(issueId).cover!.Owner);
            shelf.Main.StepPastFade();
            Assert.True(harness.View.IsOpen, "the book did not open");
            return harness;
        }
        catch
        {
            await harness.DisposeAsync();
            throw;
        }
    }

    /// <summary>Taps an entry in the middle of its visible part (scrolling it into the window first).</summary>
    public void Tap(ButtonContent button)
    {
        View.ScrollToButtonContent(button, false);
        Host.StepSeconds(0.5f);
        Host.Tap(button.Owner);
    }

    /// <summary>Steps frames until the entry's sound has really started.</summary>
    public void WaitForPlaying(ButtonContentAudio entry) =>
        Assert.True(Shelf.StepInRealTimeUntil(() => entry.GetState() == ButtonContentMedia.State.Playing), $"the entry did not start: {entry.GetState()}");

    public ValueTask DisposeAsync() => Shelf.DisposeAsync();
}
