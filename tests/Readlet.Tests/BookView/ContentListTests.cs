/*
 * Opens books made from short descriptions and checks the content list that the view builds from
 * them: order, positions, reuse after closing, switching off outside the window, and entries whose
 * files cannot be played. Each test in the first class calls Open, which keeps the book in a field
 * so that Dispose can release it even after a failed assertion. Layout and visibility are read
 * after stepping the host where they depend on frames. The second class creates its own book per
 * case and watches the scroll position on every frame.
 */
using LUMO.Readlet;
using State = LUMO.Readlet.ButtonContentMedia.State;

namespace Readlet.Tests.BookView;

/// <summary>The list of a book written straight into the data folder: its blocks, its reuse of parked objects, and the entries it must not open.</summary>
public sealed class ContentListTests : IDisposable
{
    /// <summary>
    /// Stays null until a test calls Open, hence the null check in Dispose. A second call to Open
    /// would drop the first book without disposing it, so each test calls it once.
    /// </summary>
    private LocalBook? _book;

    public void Dispose() => _book?.Dispose();

    private LocalBook Open(string description)
    {
        _book = new LocalBook(description);
        _book.Open();
        return _book;
    }

    /// <summary>
    /// Gives every page group a single entry, all on the same sound file, because the tests using
    /// it look only at blocks and dividers.
    /// </summary>
    private static (string, (string, (string, string)[])[]) Chapter(string id, params string[] dataSets) =>
        (id, dataSets.Select(d => (d, new[] { ("Eintrag " + d, "vogel_amsel.mp3") })).ToArray());

    [Theory]
    [InlineData(1, "ChapterBlock")]
    [InlineData(3, "ChapterBlock,ChapterBlockDivider,ChapterBlock,ChapterBlockDivider,ChapterBlock")]
    public void Chapters_become_blocks_with_dividers_only_between_them(int chapters, string expected)
    {
        // n chapters should give 2n - 1 children: one block for one chapter, three blocks and two
        // dividers for three.
        var book = Open(LocalBook.Description(Enumerable.Range(1, chapters).Select(i => Chapter("K" + i, "D" + i)).ToArray()));
        Assert.Equal(expected, string.Join(",", book.Content.Owner.Children.Select(c => c.Name)));
        // Laid out top to bottom without gaps, below the top padding.
        var y = -book.View.paddingContentListChapterBlockTop;
        foreach (var child in book.Content.Owner.Children)
        {
            Assert.Equal(y, child.Transform.AnchoredPosition.Y, 2);
            y -= child.Transform.rect.height;
        }
        // After the loop, y is the top padding plus all child heights, negated. The content must
        // be exactly that tall, with nothing added at the bottom.
        Assert.Equal(-y, book.Content.rect.height, 2);
    }

    [Fact]
    public void Entries_follow_the_document_and_carry_their_page_group()
    {
        var book = Open(LocalBook.Birds());
        Assert.Equal(["Die Amsel", "Die Kohlmeise", "Das Rotkehlchen", "Der Buchfink", "Der Haussperling", "Der Buntspecht"],
            book.Buttons.Select(b => b.GetLabel()));
        // Six entries share four page groups, so an id repeats where neighbouring entries belong
        // to the same group.
        Assert.Equal(["V01", "V02", "V02", "V03", "V04", "V04"], book.Buttons.Select(b => b.GetDataSetId()));
        Assert.All(book.Buttons, b => Assert.Equal(State.Unset, ((ButtonContentMedia)b).GetState()));
    }

    [Fact]
    public void A_chapter_without_page_groups_is_a_block_with_only_its_title()
    {
        var book = Open("<inhalt><kapitel id=\"Vorwort\"/></inhalt>");
        var block = book.Content.Owner.Children.Single().GetComponent<ChapterBlock>()!;
        Assert.Empty(block.buttonsHolderRT!.Owner.Children);
        Assert.Equal(block.chapterTitleHolderRT!.rect.height, block.Transform.rect.height);
        Assert.Empty(book.Buttons);
    }

    [Fact]
    public void Closing_parks_the_list_and_the_next_book_is_built_from_the_parked_objects()
    {
        var book = Open(LocalBook.Birds());
        // ToList takes a snapshot before Close empties the live collections. Without it there
        // would be nothing left to compare after reopening.
        var blocks = book.Content.Owner.Children.ToList();
        var buttons = book.Buttons.ToList();
        book.Close();
        Assert.Empty(book.Content.Owner.Children);
        Assert.Null(book.View.currentContentButtonsList);

        book.Open();
        // Compared as sets, since parked objects may come back in a different order. Equal sets
        // also mean that no extra object was created.
        Assert.Equal(blocks.ToHashSet(), book.Content.Owner.Children.ToHashSet());
        Assert.Equal(buttons.ToHashSet(), book.Buttons.ToHashSet());
        // Reused buttons hear one click each: a tap plays the entry once.
        Assert.All(book.Buttons, b => Assert.Equal(1, b.buttonContentClicked.ListenerCount));
    }

