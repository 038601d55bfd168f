/*
 * Drives the shelf with key presses and checks where the focus lands, what opens and what closes.
 * The tests begin on the filled shelf that the base class prepares, with nothing focused, so the
 * count given to TabRound decides which control the later keys act on: 1 is the app information
 * button, 2 to 5 are the covers, 6 to 9 their download buttons. Press sends keys through the
 * headless host, and FocusedName reads the outcome from the navigator on the canvas. Dialogs and
 * panels fade, so a test steps past the fade before it relies on the focus inside them.
 */
using LUMO.Readlet;
using Platform.Focus;
using Platform.InputSystem;
using Platform.Storage;
using Platform.UI;

namespace Readlet.Tests.Shelf;

/// <summary>The shelf, its dialogs and its panels by keyboard alone, against the real content server.</summary>
public sealed class KeyboardShelfTests : ShelfOnServerTests
{
    private FocusNavigator Navigator => _app.Main.Find("Canvas").GetComponent<FocusNavigator>()!;
    private string? FocusedName => Navigator.Focused?.AccessibleName;

    // A cover's name is its title on one line.
    private string Title(int issueId) => _app.Cover(issueId).GetTitle().Replace('\n', ' ');

    private void Press(Key key, int times = 1)
    {
        for (var i = 0; i < times; i++) _app.Host.PressKey(key);
    }

    /// <summary>
    /// Notes the focused name after each Tab, so the list has one entry per step, with "(none)"
    /// where nothing holds the focus. Many callers ignore the list and only want the focus moved:
    /// from a fresh shelf, TabRound(2) ends on book 1001.
    /// </summary>
    private List<string> TabRound(int steps, bool backwards = false)
    {
        var names = new List<string>();
        // Shift stays down around the whole loop. It has to be reported up again afterwards, or
        // the Tabs of later calls would run backwards too.
        if (backwards) _app.Host.Engine.Input.ReportKey(Key.Shift, true);
        for (var i = 0; i < steps; i++)
        {
            Press(Key.Tab);
            names.Add(FocusedName ?? "(none)");
        }
        if (backwards) _app.Host.Engine.Input.ReportKey(Key.Shift, false);
        // One more frame, so that the release of Shift is processed before the caller sends its
        // next key.
        _app.Host.Step();
        return names;
    }

    [Fact]
    public void Tab_goes_through_the_header_then_the_covers_in_shelf_order_then_their_buttons_and_shift_tab_goes_back()
    {
        var titles = ShelfHarness.SampleBooks.Select(Title).ToList();
        var download = KeyboardTexts.Get(KeyboardTexts.NameDownload);
        // Nine stops: the header button, four titles, four download buttons. No book is stored
        // yet, so a cover adds no other button to the round.
        List<string> expected = [KeyboardTexts.Get(KeyboardTexts.NameAppInfo), .. titles, download, download, download, download];

        Assert.Null(Navigator.Focused);
        Assert.Equal(expected, TabRound(expected.Count));
        Assert.True(Navigator.RingVisible);
        // Round the end to the start, and back again.
        Assert.Equal([expected[0]], TabRound(1));
        // The wrap left the focus on stop 0, so two steps back reach stops 8 and 7. Both carry the
        // download text.
        Assert.Equal([expected[^1], expected[^2]], TabRound(2, backwards: true));
    }

    [Fact]
    public void Arrows_move_on_the_grid_by_rows_and_columns_and_up_from_the_first_row_reaches_the_header()
    {
        // Two columns in the phone-shaped window: 1001 1002 / 1003 1004.
        TabRound(2);
        Assert.Equal(Title(1001), FocusedName);
        (Key Key, int Book)[] steps = [(Key.Right, 1002), (Key.Down, 1004), (Key.Left, 1003), (Key.Up, 1001), (Key.Left, 1001)];
        // Each step starts where the one before it ended: 1001, 1002, 1004, 1003, 1001. The last
        // Left is pressed in the first column and must leave the focus where it is.
        foreach (var (key, book) in steps)
        {
            Press(key);
            Assert.Equal(Title(book), FocusedName);
        }
        Press(Key.Up);
        Assert.Equal(KeyboardTexts.Get(KeyboardTexts.NameAppInfo), FocusedName);
    }

