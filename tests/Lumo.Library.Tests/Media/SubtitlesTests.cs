/*
 * Tests reading SRT text into timed cues and playing them back by time. The parser part compares
 * spans and texts, including markup, gaps in the numbering and damaged cues. The playback part
 * registers a listener, moves the time with SetTime and compares the texts raised, where an empty
 * text stands for a gap between cues.
 */
using LUMO.Library.Media;
using LUMO.Library.Utils;

namespace Lumo.Library.Tests.Media;

public sealed class SubtitlesTests
{
    /// <summary>
    /// Leaves gaps before 1 s, between 4 s and 5 s and after 6.5 s. The last cue ends without a
    /// blank line and must still be read.
    /// </summary>
    private const string TwoCues = "1\n00:00:01,000 --> 00:00:04,000\nHello\n\n2\n00:00:05,000 --> 00:00:06,500\nWorld";

    [Fact]
    public void Numbered_cues_are_read_with_their_spans_and_texts()
    {
        Assert.True(SrtParser.TryParseSubtitles(TwoCues, out var subtitles));

        var cues = subtitles.Entries!;
        Assert.Equal([(1f, 4f, "Hello"), (5f, 6.5f, "World")], cues.Select(c => (c.startTime, c.endTime, c.text)));
    }

    [Fact]
    public void Multi_line_text_and_markup_are_converted_and_windows_line_breaks_are_read()
    {
        // The font tag becomes a color tag, the break tag becomes a line feed, and the two text
        // lines are joined by one as well, so no carriage return is left in the result.
        var srt = "1\r\n00:00:00,500 --> 00:00:02,000\r\n<font color=\"#ff0000\">Rot</font><br>zwei\r\ndritte Zeile\r\n\r\n2\r\n00:00:03,000 --> 00:00:04,000\r\nEnde\r\n";

        Assert.True(SrtParser.TryParseSubtitles(srt, out var subtitles));

        Assert.Equal(["<color=\"#ff0000\">Rot</color>\nzwei\ndritte Zeile", "Ende"], subtitles.Entries!.Select(c => c.text));
    }

    [Fact]
    public void Missing_numbers_and_broken_timing_lines_skip_only_their_cue()
    {
        var srt = "1\n00:00:01,000 --> 00:00:02,000\nEins\n\n3\n00:00:03,000 --> 00:00:04,000\nDrei\n\n"
                + "4\nkein Zeitcode\nVier\n\n5\n00:00:05,000 --> 00:00:06,000\nFünf\n\n";

        Assert.True(SrtParser.TryParseSubtitles(srt, out var subtitles));

        // 2 never comes; 3 stands before line 6, where the search for it begins, so it is passed
        // over too; 4 has no timing line; 5 is read.
        Assert.Equal(["Eins", "Fünf"], subtitles.Entries!.Select(c => c.text));
    }

    /// <summary>
    /// Null and empty text are failures, while text without a single cue still counts as parsed. In
    /// all three cases the entry list exists and is empty, so callers can go through it without a
    /// null check.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("no cues\nin\nthis\ntext", true)]
    public void Only_an_absent_text_fails_and_every_answer_has_an_entry_list(string? srt, bool parsed)
    {
        Assert.Equal(parsed, SrtParser.TryParseSubtitles(srt, out var subtitles));
        Assert.NotNull(subtitles.Entries);
        Assert.Empty(subtitles.Entries);
    }

    /// <summary>
    /// Fields count from the right, so missing hours and minutes are allowed. Comma and point both
    /// separate the fraction, and outer spaces are ignored. For example, "00:01:02,500" is 1 * 60 +
    /// 2.5 = 62.5.
    /// </summary>
    [Theory]
    [InlineData("00:01:02,500", 62.5f)]
    [InlineData(" 01:00:00,000 ", 3600f)]
    [InlineData("00:00:07.25", 7.25f)]
    [InlineData("02,5", 2.5f)]
    public void Time_codes_are_read_in_seconds(string code, float seconds)
    {
        Assert.Equal(seconds, SrtParser.ConvertTimecode(code), 4);
    }

    [Fact]
    public void Moving_the_time_raises_each_change_of_cue_or_gap_once()
    {
        SrtParser.TryParseSubtitles(TwoCues, out var subtitles);
        var shown = new List<string>();
        subtitles.AddSubtitleChangedListener(shown.Add);
        // Registering the same listener again has no effect: the expected log below holds each
        // text once per change, not twice.
        subtitles.AddSubtitleChangedListener(shown.Add);

        foreach (var t in new[] { 0f, 2f, 3f, 4f, 10f, 1f, 0.999f, 6.5f, 5f })
            shown.Add($"@{t}");
        shown.Clear();
        var log = new List<string>();
        // A cue includes its start and excludes its end: 1 shows "Hello", while 4 and 6.5 are
        // already gaps. The first call raises the empty text although nothing was shown before,
        // and moving from 4 to 10 raises nothing because both lie in a gap.
        foreach (var t in new[] { 0f, 2f, 3f, 4f, 10f, 1f, 0.999f, 6.4f, 6.5f })
        {
            log.Add($"@{t}");
            subtitles.SetTime(t);
            log.AddRange(shown);
            shown.Clear();
        }

        // Gap 0–1, Hello, (same), gap 4–5, (gaps are one), back to Hello, gap, World, gap after the end.
        Assert.Equal(["@0", "", "@2", "Hello", "@3", "@4", "", "@10", "@1", "Hello", "@0.999", "", "@6.4", "World", "@6.5", ""], log);
    }

    [Fact]
    public void Replacing_the_entries_resets_what_is_shown()
    {
        SrtParser.TryParseSubtitles(TwoCues, out var subtitles);
        var shown = new List<string>();
        subtitles.AddSubtitleChangedListener(shown.Add);
        subtitles.SetTime(2f);

        // The time stays at 2, yet "Neu" is raised, because new entries make the object forget
        // which cue it last reported. The later move to 0 enters a gap, but by then no listener is
        // left to hear it.
        subtitles.Entries = [new Subtitle { text = "Neu", startTime = 1f, endTime = 3f }];
        subtitles.SetTime(2f);
        subtitles.DiscardAllListeners();
        subtitles.SetTime(0f);

        Assert.Equal(["Hello", "Neu"], shown);
    }
}
