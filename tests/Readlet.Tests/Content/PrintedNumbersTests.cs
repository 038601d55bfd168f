using Harwick.ContentManagement;

namespace Readlet.Tests.Content;

public sealed class PrintedNumbersTests
{
    /// <summary>A description with one chapter of the given data sets: (id, seiten or null, tracks of its entries).</summary>
    private static ContentData Book(params (string Id, string? Seiten, string[] Tracks)[] dataSets)
    {
        var xml = "<inhalt><kapitel id=\"k\">" + string.Concat(dataSets.Select(d =>
            $"<dataSet id=\"{d.Id}\"{(d.Seiten == null ? "" : $" seiten=\"{d.Seiten}\"")}><kategorie id=\"c\">" +
            string.Concat(d.Tracks.Select((t, i) =>
                $"<eintrag{(t.Length == 0 ? "" : $" track=\"{t}\"")}><anzeigename>{d.Id}-{i}</anzeigename><dateiname>{d.Id}_{i}.mp3</dateiname></eintrag>")) +
            "</kategorie></dataSet>")) + "</kapitel></inhalt>";
        return ContentData.ParseXMLStringToContentData(xml)!;
    }

    private static readonly string[] OneEntry = [""];

    public static TheoryData<string, int, string?> PageCases => new()
    {
        // The sample picture book: ids only, each double page ends before the next.
        { "S02 S04 S06 S08", 2, "S02" }, { "S02 S04 S06 S08", 3, "S02" }, { "S02 S04 S06 S08", 6, "S06" },
        { "S02 S04 S06 S08", 7, "S06" }, { "S02 S04 S06 S08", 9, "S08" }, { "S02 S04 S06 S08", 10, null },
        { "S02 S04 S06 S08", 1, null }, { "S02 S04 S06 S08", 0, null },
        // A gap in the ids: the group runs on to the next one's first page.
        { "S02 S06", 5, "S02" }, { "S02 S06", 6, "S06" }, { "S02 S06", 9, "S06" }, { "S02 S06", 10, null },
        // A data set without digits ends nothing and carries nothing.
        { "S02 Intro S06", 5, "S02" },
        { "Anfang Mitte Ende", 1, null },
        // Printed pages given by the publisher win over the id, and leave gaps where they say so.
        { "L1=6-7 L2=12-13 L3=18", 6, "L1" }, { "L1=6-7 L2=12-13 L3=18", 7, "L1" }, { "L1=6-7 L2=12-13 L3=18", 8, null },
        { "L1=6-7 L2=12-13 L3=18", 13, "L2" }, { "L1=6-7 L2=12-13 L3=18", 18, "L3" }, { "L1=6-7 L2=12-13 L3=18", 19, null },
        { "G01=3 G02=5", 3, "G01" }, { "G01=3 G02=5", 1, null }, { "G01=3 G02=5", 4, null },
        // Mixed: an unreadable "seiten" falls back to the id; a given first page ends the id-only group before it.
        { "S02 S05=5–6 X9=kaputt", 4, "S02" }, { "S02 S05=5–6 X9=kaputt", 6, "S05" }, { "S02 S05=5–6 X9=kaputt", 9, "X9" },
        // Ids that run backwards give each group only its own first page.
        { "S08 S02", 8, "S08" }, { "S08 S02", 9, null }, { "S08 S02", 2, "S02" },
    };

    [Theory]
    [MemberData(nameof(PageCases))]
    public void A_printed_page_leads_to_the_data_set_that_carries_it(string layout, int page, string? expected)
    {
        var book = Book(layout.Split(' ').Select(s => s.Split('=')).Select(p => (p[0], p.Length > 1 ? p[1] : null, OneEntry)).ToArray());

        var numbers = PrintedNumbers.Of(book);

        Assert.False(numbers.UsesTracks);
        Assert.Equal(expected, numbers.FindPage(page)?.DataSetId);
    }

    [Theory]
    [InlineData("6-7", true, 6, 7)]
    [InlineData(" 12 ", true, 12, 12)]
    [InlineData("6 – 7", true, 6, 7)]
    [InlineData("7-6", false, 0, 0)]
    [InlineData("6-7-8", false, 0, 0)]
    [InlineData("-3", false, 0, 0)]
    [InlineData("sechs", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void Printed_pages_read_as_a_number_or_a_range(string seiten, bool readable, int first, int last)
    {
        Assert.Equal(readable, PrintedNumbers.TryParsePages(seiten, out var f, out var l));
        if (readable) Assert.Equal((first, last), (f, l));
    }

    [Fact]
    public void A_book_whose_entries_carry_tracks_is_looked_up_by_track()
    {
        var book = Book(("L1", "6-7", ["1", "2"]), ("L2", null, ["", "12"]), ("L3", null, ["12"]));

        var numbers = PrintedNumbers.Of(book);

        Assert.True(numbers.UsesTracks);
        var twelve = numbers.FindTrack(12)!;
        Assert.Equal((3, "L2", "L2_1.mp3"), (twelve.EntryIndex, twelve.DataSetId, twelve.Entry.fileName));
        Assert.Equal(0, numbers.FindTrack(1)!.EntryIndex);
        Assert.Null(numbers.FindTrack(3));
        Assert.Null(numbers.FindTrack(0));
    }

    [Fact]
    public void A_description_without_the_attributes_still_reads_and_an_absent_one_has_no_numbers()
    {
        var book = Book(("S02", null, OneEntry));
        Assert.Equal("", book.chapterList[0].dataSetList[0].seiten);
        Assert.Equal("", book.chapterList[0].dataSetList[0].categoryList[0].entryList[0].track);
        Assert.Empty(PrintedNumbers.Of(null).Pages);
    }
}
