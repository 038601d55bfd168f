/*
 * Puts missing, broken or oversized .srt files beside an entry's sound and checks what is left of
 * its text lines. Two tests call ContentViewController.ReadTextLines directly with the sound's
 * path, without opening the book. The other opens the book and plays the entry, to show that
 * unreadable lines disturb neither sound nor layout. The text file must be written before reading
 * or playing begins.
 */
using LUMO.Readlet;
using State = LUMO.Readlet.ButtonContentMedia.State;

namespace Readlet.Tests.BookView;

/// <summary>Text files that are missing or damaged: the entry plays as without them and shows no lines, or only its sound ones.</summary>
public sealed class DamagedTextLinesTests : IDisposable
{
    private readonly LocalBook _book = new(LocalBook.Description(("Am Futterhaus", [("V01", [("Die Amsel", "vogel_amsel.mp3")])])));

    public void Dispose() => _book.Dispose();

    private string SrtPath => Path.Combine(_book.Folder, "vogel_amsel.srt");

    /// <summary>
    /// Each row is a file's content and the line texts expected from it. In the overlapping case
    /// the second line starts at 1 s, before the first ends at 2 s, so it is dropped, while the
    /// third at 4 s is kept.
    /// </summary>
    public static TheoryData<string, string[]> Files => new()
    {
        { "", [] },
        { "\0\u00ff\u00fe kein Text \u0001\u0002\n\n\n\n\n", [] },
        { "1\n00:00:01,000 --> kaputt\nZeile\n\n", [] },
        { "1\n00:00:01,000\nZeile ohne Pfeil\n\n", [] },
        { "1\n00:00:03,000 --> 00:00:01,000\nrückwärts\n\n", [] },
        { "1\n99999999999999999999999:00:00,000 --> 99999999999999999999999:00:01,000\nzu groß\n\n", [] },
        // Lines out of time order are left out; the readable ones stay.
        { "1\n00:00:00,000 --> 00:00:02,000\neins\n\n2\n00:00:01,000 --> 00:00:03,000\nzwei überlappt\n\n3\n00:00:04,000 --> 00:00:05,000\ndrei\n\n", ["eins", "drei"] },
        // A line that lost its text still counts for nothing, the rest reads.
        { "1\n00:00:00,000 --> 00:00:02,000\n\n\n2\n00:00:02,000 --> 00:00:03,000\nzwei\n", ["zwei"] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_file_gives_only_its_readable_lines(string content, string[] expected)
    {
        File.WriteAllText(SrtPath, content);
        Assert.Equal(expected, ContentViewController.ReadTextLines(Path.Combine(_book.Folder, "vogel_amsel.mp3")).Select(l => l.text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_entry_without_readable_lines_plays_as_before(bool damaged)
    {
        // The undamaged case writes no text file, so both cases must end in the same picture.
        if (damaged) File.WriteAllBytes(SrtPath, [0x31, 0x0a, 0xff, 0xfe, 0x00, 0x2d, 0x2d, 0x3e, 0x0a, 0x0a]);
        _book.Open();
        var entry = _book.Entry(0);
        _book.Tap(entry);
        _book.WaitForPlaying(entry);
        _book.Host.StepSeconds(1f);

        Assert.Equal(State.Playing, entry.GetState());
        // About one second has been played. The upper bound leaves room for sound already played
        // while waiting for the start.
        Assert.InRange(entry.soundObject!.audioSource!.time, 0.9f, 1.6f);
        Assert.Empty(_book.View.TextLinesOfCurrentEntry);
        Assert.False(entry.mediaPlayerProgressBar!.Owner.Find(ContentViewController.TextLinesObjectName)!.ActiveSelf);
        Assert.Equal(64f, entry.mediaPlayerProgressBar.GetRect().rect.height);
    }

    [Fact]
    public void A_text_file_too_large_to_be_lines_is_not_read()
    {
        // The file begins with a perfectly readable line, and the filler alone is as long as the
        // limit. An empty result therefore comes from the size, not from bad content.
        File.WriteAllText(SrtPath, "1\n00:00:00,000 --> 00:00:02,000\neins\n\n" + new string('x', (int)ContentViewController.TextLinesMaxFileBytes));
        Assert.Empty(ContentViewController.ReadTextLines(Path.Combine(_book.Folder, "vogel_amsel.mp3")));
    }
}