    [Fact]
    public void By_keyboard_alone_a_book_is_downloaded_opened_closed_described_and_deleted()
    {
        // Three Tabs pass the header and 1001 and stop on 1002.
        TabRound(3);
        var cover = _app.Cover(1002);
        Assert.Equal(Title(cover.IssueId), FocusedName);

        Press(Key.Enter);
        Assert.True(FeedbackController.IsOpen);
        _app.Main.StepPastFade();
        // The question opens with the focus on its confirm button, so the next Enter means yes.
        Assert.Equal(FeedbackController.instance!.buttonConfirmGO, Navigator.Focused?.Owner);
        Press(Key.Enter);
        Assert.Equal(CoverSelector.State.Downloading, cover.CurrentState);
        // The server answers on its own threads, so this wait runs in real time and not over a
        // fixed number of frames.
        Assert.True(_app.StepInRealTimeUntil(() => cover.CurrentState == CoverSelector.State.LocalAvailable));
        _app.Main.StepPastFade();
        // The dialog gave the focus back to the cover that asked.
        Assert.Equal(Title(cover.IssueId), FocusedName);

        var view = _app.Main.Find("ContentView").GetComponent<ContentViewController>()!;
        // The same key that asked for the download now opens the book, because the cover's state
        // is LocalAvailable.
        Press(Key.Enter);
        Assert.True(view.IsOpen);
        _app.Main.StepPastFade();
        Press(Key.Escape);
        _app.Main.StepPastFade();
        Assert.False(view.IsOpen);
        Assert.Equal(Title(cover.IssueId), FocusedName);

        Press(Key.I);
        var details = _app.Main.Find("PanelBookAbout").GetComponent<PanelBookAboutController>()!;
        Assert.True(details.IsOpen);
        _app.Main.StepPastFade();
        Press(Key.Escape);
        _app.Main.StepPastFade();

        Press(Key.Delete);
        Assert.True(FeedbackController.IsOpen);
        Assert.Equal(Language.GetText("confirmRemove"), _app.DialogMessage);
        _app.Main.StepPastFade();
        Press(Key.Enter);
        _app.Main.StepPastFade();
        // Deleting returns the cover to the state it had before the download, so the book can be
        // fetched again.
        Assert.Equal(CoverSelector.State.DownloadAvailable, cover.CurrentState);
    }

    [Fact]
    public void In_a_dialog_tab_reaches_the_no_button_and_delete_asks_nothing_for_a_book_not_on_the_device()
    {
        TabRound(2);
        Press(Key.Delete);
        Assert.False(FeedbackController.IsOpen);

        Press(Key.Space);
        Assert.True(FeedbackController.IsOpen);
        _app.Main.StepPastFade();
        // The dialog starts on yes, so the first Tab gives no and the second comes round to yes.
        // The covers behind the dialog are not part of the round.
        Assert.Equal([Language.GetText("no")!, Language.GetText("yes")!], TabRound(2));
        // A third Tab stands on no again. Enter there declines, and the book stays
        // DownloadAvailable.
        TabRound(1);
        Press(Key.Enter);
        _app.Main.StepPastFade();
        Assert.False(FeedbackController.IsOpen);
        Assert.Equal(CoverSelector.State.DownloadAvailable, _app.Cover(1001).CurrentState);
    }

    [Fact]
    public void A_focused_button_that_goes_away_hands_the_focus_to_its_cover()
    {
        var cover = _app.Cover(1001);
        // The header, four covers, then the first cover's download button.
        TabRound(6);
        Assert.Same(cover.buttonDownloadGO, Navigator.Focused?.Owner);
        // The first Enter presses the download button and opens the question, the second one
        // confirms it.
        Press(Key.Enter);
        _app.Main.StepPastFade();
        Press(Key.Enter);
        Assert.Equal(CoverSelector.State.Downloading, cover.CurrentState);
        _app.Main.StepPastFade();
        // The dialog cannot give the focus back to the download button, which has gone now that
        // the download runs. Without the hand-over to the cover, a keyboard reader would lose
        // their place.
        Assert.Same(cover.cover!.Owner, Navigator.Focused?.Owner);
        // Lets the download end before the harness shuts down the app and the server.
        Assert.True(_app.StepInRealTimeUntil(() => cover.CurrentState == CoverSelector.State.LocalAvailable));
    }

