/*
 * Checks the wording of the update question and then the whole way from a changed book on the
 * server to the new file on the device. The first class calls the text function directly. The
 * second starts a server and the app and downloads book 1003 in InitializeAsync, because an update
 * can only be offered for a book whose older version is already present. Its test then changes the
 * book, opens it and answers the question.
 */
using LUMO.Readlet;
using Platform.InputSystem;
using Readlet.Tests.Shelf;

namespace Readlet.Tests.BookView;

/// <summary>The question that offers a newer version of the open book's content, and what a yes does.</summary>
public sealed class UpdateQuestionTests
{
    private const string Start = "Für die Inhalte dieses Buches ist ein Update vorhanden. Die Downloadgröße beträgt ";
    private const string Advice = " Eine WLAN Verbindung ist zu empfehlen.";
    private const string Ask = " Möchten Sie den Download jetzt starten?";

    /// <summary>
    /// 1000 KB count as one MB and sizes are rounded up: 5 KB become 0,1 MB and 12345 KB become 13
    /// MB, large sizes having no decimals. Exactly 2000 KB is not above the limit, so the WLAN
    /// advice is missing. A no-break space keeps number and unit together.
    /// </summary>
    [Theory]
    [InlineData(800, "0,8\u00A0MB.")]
    [InlineData(2500, "2,5\u00A0MB." + Advice)]
    [InlineData(2000, "2\u00A0MB.")]
    [InlineData(12345, "13\u00A0MB." + Advice)]
    [InlineData(5, "0,1\u00A0MB.")]
    public void The_question_tells_the_size_as_the_shelf_rounds_it_and_advises_wifi_above_2_MB(int kiloBytes, string size) =>
        Assert.Equal(Start + size + Ask, ContentViewController.UpdateQuestion(kiloBytes));
}

/// <summary>A book changed on the server after it was downloaded, opened from the shelf.</summary>
public sealed class BookUpdateOfferTests : IAsyncLifetime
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

    [Fact]
    public void The_update_is_offered_when_the_book_opens_and_a_yes_hands_the_download_to_the_bare_shelf()
    {
        // The publisher replaces a recording: the book's catalogue gets a new version.
        var recording = Path.Combine(_shelf.LibraryPath, "books", "1003", "vogel_amsel.mp3");
        // The longer file makes the new recording distinguishable by its length; Rebuild has to
        // follow so that the catalogue offers the change.
        File.WriteAllBytes(recording, [.. File.ReadAllBytes(recording), .. new byte[50_000]]);
        _shelf.Server.Rebuild();

        _shelf.Host.Tap(_shelf.Cover(1003).cover!.Owner);
        Assert.True(_shelf.StepInRealTimeUntil(() => FeedbackController.IsOpen), "no update was offered");
        _shelf.Main.StepPastFade();
        var view = _shelf.Main.Find("ContentView").GetComponent<ContentViewController>()!;
        Assert.True(view.IsOpen);
        Assert.StartsWith("Für die Inhalte dieses Buches ist ein Update vorhanden. Die Downloadgröße beträgt ", _shelf.DialogMessage);
        Assert.EndsWith(" Möchten Sie den Download jetzt starten?", _shelf.DialogMessage);
        // Nothing is being updated while the question is still open.
        Assert.Null(view.updateController);

        // Enter answers yes, which closes the book and leaves the download to the shelf.
        _shelf.Host.PressKey(Key.Enter);
        _shelf.Main.StepPastFade();
        Assert.False(view.IsOpen);
        Assert.False(_shelf.Main.Find("ButtonBack").ActiveSelf, "the bare shelf still shows the back button");
        Assert.True(_shelf.StepInRealTimeUntil(() => _shelf.Cover(1003).CurrentState == CoverSelector.State.LocalAvailable), "the update did not finish");
        // The recording grew by 50,000 bytes, so equal lengths mean that the old local copy was
        // really replaced.
        Assert.Equal(new System.IO.FileInfo(recording).Length, new System.IO.FileInfo(Path.Combine(ContentManager.GetIssuePath("1003"), "vogel_amsel.mp3")).Length);
    }
}
