/*
 * Drives the page preview against a local book of four pages with four entries each, so button
 * indexes 0, 4, 8 and 12 are the first entries of V01 to V04. The constructor builds and opens
 * that book anew for each test. The tests send input through the host or call the preview
 * directly, step the frames a reveal or a scroll needs, and then compare the picture with the
 * list's offset. The two steer each other: a page chosen in the preview scrolls the list, and a
 * list at rest turns the preview to the page at its top.
 */
using System.Numerics;
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Platform.Imaging;
using Platform.InputSystem;
using Platform.Spatial;
using State = LUMO.Readlet.ButtonContentMedia.State;

namespace Readlet.Tests.BookView;

/// <summary>The page preview behind the list: following the list at rest, leafing by buttons, swipes and keys, and the reveal.</summary>
public sealed class PagePreviewTests : IDisposable
{
    private readonly LocalBook _book;

    public PagePreviewTests()
    {
        // Four bird pages of four entries each: the list is several windows long.
        (string, string)[] Entries(string file) => Enumerable.Range(1, 4).Select(i => ($"{file} {i}", file + ".mp3")).ToArray();
        _book = new LocalBook(LocalBook.Description(
            ("Am Futterhaus", [("V01", Entries("vogel_amsel")), ("V02", Entries("vogel_kohlmeise"))]),
            ("In Hecke und Baum", [("V03", Entries("vogel_buchfink")), ("V04", Entries("vogel_spatz"))])));
        _book.Open();
    }

    public void Dispose() => _book.Dispose();

    private PanelBookViewController Preview => _book.Preview;
    private HeadlessHost Host => _book.Host;
    /// <summary>
    /// Grows as the list scrolls down. GetYPositionOfButtonContentInScrollView counts the other
    /// way, so the tests negate its result before comparing the two.
    /// </summary>
    private float Offset => _book.Content.AnchoredPosition.Y;
    /// <summary>
    /// Gives an empty name while no sprite is set, so a comparison then fails on the names and not
    /// on a null.
    /// </summary>
    private string ShownPicture => Preview.previewImage!.Sprite?.texture.name ?? "";
    private SceneObject Viewport => _book.View.scrollRect!.Owner;

    /// <summary>
    /// Moves the pointer from the viewport's centre by dy in ten equal parts with a frame after
    /// each, so the list sees a drag and not a jump: 700 gives 70 per frame. With release false the
    /// pointer stays down, and the caller has to lift it at the same end point, the centre plus dy.
    /// </summary>
    private void DragList(float dy, bool release = true)
    {
        var from = HeadlessHost.CenterOf(Viewport);
        Host.PointerDown(from);
        Host.Step();
        for (var i = 1; i <= 10; i++)
        {
            Host.MovePointer(from + new Vector2(0, dy * i / 10));
            Host.Step();
        }
        if (!release) return;
        Host.PointerUp(from + new Vector2(0, dy));
        Host.Step();
    }

    [Fact]
    public void A_new_book_shows_its_first_page_and_only_the_next_button_can_be_pressed()
    {
        Assert.Equal("pagePreview_V01", ShownPicture);
        Assert.False(Preview.buttonPrevious!.Interactable);
        Assert.True(Preview.buttonNext!.Interactable);
    }

    /// <summary>
    /// Take cuts the list to the first pages. One page leaves nothing to leaf to, while two leave a
    /// single step forward from the first.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void With_one_page_neither_button_can_be_pressed_with_two_the_next_one_can(int pages, bool next)
    {
        Preview.SetUp(new List<string> { "V01", "V02" }.Take(pages).ToList(), LocalBook.Id);
        Assert.False(Preview.buttonPrevious!.Interactable);
        Assert.Equal(next, Preview.buttonNext!.Interactable);
    }

