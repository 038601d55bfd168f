/*
 * Tests the update panel, the book details, the new-books hint, a pop-up menu and the spinning
 * wheel without a content server. Each test gets its own main scene from the harness, which is
 * disposed after it. The first three are found in the scene by name, while the menu and the wheel
 * are built on its canvas. Calls go to the components directly, and the host's frames, seconds and
 * taps move them on.
 */
using System.Numerics;
using LUMO.Readlet;
using LUMO.UI;
using Platform.Core;
using Platform.Layout;
using Readlet.Tests.Scenes;

namespace Readlet.Tests.Shelf;

/// <summary>The small panels around the shelf and the start scene's wheel, in the main scene as built.</summary>
public sealed class SidePanelsTests : IDisposable
{
    private readonly MainSceneHarness _main = new();

    [Fact]
    public void The_update_panel_names_the_file_on_its_way_and_close_reports_cancel_before_it_closes()
    {
        var panel = _main.Find("PanelUpdateCovers").GetComponent<PanelUpdateCoversController>()!;
        panel.SetFileProgress("3", "12");
        Assert.Equal("Lade Datei 3 von 12", panel.textFieldFileProgress!.Text);
        // Without a total the text is emptied, so that no half sentence shows.
        panel.SetFileProgress("3", null);
        Assert.Equal("", panel.textFieldFileProgress.Text);

        panel.panel!.OpenImmediatly();
        var openWhenCancelled = false;
        // The listener notes whether the panel is open at the moment of the event. The flag starts
        // as false, so an event that never comes fails the test as well.
        panel.buttonCancelClickEvent.AddListener(() => openWhenCancelled = panel.panel.IsOpen);
        panel.ClickButtonClose();
        Assert.True(openWhenCancelled);
        Assert.False(panel.panel.IsOpen);
    }

    [Fact]
    public void Book_details_show_without_backslashes_and_open_at_the_top()
    {
        var details = _main.Find("PanelBookAbout").GetComponent<PanelBookAboutController>()!;
        // In the running program this title reads Der \"Igel\" with its backslashes, and they must
        // be gone on screen. In the details, <br> becomes a line break.
        details.SetTitle("Der \\\"Igel\\\"");
        details.SetBookDetails("Zeile eins<br>Zeile \\zwei");
        details.Open();
        _main.StepPastFade();

        Assert.Equal("Der \"Igel\"", details.textFieldTitle!.Text);
        Assert.Equal("Zeile eins\nZeile zwei", details.textFieldDetails!.Text);
        Assert.Equal(0f, details.scrollView!.Content!.AnchoredPosition.Y, 1);
        // The text box must be at least as tall as its text needs, or the end could not be read by
        // scrolling.
        Assert.True(details.textFieldDetails.Transform.rect.height >= details.textFieldDetails.PreferredHeight);
    }

    [Fact]
    public void The_hint_hides_at_once_or_after_its_move()
    {
        var hint = _main.Find("HintNewBooks").GetComponent<HintNewBooksController>()!;
        hint.Show(true);
        Assert.Equal(hint.shownPosition, hint.Transform.AnchoredPosition.Y);
        // With false the hint slides away first: it is still active after 0.2 s and inactive by
        // 0.5 s. With true, below, it is gone and in its hidden position without a single frame.
        hint.Hide(false);
        _main.Host.StepSeconds(0.2f);
        Assert.True(hint.Owner.ActiveSelf);
        _main.Host.StepSeconds(0.3f);
        Assert.False(hint.Owner.ActiveSelf);

        hint.Show(true);
        hint.Hide(true);
        Assert.False(hint.Owner.ActiveSelf);
        Assert.Equal(hint.hiddenPosition, hint.Transform.AnchoredPosition.Y);
    }

    [Fact]
    public void A_pop_up_menu_stays_for_presses_on_itself_and_closes_at_the_first_press_outside()
    {
        var menuObj = UiFactory.Create("Menu", _main.Find("Canvas"));
        UiFactory.At(menuObj, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        UiFactory.AddImage(menuObj, Color.white);
        var menu = menuObj.AddComponent<ButtonIssueMenu>();
        _main.Host.Step();
        menu.OpenImmediatly();
        menu.Open();

        _main.Host.Tap(menuObj);
        Assert.True(menu.IsOpen);
        // The press on the menu leaves it open with the outside check on. Closing must turn that
        // check off again.
        Assert.True(menu.checkTapOutSideAllowed);
        _main.Host.Tap(new Vector2(10, 10));
        Assert.False(menu.IsOpen);
        Assert.False(menu.checkTapOutSideAllowed);
    }

    [Fact]
    public void The_wheel_turns_clockwise_in_whole_steps_and_wraps()
    {
        var wheelObj = UiFactory.Create("Wheel", _main.Find("Canvas"));
        var wheel = wheelObj.AddComponent<SpinningWheel>();
        wheel.spin = true;
        var shown = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            _main.Host.Step();
            shown.Add(wheel.ShownAngle);
        }
        // The wheel stands still for two frames and jumps 30 degrees on each third one.
        Assert.Equal([0, 0, 30, 30, 30, 60], shown);
        // Clockwise is a negative rotation, so a shown angle of 60 is drawn as -60.
        Assert.Equal(-60f, wheel.Transform.Rotation);
        // With the six frames above this makes 36, which at 30 degrees per three frames comes to
        // 360, enough to need the wrap.
        _main.Host.Step(30);
        Assert.InRange(wheel.currentAngle, 0, 359);
    }

    public void Dispose() => _main.Dispose();
}
