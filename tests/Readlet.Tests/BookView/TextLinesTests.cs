/*
 * Opens book 1004 in a harness and follows one entry while it plays, checking that the marked line
 * changes with the voice. The harness is opened and closed asynchronously around the test. The
 * lines themselves, with their start times, come from the view, while LinesOf finds the component
 * that shows them under an entry's progress bar. All times are read from the entry's audio output,
 * so the comparison does not depend on how long loading took.
 */
using LUMO.Readlet;
using State = LUMO.Readlet.ButtonContentMedia.State;

namespace Readlet.Tests.BookView;

/// <summary>The poems book downloaded from the real server: its entries' lines follow the voice, and a click on a line goes there.</summary>
public sealed class TextLinesTests : IAsyncLifetime
{
    private BookViewHarness _book = null!;

    public async Task InitializeAsync() => _book = await BookViewHarness.OpenAsync(1004);

    public async Task DisposeAsync() => await _book.DisposeAsync();

    /// <summary>
    /// Works only for an entry that already has a progress bar with the lines object below it;
    /// otherwise the test fails here with a null reference.
    /// </summary>
    private static EntryTextLines LinesOf(ButtonContentAudio entry) =>
        entry.mediaPlayerProgressBar!.Owner.Find(ContentViewController.TextLinesObjectName)!.GetComponent<EntryTextLines>()!;

    [Fact]
    public void The_spoken_line_shows_under_the_entry_in_step_with_the_voice_and_a_click_on_a_line_goes_there()
    {
        var entry = _book.Entry(0);
        _book.Tap(entry);
        _book.WaitForPlaying(entry);
        _book.Host.Step();
        var lines = _book.View.TextLinesOfCurrentEntry;
        var view = LinesOf(entry);
        Assert.Equal(4, lines.Count);
        Assert.Equal(4, view.Count);
        Assert.Equal("Die Sonne weckt das erste Grün,", view.TextOf(0));
        Assert.True(view.Owner.ActiveInHierarchy);
        Assert.True(entry.Transform.rect.height > entry.standardHeight + 64 + 4 * 28, "the entry grew by its lines");

        // Step by small steps and note where the shown line changes: at each line's start.
        var output = entry.soundObject!.audioSource!;
        // Each element holds the output time, the shown text and the marked row at the same step,
        // so text and mark are checked together.
        var changes = new List<(float Time, string Line, int Marked)>();
        var shown = _book.View.CurrentTextLine;
        changes.Add((output.time, shown, view.CurrentIndex));
        // Stops shortly after the third line has begun. The limit of ten changes ends the loop if
        // the shown line flickers.
        while (output.time < lines[2].startTime + 0.2f && changes.Count < 10)
        {
            _book.Host.StepSeconds(0.02f);
            if (_book.View.CurrentTextLine == shown) continue;
            shown = _book.View.CurrentTextLine;
            changes.Add((output.time, shown, view.CurrentIndex));
        }
        Assert.Equal([lines[0].text, lines[1].text, lines[2].text], changes.Select(c => c.Line));
        Assert.Equal([0, 1, 2], changes.Select(c => c.Marked));
        // The first element is only the state at the beginning, so timing is checked from the
        // second on. The tolerance of 0.1 seconds is five steps of 0.02.
        Assert.InRange(changes[1].Time, lines[1].startTime, lines[1].startTime + 0.1f);
        Assert.InRange(changes[2].Time, lines[2].startTime, lines[2].startTime + 0.1f);

        // The third line is being spoken at this point, so a click on the second has to move the
        // playback backwards without stopping it.
        _book.Host.Tap(view.Rows[1].Owner);
        _book.Host.Step();
        Assert.Equal(State.Playing, entry.GetState());
        Assert.InRange(output.time, lines[1].startTime, lines[1].startTime + 0.1f);
        Assert.Equal(lines[1].text, _book.View.CurrentTextLine);
        Assert.Equal(1, view.CurrentIndex);

        // The next entry takes the lines with it; the first one shrinks back.
        var second = _book.Entry(1);
        _book.Tap(second);
        _book.WaitForPlaying(second);
        _book.Host.Step();
        Assert.Equal(0, view.Count);
        Assert.Equal(entry.standardHeight, entry.Transform.rect.height);
        Assert.Equal("Der Himmel blau,", LinesOf(second).TextOf(0));
    }
}