    /// <summary>
    /// The sign of the mask's offset tells the side: V01 to V03 must give a value from 1 to the
    /// mask's width, and the way back to V01 one from -1 to minus the width. Both ranges leave out
    /// 0, and the three frames after each tap have to catch the reveal while it is still moving.
    /// </summary>
    [Fact]
    public void An_entry_of_a_later_page_reveals_that_page_from_the_right_and_an_earlier_one_from_the_left()
    {
        var mask = Preview.newPageMaskRect!;
        var width = mask.rect.width;
        _book.Tap(_book.Buttons[8]); // the first entry of V03
        Host.Step(3);
        Assert.True(mask.AnchoredPosition.X >= 1 && mask.AnchoredPosition.X <= width,
            $"mask at {mask.AnchoredPosition.X} of {width}, page {Preview.currentSetID}, reveal {Preview.showNextPageAnimation?.Elapsed}");
        Host.StepSeconds(0.35f);
        Assert.Equal("pagePreview_V03", ShownPicture);
        Assert.False(Preview.previewImageNewPage!.Owner.ActiveSelf);
        // Its sound starts on its own time and scrolls the list to it: wait for that first.
        _book.WaitForPlaying(_book.Entry(8));

        _book.Tap(_book.Buttons[0]);
        Host.Step(3);
        Assert.True(mask.AnchoredPosition.X <= -1 && mask.AnchoredPosition.X >= -width,
            $"mask at {mask.AnchoredPosition.X} of {width}, page {Preview.currentSetID}, reveal {Preview.showNextPageAnimation?.Elapsed}");
        Host.StepSeconds(0.35f);
        Assert.Equal("pagePreview_V01", ShownPicture);
    }

    /// <summary>
    /// The indexes are the first entries of V02, V03, V04, V01 and V04 again, so pages change in
    /// both directions. A texture seen in either image stays in the list after it is replaced,
    /// because its isDestroyed flag can only be counted later if the test still holds it.
    /// </summary>
    [Fact]
    public void At_most_two_page_pictures_are_alive_while_pages_change()
    {
        var textures = new List<Platform.Imaging.Texture2D>();
        foreach (var index in new[] { 4, 8, 12, 0, 12 })
        {
            _book.View.ScrollToButtonContent(_book.Buttons[index], true);
            Host.StepSeconds(0.45f);
            Host.Tap(_book.Buttons[index].Owner);
            Host.Step(2);
            foreach (var image in new[] { Preview.previewImage!, Preview.previewImageNewPage! })
                if (image.Sprite?.texture is { } t && !textures.Contains(t)) textures.Add(t);
            // Two frames after the tap the reveal is still running, so the old and the new picture
            // may both be alive. The wait below lets it end, which is why a single one may be left
            // after the loop.
            Assert.InRange(textures.Count(t => !t.isDestroyed), 1, 2);
            Host.StepSeconds(0.35f);
        }
        Assert.Single(textures, t => !t.isDestroyed);
    }

    [Fact]
    public void The_preview_follows_the_list_once_it_rests_and_the_finger_is_up()
    {
        DragList(700, release: false);
        Host.StepSeconds(0.5f);
        Assert.Equal("pagePreview_V01", ShownPicture);
        // Lifted where the held drag ended, so the release adds no movement of its own.
        Host.PointerUp(HeadlessHost.CenterOf(Viewport) + new Vector2(0, 700));
        Host.StepSeconds(2f);

        // The first entry whose top edge lies below the window's top. An entry cut off by that
        // edge does not count, so its page is passed over if the next entry belongs to another
        // one.
        var top = _book.Buttons.First(b => Offset < -ContentViewController.GetYPositionOfButtonContentInScrollView(b));
        Assert.NotEqual("V01", top.GetDataSetId());
        Assert.Equal("pagePreview_" + top.GetDataSetId(), ShownPicture);
    }

    /// <summary>
    /// The same drag and the same rest turn the page when the drawer is closed, so the unchanged
    /// picture here comes from the open drawer.
    /// </summary>
    [Fact]
    public void A_drag_with_the_drawer_open_leaves_the_preview_as_it_is()
    {
        _book.View.contentListController!.OpenImmediatly();
        Host.Step();
        Assert.False(Preview.Owner.ActiveSelf, "the open drawer covers the preview");
        DragList(700);
        Host.StepSeconds(2f);
        Assert.Equal("pagePreview_V01", ShownPicture);
    }

