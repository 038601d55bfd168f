/*
 * Drives the book view with key presses and checks how a typed number becomes a scroll target, a
 * message or a playing entry. Pages builds a description, Open starts a LocalBook on it, and Type
 * then sends digits and Enter through the host. xUnit creates a new instance for each case, so
 * _book and _log serve one test only and Dispose releases them. The tests step the host before
 * they look at scrolling, fading or an expiring message.
 */
using LUMO.Readlet;
using Platform.InputSystem;
using Platform.Logging;
using State = LUMO.Readlet.ButtonContentMedia.State;

namespace Readlet.Tests.BookView;

/// <summary>Typing a printed page or track in the book view: where it leads, what the field says, and the back key.</summary>
public sealed class PrintedNumberFieldTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private LocalBook? _book;

    public void Dispose()
    {
        // Log is static, so a sink left registered could outlive the test. _book is still null if
        // a test fails before Open has created it.
        Log.RemoveSink(_log);
        _book?.Dispose();
    }

    /// <summary>Four page groups of three entries each; the list is longer than the window.</summary>
    private static string Pages(string attributes = "", string track = "") =>
        "<inhalt><kapitel id=\"Kapitel\">" + string.Concat(new[] { "S02", "S04", "S06", "S08" }.Select((id, d) =>
            $"<dataSet id=\"{id}\"{(d == 2 ? attributes : "")}><kategorie id=\"k\" contentType=\"audio\" usesMediaProgressBar=\"true\">" +
            string.Concat(Enumerable.Range(0, 3).Select(i =>
                $"<eintrag{(d == 1 && i == 2 ? track : "")}><anzeigename>{id} {i}</anzeigename><dateiname>vogel_amsel.mp3</dateiname></eintrag>")) +
            "</kategorie></dataSet>")) + "</kapitel></inhalt>";

    /// <summary>
    /// Call this once per test: _book holds a single book, and only that one is disposed.
    /// </summary>
    private LocalBook Open(string description)
    {
        _book = new LocalBook(description);
        // After the host is up: it starts every test with a fresh log, and the build settings filter info lines.
        Log.AddSink(_log);
        Log.MinimumLevel = LogLevel.Info;
        _book.Open();
        return _book;
    }

    /// <summary>
    /// Digits are reached by their distance from Digit0, so '7' gives Digit0 + 7. Only '0' to '9'
    /// and the line break, which stands for Enter, are meaningful here.
    /// </summary>
    private static void Type(LocalBook book, string keys)
    {
        foreach (var c in keys) book.Host.PressKey(c == '\n' ? Key.Enter : Key.Digit0 + (c - '0'));
    }

    /// <summary>
    /// The sign is turned so that the result can be compared directly with the content's
    /// AnchoredPosition.Y.
    /// </summary>
    private static float TopOf(LocalBook book, int entry) => -ContentViewController.GetYPositionOfButtonContentInScrollView(book.Buttons[entry]);

    /// <summary>
    /// No group is called S07, so page 7 belongs to S06, the last group that starts at or before
    /// it. Each group has three entries and S06 is the third group, so its first entry has index 2
    /// * 3 = 6.
    /// </summary>
    [Fact]
    public void A_typed_page_shows_in_the_field_and_Enter_goes_to_its_group_and_picture()
    {
        var book = Open(Pages());
        Type(book, "7");
        Assert.Equal("Seite 7_", book.View.NumberFieldText);
        Assert.True(book.View.numberFieldBox!.ActiveSelf);
        Assert.False(book.View.textFieldTitle!.Owner.ActiveSelf);

        Type(book, "\n");
        // Gives the list time to scroll before its position is compared.
        book.Host.StepSeconds(0.6f);

        Assert.Equal("S06", book.Preview.currentSetID);
        Assert.Equal(TopOf(book, 6), book.Content.AnchoredPosition.Y, 1f);
        Assert.True(_log.Contains(LogLevel.Info, "Seite 7 → S06"));
        book.Host.StepSeconds(ContentViewController.NumberFieldMessageSeconds);
        Assert.Equal("", book.View.NumberFieldText);
        Assert.True(book.View.textFieldTitle!.Owner.ActiveSelf);
    }

    /// <summary>
    /// Page 42 lies behind the last group and is not simply given to S08; 0 lies before the first.
    /// The field keeps four digits, so 123456 is looked up and reported as 1234. With
    /// seiten="20-21" on S06, page 22 is just outside the range.
    /// </summary>
    [Theory]
    [InlineData("", "42", "Seite 42 gibt es in diesem Buch nicht")]
    [InlineData("", "0", "Seite 0 gibt es in diesem Buch nicht")]
    [InlineData("", "123456", "Seite 1234 gibt es in diesem Buch nicht")]
    [InlineData(" seiten=\"20-21\"", "22", "Seite 22 gibt es in diesem Buch nicht")]
    public void A_number_that_nothing_carries_says_so_and_leaves_the_list_where_it_is(string attributes, string typed, string message)
    {
        var book = Open(Pages(attributes));
        var before = book.Content.AnchoredPosition.Y;
        Type(book, typed + "\n");
        Assert.Equal(message, book.View.NumberFieldText);
        Assert.Equal(before, book.Content.AnchoredPosition.Y);
        Assert.Null(book.View.currentButtonContent);
    }

    /// <summary>
    /// Pages puts the attribute on the third group, S06. Its id alone would not lead there from 21,
    /// so reaching S06 shows that the range was used.
    /// </summary>
    [Fact]
    public void Printed_pages_of_the_description_win_over_the_id()
    {
        var book = Open(Pages(" seiten=\"20-21\""));
        Type(book, "21\n");
        book.Host.StepSeconds(0.6f);
        Assert.Equal("S06", book.Preview.currentSetID);
        Assert.True(_log.Contains(LogLevel.Info, "Seite 21 → S06"));
    }

    /// <summary>
    /// The fade is stepped after the first Escape too, so a close that had wrongly begun would be
    /// visible in IsOpen.
    /// </summary>
    [Fact]
    public void Escape_clears_the_field_first_and_only_then_closes_the_book()
    {
        var book = Open(Pages());
        Type(book, "12");
        book.Host.PressKey(Key.Backspace);
        Assert.Equal("Seite 1_", book.View.NumberFieldText);

        book.Host.PressKey(Key.Escape);
        book.Main.StepPastFade();
        Assert.Equal("", book.View.NumberFieldText);
        Assert.True(book.View.IsOpen);

        book.Host.PressKey(Key.Escape);
        book.Main.StepPastFade();
        Assert.False(book.View.IsOpen);
    }

    /// <summary>
    /// The track attribute sits on the third entry of the second group, S04, which gives index 1 *
    /// 3 + 2 = 5. One marked entry is enough for the field to say "Track" instead of "Seite".
    /// </summary>
    [Fact]
    public void In_a_book_with_tracks_a_number_names_a_track_whose_entry_is_marked_and_plays()
    {
        var book = Open(Pages(track: " track=\"12\""));
        Type(book, "12");
        Assert.Equal("Track 12_", book.View.NumberFieldText);
        Type(book, "\n");
        var entry = book.Entry(5);
        book.WaitForPlaying(entry);
        book.Host.StepSeconds(0.6f);

        Assert.Same(entry, book.View.currentButtonContent);
        Assert.Equal(State.Playing, entry.GetState());
        Assert.NotEqual(0f, entry.background!.Color.a);
        Assert.Equal("S04", book.Preview.currentSetID);
        Assert.True(_log.Contains(LogLevel.Info, "Track 12 → vogel_amsel.mp3"));

        // S06 exists as a page group, but in this book 6 is only looked up as a track. The failed
        // search leaves the playing entry alone.
        Type(book, "6\n");
        Assert.Equal("Track 6 gibt es in diesem Buch nicht", book.View.NumberFieldText);
        Assert.Equal(State.Playing, entry.GetState());
        // The mark is temporary: once its time is over the background is fully transparent again,
        // while the entry was still playing just before.
        book.Host.StepSeconds(ContentViewController.FoundEntryMarkSeconds);
        Assert.Equal(0f, entry.background!.Color.a);
    }
}
