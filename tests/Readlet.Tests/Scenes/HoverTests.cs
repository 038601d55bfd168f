/*
 * Moves the pointer over the shelf and over an open book, stepping the engine after each move, and
 * reads two results: the Hover object of the element under the pointer and OverClickable on the
 * engine's event system. The cover test builds its own cover from the shelf's template, so it
 * needs no catalogue; the second test opens a local book to get list entries and page buttons.
 */
using System.Numerics;
using LUMO.Readlet;
using Platform.Hosting;
using Platform.UI;
using Readlet.Tests.BookView;

namespace Readlet.Tests.Scenes;

/// <summary>The desktop's hover: a look on what the mouse is over and the hand pointer where a click works.</summary>
public sealed class HoverTests
{
    [Fact]
    public void A_cover_under_the_mouse_gets_its_frame_and_the_hand_pointer_and_loses_both_when_left()
    {
        using var main = new MainSceneHarness(1280, 800);
        var template = main.Find("Shelf").GetComponent<PanelShelfController>()!.coverSelectorTemplate!;
        var cover = template.Instantiate<CoverSelector>(main.Find("ShelfScroll").Find("Content")!)!;
        main.Host.Step();
        var frame = cover.Owner.Find("Hover")!;
        var events = main.Host.Engine.Events;

        main.Host.MovePointer(HeadlessHost.CenterOf(cover.cover!.Owner));
        main.Host.Step();
        Assert.True(frame.ActiveSelf);
        Assert.True(events.OverClickable);

        // StatusLabel serves as a spot that is neither the cover nor clickable, so both signs have
        // to go.
        main.Host.MovePointer(HeadlessHost.CenterOf(main.Find("StatusLabel")));
        main.Host.Step();
        Assert.False(frame.ActiveSelf);
        Assert.False(events.OverClickable);
    }

    [Fact]
    public void Header_buttons_and_list_entries_take_the_hover_but_a_switched_off_page_button_gives_no_hand()
    {
        using var book = new LocalBook(LocalBook.Birds(), 1280, 800);
        book.Open();
        book.Host.Step(5);
        var events = book.Host.Engine.Events;

        book.Host.MovePointer(HeadlessHost.CenterOf(book.Main.Find("ButtonInfo")));
        book.Host.Step();
        Assert.True(book.Main.Find("ButtonInfo").Find("Hover")!.ActiveSelf);
        Assert.True(events.OverClickable);

        var entry = book.Entry(0);
        book.Host.MovePointer(HeadlessHost.CenterOf(entry.Owner.Find("Background")!));
        book.Host.Step();
        Assert.True(entry.Owner.Find("Hover")!.ActiveSelf);
        Assert.False(book.Main.Find("ButtonInfo").Find("Hover")!.ActiveSelf);
        Assert.True(events.OverClickable);

        var previous = book.Preview.buttonPrevious!;
        Assert.False(previous.Interactable);
        book.Host.MovePointer(HeadlessHost.CenterOf(previous.Owner));
        book.Host.Step();
        // The button is still the hovered object, so the missing hand comes from its being
        // switched off and not from a pointer that missed it.
        Assert.Same(previous, events.Hovered);
        Assert.False(events.OverClickable);

        var next = book.Preview.buttonNext!;
        book.Host.MovePointer(HeadlessHost.CenterOf(next.Owner));
        book.Host.Step(2);
        Assert.True(events.OverClickable);
        // Only a departure from the normal colour is asked for, not a particular tint.
        Assert.NotEqual(next.NormalColor, ((Image)next.TargetGraphic!).Color);
    }
}