    [Fact]
    public void Choosing_the_next_page_stops_the_entry_and_puts_that_page_first_in_the_window()
    {
        var entry = _book.Entry(0);
        _book.Tap(entry);
        Host.Tap(Preview.buttonNext!.Owner);
        Assert.Equal(State.Stop, entry.GetState());
        Assert.Null(_book.View.currentButtonContent);
        Host.StepSeconds(0.5f);
        // Buttons[4] is the first entry of V02, and its negated position is the offset that puts
        // its top at the window's top. The comparison is to one decimal place.
        Assert.Equal(-ContentViewController.GetYPositionOfButtonContentInScrollView(_book.Buttons[4]), Offset, 1);
        Assert.Equal("V02", Preview.lastLockedSetID);

        // The last page cannot reach the window's top: the list goes as far down as it can.
        Host.Tap(Preview.buttonNext.Owner);
        // Lets the change to V03 finish before the tap that leads on to V04.
        Host.StepSeconds(0.4f);
        Host.Tap(Preview.buttonNext.Owner);
        Host.StepSeconds(0.5f);
        var max = _book.Content.rect.height - _book.View.scrollRect!.ViewRect.rect.height;
        Assert.Equal(max, Offset, 1);
        Assert.False(Preview.buttonNext.Interactable);
    }

    [Fact]
    public void Leafing_back_to_the_page_reported_last_reports_nothing()
    {
        var reported = new List<string>();
        var view = Preview.onSelectContentDataSet;
        // Wraps the handler and still calls it, so the ids are recorded while the list goes on
        // following each report.
        Preview.onSelectContentDataSet = id => { reported.Add(id); view?.Invoke(id); };
        Preview.GoToNextSetID();
        Preview.GoToNextSetID();
        Host.StepSeconds(0.5f);
        // The list moved the preview back to page 2 without a report.
        Preview.ShowContentDataSet("V02", animated: false);
        // The preview stands on V02, but V03 was the last page reported. This step to V03
        // therefore changes the page and adds no third id to the list.
        Preview.GoToNextSetID();
        Assert.Equal(["V02", "V03"], reported);
        Assert.Equal("V03", Preview.currentSetID);
    }

    [Fact]
    public void Swiping_the_picture_leafs_and_the_list_follows()
    {
        var picture = Preview.Owner.Find("PictureArea")!;
        var centre = HeadlessHost.CenterOf(picture);
        Host.Drag(centre, centre + new Vector2(150, 0), frames: 4); // to the right on the first page: nothing
        Assert.Equal(0, Preview.currentSetIDIndex);
        // A swipe to the left leafs forward, and the list then scrolls to Buttons[4], the first
        // entry of V02.
        Host.Drag(centre, centre - new Vector2(150, 0), frames: 4);
        Host.StepSeconds(0.5f);
        Assert.Equal(1, Preview.currentSetIDIndex);
        Assert.Equal(-ContentViewController.GetYPositionOfButtonContentInScrollView(_book.Buttons[4]), Offset, 1);
    }

    [Fact]
    public void Keys_leaf_pages_scroll_the_list_and_play_or_pause_the_entry_in_the_window()
    {
        Host.PressKey(Key.Right);
        Host.StepSeconds(0.5f);
        Assert.Equal(1, Preview.currentSetIDIndex);
        Host.PressKey(Key.Left);
        Host.StepSeconds(0.5f);
        Assert.Equal(0, Preview.currentSetIDIndex);
        Assert.Equal(-ContentViewController.GetYPositionOfButtonContentInScrollView(_book.Buttons[0]), Offset, 1);

        Host.PressKey(Key.PageDown);
        Assert.True(Offset > 300, "Page Down scrolled the list");
        Host.PressKey(Key.Up);
        // Read straight after the key. The half second that follows is for the preview to catch
        // up, and the page it shows is checked against the entry at the top for this offset.
        var afterUp = Offset;
        Host.StepSeconds(0.5f);
        var top = _book.Buttons.First(b => afterUp < -ContentViewController.GetYPositionOfButtonContentInScrollView(b));
        Assert.Equal(top.GetDataSetId(), Preview.currentSetID);

        // No entry has been tapped in this test, so Space has to choose one itself and set
        // currentButtonContent at once; otherwise the state check below would fail on a null.
        Host.PressKey(Key.Space);
        var current = (ButtonContentAudio)_book.View.currentButtonContent!;
        // The file streams in on its own thread: the entry is loading or already playing.
        Assert.Contains(current.GetState(), new[] { State.Loading, State.Playing });
    }
}
