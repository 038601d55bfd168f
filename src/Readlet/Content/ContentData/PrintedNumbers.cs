using System.Globalization;

namespace Harwick.ContentManagement;

/// <summary>
/// What the printed book shows beside its content: the page numbers of each data set and the track
/// numbers of the entries. Pages come from a data set's "seiten" attribute ("6-7", "12"); without it
/// the first run of digits in the data set's id is its first page and the page before the next data
/// set's first page its last (the last data set spans as many pages as the one before it). A book
/// whose entries carry a "track" attribute is looked up by tracks, any other by pages.
/// </summary>
public sealed class PrintedNumbers
{
    /// <summary>The printed pages of one data set, both ends included.</summary>
    public sealed record PageRange(string DataSetId, int First, int Last);

    /// <summary>An entry with a printed track: its place in the list (chapter by chapter, as the view builds it) and the entry.</summary>
    public sealed record TrackEntry(int Track, int EntryIndex, string DataSetId, ContentDataEntry Entry);

    private readonly List<PageRange> _pages = new();
    private readonly List<TrackEntry> _tracks = new();

    public IReadOnlyList<PageRange> Pages => _pages;

    public IReadOnlyList<TrackEntry> Tracks => _tracks;

    /// <summary>Whether numbers typed in this book name tracks rather than pages.</summary>
    public bool UsesTracks => _tracks.Count > 0;

    public static PrintedNumbers Of(ContentData? contentData)
    {
        var numbers = new PrintedNumbers();
        if (contentData == null) return numbers;
        var dataSets = contentData.chapterList.SelectMany(c => c.dataSetList).ToList();
        var firsts = dataSets.Select(FirstPageOf).ToList();
        var previousSpan = 1;
        for (var i = 0; i < dataSets.Count; i++)
        {
            var dataSet = dataSets[i];
            if (TryParsePages(dataSet.seiten, out var first, out var last))
            {
                numbers._pages.Add(new PageRange(dataSet.id, first, last));
                previousSpan = last - first + 1;
                continue;
            }
            if (firsts[i] is not { } start) continue;
            // The next data set that names a page ends this one; one that names none is passed over.
            int? next = null;
            for (var k = i + 1; k < dataSets.Count && next == null; k++) next = firsts[k];
            var end = next is { } n ? (n > start ? n - 1 : start) : start + previousSpan - 1;
            numbers._pages.Add(new PageRange(dataSet.id, start, end));
            previousSpan = end - start + 1;
        }
        var index = 0;
        foreach (var dataSet in dataSets)
            foreach (var category in dataSet.categoryList)
                foreach (var entry in category.entryList)
                {
                    if (TryParseNumber(entry.track, out var track)) numbers._tracks.Add(new TrackEntry(track, index, dataSet.id, entry));
                    index++;
                }
        return numbers;
    }

    /// <summary>The data set that carries <paramref name="page"/>, the first one in the book when several claim it; null when none does.</summary>
    public PageRange? FindPage(int page) => _pages.FirstOrDefault(p => p.First <= page && page <= p.Last);

    /// <summary>The first entry printed with <paramref name="track"/>; null when none is.</summary>
    public TrackEntry? FindTrack(int track) => _tracks.FirstOrDefault(t => t.Track == track);

    /// <summary>"6-7", "6–7" or "6" (spaces allowed); false for anything else or a range that runs backwards.</summary>
    public static bool TryParsePages(string? seiten, out int first, out int last)
    {
        first = last = 0;
        if (string.IsNullOrWhiteSpace(seiten)) return false;
        var parts = seiten.Split('-', '–');
        if (parts.Length > 2 || !TryParseNumber(parts[0], out first)) return false;
        last = first;
        if (parts.Length == 2 && !TryParseNumber(parts[1], out last)) return false;
        return last >= first;
    }

    /// <summary>The first page of a data set: its "seiten" if readable, else the first digits of its id.</summary>
    private static int? FirstPageOf(DataSet dataSet)
    {
        if (TryParsePages(dataSet.seiten, out var first, out _)) return first;
        var id = dataSet.id;
        var start = 0;
        while (start < id.Length && !char.IsAsciiDigit(id[start])) start++;
        var end = start;
        while (end < id.Length && char.IsAsciiDigit(id[end])) end++;
        return end > start && TryParseNumber(id[start..end], out var page) ? page : null;
    }

    private static bool TryParseNumber(string? text, out int number) =>
        int.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out number);
}