    [Fact]
    public void In_the_app_information_the_keys_move_the_text_and_escape_closes_it()
    {
        // Four steps of 25 % bring the text to 200 %, which gives Page Down a long text to move.
        LargeTextTests.Chord(_app.Host, Key.Plus, 4);
        TabRound(1);
        Press(Key.Enter);
        _app.Main.StepPastFade();
        var about = _app.Main.About;
        Assert.True(about.IsOpen);
        var content = about.scrollView!.Content!;
        Press(Key.PageDown);
        // The content's Y grows as the reader moves down the text, so above 0 means it has left
        // the top, and Up must make it smaller again.
        var paged = content.AnchoredPosition.Y;
        Assert.True(paged > 0, "Page Down did not move the text");
        Press(Key.Up);
        Assert.True(content.AnchoredPosition.Y < paged);
        Press(Key.Escape);
        _app.Main.StepPastFade();
        Assert.False(about.IsOpen);
    }

    [Fact]
    public void F1_and_question_mark_show_the_key_map_over_the_shelf_and_escape_closes_only_the_map()
    {
        var map = _app.Main.Find("PanelKeyMap").GetComponent<KeyMapPanelController>()!;
        Press(Key.F1);
        Assert.True(map.IsOpen);
        _app.Main.StepPastFade();
        var texts = _app.Host.Engine.DrawList.Texts().ToList();
        // A heading must match one drawn text exactly, so a heading that wrapped would fail here.
        // Only the descriptions are searched for in the joined text.
        foreach (var (heading, lines) in KeyboardTexts.KeyMapIds)
        {
            Assert.Contains(KeyboardTexts.Get(heading), texts);
            // A long line wraps: its drawn lines read as one text.
            foreach (var (_, does) in lines) Assert.Contains(KeyboardTexts.Get(does), string.Join(' ', texts));
        }
        // Tab does not wander to the shelf behind the map.
        TabRound(1);
        Assert.Null(Navigator.Focused);
        Press(Key.Escape);
        _app.Main.StepPastFade();
        Assert.False(map.IsOpen);

        // The question mark is typed as Shift and the slash key. F1 then closes the open map, so
        // that key works as a switch.
        _app.Host.Engine.Input.ReportKey(Key.Shift, true);
        Press(Key.Slash);
        _app.Host.Engine.Input.ReportKey(Key.Shift, false);
        Assert.True(map.IsOpen);
        Press(Key.F1);
        Assert.False(map.IsOpen);
    }

    /// <summary>
    /// Each row holds the id of a key label, the German label expected for it and the id of its
    /// description. The two ids must stand together under "keyMapBook", so moving an entry to
    /// another heading fails the test.
    /// </summary>
    [Theory]
    [InlineData("keyDigits", "0 bis 9", "keyDigitsDoes")]
    [InlineData("keyEnter", "Eingabe", "keyEnterNumberDoes")]
    [InlineData("keyBackspace", "Rücktaste", "keyBackspaceDoes")]
    [InlineData("keyEscape", "Esc", "keyEscapeNumberDoes")]
    [InlineData("keyExercise", "u", "keyExerciseDoes")]
    [InlineData("keyLoop", "a, b", "keyLoopDoes")]
    [InlineData("keySpeed", "[, ]", "keySpeedDoes")]
    public void The_key_map_lists_the_number_field_the_exercise_and_the_speed_keys_under_the_book(string keysId, string keys, string doesId)
    {
        var book = KeyboardTexts.KeyMapIds.Single(s => s.Heading == "keyMapBook").Lines;
        Assert.Contains((keysId, doesId), book);
        Assert.Equal(keys, KeyboardTexts.Get(keysId));
    }

    [Fact]
    public void The_ring_follows_the_keyboard_hides_for_the_mouse_and_names_the_control_after_a_rest()
    {
        TabRound(2);
        Assert.True(Navigator.RingVisible);
        Assert.False(Navigator.ShowsTooltip);
        // Right after the key press only the ring shows. The name must have appeared once the
        // focus has rested for 0.9 s.
        _app.Host.StepSeconds(0.9f);
        Assert.True(Navigator.ShowsTooltip);
        Assert.Contains(Title(1001), _app.Host.Engine.DrawList.Texts());

        // The pointer is put at one point and then at another, with a frame after each, so the
        // second frame sees a real movement.
        _app.Host.MovePointer(new System.Numerics.Vector2(10, 10));
        _app.Host.Step();
        _app.Host.MovePointer(new System.Numerics.Vector2(40, 40));
        _app.Host.Step();
        Assert.False(Navigator.RingVisible);
        TabRound(1);
        Assert.True(Navigator.RingVisible);
    }
}
