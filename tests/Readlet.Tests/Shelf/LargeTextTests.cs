/*
 * Checks the text size keys, the storing of the size and the fit of the labels at 200 %. Chord
 * presses a key with Ctrl held, UiScaleController holds the chosen size, and the canvas scale
 * factor follows as the designed factor times that size. The fit tests enlarge the text first,
 * then open one screen after another and expect LabelFit to report no clipped label.
 */
using LUMO.Readlet;
using Platform.InputSystem;
using Platform.Layout;
using Platform.Storage;
using Readlet.Tests.BookView;
using Readlet.Tests.Scenes;

namespace Readlet.Tests.Shelf;

/// <summary>The reader's text size: Ctrl+Plus, Ctrl+Minus and Ctrl+0, kept across starts, with every screen whole at 200 %.</summary>
public sealed class LargeTextTests : ShelfOnServerTests
{
    /// <summary>
    /// Looked up on each use, because a restart builds a new main scene and a kept component would
    /// belong to the ended app.
    /// </summary>
    private UiScaleController Scale => _app.Main.Find("Canvas").GetComponent<UiScaleController>()!;
    private Canvas Canvas => _app.Main.Find("Canvas").GetComponent<Canvas>()!;

    /// <summary>
    /// Takes the host as a parameter because the book view test runs on a host other than the
    /// shelf's. Ctrl is held over all the presses, then released and followed by a frame, so that
    /// later keys count as plain ones.
    /// </summary>
    internal static void Chord(Platform.Hosting.HeadlessHost host, Key key, int times = 1)
    {
        host.Engine.Input.ReportKey(Key.Control, true);
        for (var i = 0; i < times; i++) host.PressKey(key);
        host.Engine.Input.ReportKey(Key.Control, false);
        host.Step();
    }

    [Fact]
    public void The_size_goes_up_and_down_in_steps_between_100_and_200_percent_and_is_kept_for_the_next_start()
    {
        var designed = Canvas.ScaleFactor;
        (Key Key, int Times, float Expected)[] steps = [(Key.Plus, 1, 1.25f), (Key.Plus, 5, 2f), (Key.Minus, 1, 1.75f), (Key.Digit0, 1, 1f), (Key.Minus, 1, 1f), (Key.Plus, 2, 1.5f)];
        // The sizes build on each other in steps of 0.25. Five more steps from 1.25 would give 2.5
        // but stop at 2, and Minus at 1 stays at 1.
        foreach (var (key, times, expected) in steps)
        {
            Chord(_app.Host, key, times);
            Assert.Equal(expected, Scale.Scale);
            Assert.Equal(designed * expected, Canvas.ScaleFactor, 3);
        }
        // Plus without Ctrl is no size key.
        _app.Host.PressKey(Key.Plus);
        Assert.Equal(1.5f, Scale.Scale);
        // The replacement makes the check hold whether or not the file has a space after the
        // colon.
        Assert.Contains("\"uiScale\": 1.5", File.ReadAllText(Path.Combine(Prefs.FolderPath, Prefs.FileName)).Replace(":1.5", ": 1.5"));

        _app.Restart();
        _app.WaitForShelf();
        Assert.Equal(1.5f, Scale.Scale);
        Assert.Equal(designed * 1.5f, Canvas.ScaleFactor, 3);
    }

    [Fact]
    public void At_200_percent_in_a_phone_window_the_shelf_has_one_column_and_no_label_of_the_shelf_dialog_key_map_or_panels_is_cut_off()
    {
        Chord(_app.Host, Key.Plus, 4);
        _app.Host.Step(2);
        Assert.Equal(1, _app.Shelf.scrollViewContentHolder!.GetComponent<ShelfGrid>()!.Columns);
        Assert.Empty(LabelFit.Clipped(_app.Main.Scene, 540));

        // Each screen is closed before the next one opens, so each check sees a single dialog or
        // panel over the shelf.
        _app.Host.Tap(_app.Cover(1001).cover!.Owner);
        _app.Main.StepPastFade();
        Assert.Empty(LabelFit.Clipped(_app.Main.Scene, 540));
        _app.Host.PressKey(Key.Escape);
        _app.Main.StepPastFade();

        _app.Host.PressKey(Key.F1);
        _app.Main.StepPastFade();
        Assert.Empty(LabelFit.Clipped(_app.Main.Scene, 540));
        _app.Host.PressKey(Key.Escape);
        _app.Main.StepPastFade();

        _app.Host.Tap(_app.Main.Find("ButtonInfo"));
        _app.Main.StepPastFade();
        Assert.Empty(LabelFit.Clipped(_app.Main.Scene, 540));
        _app.Host.PressKey(Key.Escape);
        _app.Main.StepPastFade();

        _app.Host.PressKey(Key.Tab);
        _app.Host.PressKey(Key.Tab);
        _app.Host.PressKey(Key.I);
        _app.Main.StepPastFade();
        Assert.True(_app.Main.Find("PanelBookAbout").GetComponent<PanelBookAboutController>()!.IsOpen);
        Assert.Empty(LabelFit.Clipped(_app.Main.Scene, 540));
    }

    [Fact]
    public void At_200_percent_the_book_view_rows_grow_and_no_label_is_cut_off()
    {
        using var book = new LocalBook(LocalBook.Birds());
        book.Open("Stachelfein und der Herbstwind");
        book.Host.Step(5);
        // Measured before the size changes, as the base for the doubled height below.
        var rowHeight = book.Entry(0).Owner.Transform.WorldRect.height;
        Chord(book.Host, Key.Plus, 4);
        book.Host.Step(5);
        Assert.Equal(rowHeight * 2, book.Entry(0).Owner.Transform.WorldRect.height, 1);
        Assert.Empty(LabelFit.Clipped(book.Main.Scene, 540));
    }
}