    [Fact]
    public void Only_entries_reaching_into_the_window_stay_switched_on()
    {
        // Forty entries in one group make the list longer than its window, so that some have to be
        // switched off.
        var many = Enumerable.Range(1, 40).Select(i => ("Eintrag " + i, "vogel_amsel.mp3")).ToArray();
        var book = Open(LocalBook.Description(("Lang", [("D1", many)])));
        book.Host.Step();
        // Works out visibility from world rectangles, independently of the list. An entry that
        // only touches the window's edge counts as outside, because both comparisons are strict.
        bool Visible(ButtonContent b)
        {
            var window = book.View.scrollRect!.ViewRect.WorldRect;
            var r = b.Transform.WorldRect;
            return r.yMax > window.yMin && r.yMin < window.yMax;
        }
        Assert.All(book.Buttons, b => Assert.Equal(Visible(b), b.Owner.ActiveSelf));
        Assert.False(book.Buttons[^1].Owner.ActiveSelf);

        // Position 0 is the bottom end of the list, so first and last entry swap roles: the first
        // must now be off and the last on.
        book.View.scrollRect!.VerticalNormalizedPosition = 0;
        book.Host.Step();
        Assert.All(book.Buttons, b => Assert.Equal(Visible(b), b.Owner.ActiveSelf));
        Assert.False(book.Buttons[0].Owner.ActiveSelf);
        Assert.True(book.Buttons[^1].Owner.ActiveSelf);
    }

    [Fact]
    public void An_entry_whose_file_name_leads_out_of_the_book_is_shown_disabled_and_its_file_never_opened()
    {
        var book = Open(LocalBook.Description(("K", [("V01", [("Fremd", "../geheim.mp3"), ("Die Amsel", "vogel_amsel.mp3")])])));
        // The trailing separator has to go first, or GetDirectoryName would return the book's
        // folder itself instead of its parent.
        var outside = Path.Combine(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(book.Folder))!, "geheim.mp3");
        // A playable file really lies at the place the name leads to, so the entry cannot be
        // disabled merely because nothing was found there.
        File.Copy(Path.Combine(book.Folder, "vogel_amsel.mp3"), outside);
        var foreign = book.Entry(0);
        Assert.False(foreign.isAvailable);
        Assert.True(book.Entry(1).isAvailable);

        book.Tap(foreign);
        book.Host.StepSeconds(0.5f);

        // Checked after half a second of frames, so that a sound started late by the tap would
        // show up too.
        Assert.Empty(SoundManager.soundController!.soundObjectsList);
        Assert.Equal(State.Unset, foreign.GetState());
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void A_stored_file_that_is_no_mp3_leaves_its_entry_loading_until_tapped_again_and_is_given_up()
    {
        var book = Open(LocalBook.Birds());
        var amsel = Path.Combine(book.Folder, "vogel_amsel.mp3");
        // The file is spoiled after the book has opened, so the entry is still offered and the
        // damage only comes to light on the tap.
        File.WriteAllBytes(amsel, new byte[6000]);
        var entry = book.Entry(0);

        book.Tap(entry);
        // The wait ends as soon as the file is gone from the folder, which is how giving it up
        // shows, and fails after ten seconds of real time.
        Assert.True(book.Host.StepUntilRealTime(() => !File.Exists(amsel), TimeSpan.FromSeconds(10)), "the damaged file was not given up");
        book.Host.StepSeconds(0.5f);
        Assert.Equal(State.Loading, entry.GetState());

        // A tap while loading cancels: the entry goes to Stop and holds no sound object.
        book.Host.Tap(entry.Owner);
        Assert.Equal(State.Stop, entry.GetState());
        Assert.Null(entry.soundObject);
        // Tapped once more, the missing file only shows its page.
        book.Host.Tap(entry.Owner);
        Assert.Equal(State.Stop, entry.GetState());
        Assert.Empty(SoundManager.soundController!.soundObjectsList);
    }
}

/// <summary>Scrolling to a tapped entry never carries the list past its ends.</summary>
public sealed class ScrollToEntryTests
{
    /// <summary>
    /// The cases give lists of 2, 8 and 24 entries, and the longest is also tried without opening
    /// the drawer.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(12, true)]
    [InlineData(12, false)]
    public void The_scroll_to_a_tapped_entry_stops_at_the_lists_ends(int entriesPerPage, bool drawerOpen)
    {
        (string, string)[] Entries(string file) => Enumerable.Range(1, entriesPerPage).Select(i => ($"{file} {i}", file + ".mp3")).ToArray();
        using var book = new LocalBook(LocalBook.Description(
            ("Am Futterhaus", [("V01", Entries("vogel_amsel")), ("V02", Entries("vogel_kohlmeise"))])));
        book.Open();
        if (drawerOpen) book.View.contentListController!.OpenImmediatly();
        book.Host.Step(5);
        var viewport = book.View.scrollRect!.ViewRect.rect.height;

        // Goes to the last entry, back to the first, then to the middle, so the scroll runs both
        // ways. With 24 entries the indexes are 23, 0 and 12.
        foreach (var index in new[] { book.Buttons.Count - 1, 0, book.Buttons.Count / 2 })
        {
            book.View.ScrollToButtonContent(book.Buttons[index], forceAlignToTopBorder: true);
            // The furthest allowed offset is the part of the content that does not fit the window.
            // If everything fits it is 0, and the list may not move at all.
            var most = MathF.Max(0, UiRects.Height(book.Content) - viewport);
            // The limit is checked on each of 40 frames, not just at the end, so an overshoot that
            // later springs back fails as well.
            for (var frame = 0; frame < 40; frame++)
            {
                book.Host.Step();
                Assert.InRange(book.Content.AnchoredPosition.Y, -0.01f, most + 0.01f);
            }
        }
    }
}
