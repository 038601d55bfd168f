/*
 * Drives the event system with taps, drags and wheel turns on a headless 540 × 960 host and checks
 * which objects hear which events, and in what order. Each test builds its own tree under the
 * canvas made in the constructor and attaches recorders through Handler, which points them all to
 * one shared journal. The host turns queued input into events when it steps, so the journal is
 * read only after the gesture has been stepped through. Tests that only ask what lies under a
 * point call Raycast directly and leave the journal alone.
 */
using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.Layout;
using Platform.UI;

namespace Platform.Tests.Input;

public sealed class EventSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly SceneObject _canvas;
    private readonly List<string> _journal = new();

    public EventSystemTests() => _canvas = UiTree.Canvas(_host);

    public void Dispose() => _host.Dispose();

    private T Handler<T>(SceneObject obj) where T : Component, new()
    {
        var handler = obj.AddComponent<T>();
        // The recorder types have no common base that declares Journal, so each one needs its own
        // case. A recorder type without a case would go on writing to its private list, and its
        // events would be missing from _journal.
        switch (handler)
        {
            case PointerRecorder r: r.Journal = _journal; break;
            case ClickRecorder r: r.Journal = _journal; break;
            case BareDragRecorder r: r.Journal = _journal; break;
            case HandingOnRecorder r: r.Journal = _journal; break;
        }
        return handler;
    }

    private SceneObject Target(SceneObject parent, string name, float x, float y, float w, float h) =>
        UiTree.Image(parent, name, x, y, w, h).Owner;

    [Fact]
    public void The_top_most_graphic_takes_the_pointer()
    {
        var back = Target(_canvas, "Back", 0, 0, 200, 200);
        var front = Target(_canvas, "Front", 50, 50, 200, 200);
        Handler<ClickRecorder>(back);
        Handler<ClickRecorder>(front);
        // The higher sorting order puts this whole canvas above the first one, but its image only
        // covers the corner up to (60, 60).
        var overlayCanvas = UiTree.Canvas(_host, "Overlay", sortingOrder: 5);
        var overlay = Target(overlayCanvas, "Overlay", 0, 0, 60, 60);
        Handler<ClickRecorder>(overlay);

        // The point (100, 100) lies in Back and Front, and the later sibling wins; (20, 20) lies
        // in Back and in the overlay; (20, 150) lies in Back alone, because Front starts at 50.
        _host.Tap(new Vector2(100, 100));
        _host.Tap(new Vector2(20, 20));
        _host.Tap(new Vector2(20, 150));
        // As first sibling, Front now lies below Back, so the same point that hit Front before
        // must hit Back.
        front.SetAsFirstSibling();
        _host.Tap(new Vector2(100, 100));

        Assert.Equal(["Front.Down", "Front.Up", "Front.Click", "Overlay.Down", "Overlay.Up", "Overlay.Click",
                      "Back.Down", "Back.Up", "Back.Click", "Back.Down", "Back.Up", "Back.Click"], _journal);
    }

    [Fact]
    public void Graphics_that_cannot_be_hit_let_the_pointer_through()
    {
        var back = Target(_canvas, "Back", 0, 0, 300, 300);
        Handler<ClickRecorder>(back);
        // This image and the three objects after it are later siblings of Back and cover it
        // completely. Each is passed over for a different reason: no raycast target, disabled
        // component, inactive object, or a label, which is no target even with a text.
        var noTarget = UiTree.Image(_canvas, "NoTarget", 0, 0, 300, 300);
        noTarget.RaycastTarget = false;
        var disabled = UiTree.Image(_canvas, "Disabled", 0, 0, 300, 300);
        disabled.Enabled = false;
        Target(_canvas, "Inactive", 0, 0, 300, 300).SetActive(false);
        var label = UiTree.Rect(_canvas, "Label", 0, 0, 300, 300).AddComponent<Label>();
        label.Text = "Überschrift";

        Assert.Same(back, _host.Engine.Events.Raycast(new Vector2(150, 150)));
        Assert.Null(_host.Engine.Events.Raycast(new Vector2(400, 400)));
    }

    [Fact]
    public void A_press_bubbles_to_the_nearest_handler_above_the_hit()
    {
        var outer = Target(_canvas, "Outer", 0, 0, 400, 400);
        Handler<ClickRecorder>(outer);
        // Inner is a plain rectangle with a handler but no image, so the hit itself lands on Icon.
        // Icon has no handler, and the search upwards stops at Inner; Outer hears nothing although
        // it handles the same events.
        var inner = UiTree.Rect(outer, "Inner", 0, 0, 200, 200);
        Handler<ClickRecorder>(inner);
        Target(inner, "Icon", 0, 0, 50, 50);

        _host.Tap(new Vector2(25, 25));

        Assert.Equal(["Inner.Down", "Inner.Up", "Inner.Click"], _journal);
    }

    [Fact]
    public void Release_goes_to_the_pressed_object_but_a_click_only_when_released_on_it()
    {
        var a = Target(_canvas, "A", 0, 0, 100, 100);
        var b = Target(_canvas, "B", 300, 0, 100, 100);
        Handler<ClickRecorder>(a);
        Handler<ClickRecorder>(b);

        // The step between press and release makes the system handle them in separate frames. The
        // release at (350, 50) lies on B, yet A gets the Up because it took the press; B gets
        // neither Up nor Click.
        _host.PointerDown(new Vector2(50, 50));
        _host.Step();
        // A far jump in one frame, with no drag receiver anywhere.
        _host.PointerUp(new Vector2(350, 50));
        _host.Step();

        Assert.Equal(["A.Down", "A.Up"], _journal);
    }

    [Fact]
    public void Press_and_release_within_one_frame_still_click()
    {
        var a = Target(_canvas, "A", 0, 0, 100, 100);
        Handler<ClickRecorder>(a);

        // Both inputs are queued before the single step, so the system must work through them in
        // order and not just look at the final pointer state, which is "up".
        _host.PointerDown(new Vector2(50, 50));
        _host.PointerUp(new Vector2(50, 50));
        _host.Step();

        Assert.Equal(["A.Down", "A.Up", "A.Click"], _journal);
    }

    [Theory]
    [InlineData(9f, false)]
    [InlineData(30f, true)]
    public void Travel_past_the_drag_threshold_makes_a_drag_and_spoils_the_click(float travel, bool drags)
    {
        var a = Target(_canvas, "A", 0, 0, 200, 200);
        Handler<PointerRecorder>(a);

        // A travel of 9 stays below the threshold and still clicks. A travel of 30 over three
        // frames gives one Drag per frame, the first right after BeginDrag, and at the end Up
        // comes before EndDrag with no Click.
        _host.Drag(new Vector2(50, 50), new Vector2(50 + travel, 50), frames: 3);

        var expected = drags
            ? new[] { "A.Down", "A.BeginDrag", "A.Drag", "A.Drag", "A.Drag", "A.Up", "A.EndDrag" }
            : new[] { "A.Down", "A.Up", "A.Click" };
        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void Drag_events_stay_with_the_receiver_of_the_drag_start()
    {
        var a = Target(_canvas, "A", 0, 0, 100, 100);
        var b = Target(_canvas, "B", 100, 0, 100, 100);
        Handler<PointerRecorder>(a);
        Handler<PointerRecorder>(b);

        // The pointer ends at (150, 50), well inside B. B must stay silent all the same, since the
        // receiver is chosen once, at the start of the drag.
        _host.Drag(new Vector2(50, 50), new Vector2(150, 50), frames: 4);

        Assert.DoesNotContain(_journal, e => e.StartsWith("B.", StringComparison.Ordinal));
        Assert.Equal("A.EndDrag", _journal[^1]);
    }

    [Fact]
    public void Begin_and_end_of_a_drag_go_to_the_object_that_drags_not_to_an_enclosing_one()
    {
        var outer = Target(_canvas, "Outer", 0, 0, 400, 400);
        Handler<PointerRecorder>(outer);
        var slider = Target(outer, "Inner", 0, 0, 200, 200);
        // Inner only implements the drag handler. Down and Up therefore bubble to Outer, while
        // BeginDrag and EndDrag are dropped and not bubbled: Outer must not believe that it is
        // being dragged.
        Handler<BareDragRecorder>(slider);

        _host.Drag(new Vector2(50, 50), new Vector2(150, 50), frames: 2);

        Assert.Equal(["Outer.Down", "Inner.Drag", "Inner.Drag", "Outer.Up"], _journal);
    }

    [Fact]
    public void A_drag_handed_on_at_its_start_continues_with_the_new_receiver_only()
    {
        var outer = Target(_canvas, "Outer", 0, 0, 400, 400);
        Handler<PointerRecorder>(outer);
        var inner = Target(outer, "Inner", 0, 0, 200, 200);
        // The recorder calls TransferDrag from inside its own BeginDrag, so Outer.BeginDrag
        // follows at once. All four Drag events and the EndDrag then go to Outer, and Inner gets
        // no EndDrag for the drag it gave away.
        Handler<HandingOnRecorder>(inner).HandTo = outer;

        _host.Drag(new Vector2(50, 50), new Vector2(50, 150), frames: 4);

        Assert.Equal(["Outer.Down", "Inner.BeginDrag", "Outer.BeginDrag", "Outer.Drag", "Outer.Drag", "Outer.Drag", "Outer.Drag",
                      "Outer.Up", "Outer.EndDrag"], _journal);
    }

    [Fact]
    public void Fade_groups_and_masks_decide_what_the_pointer_can_reach()
    {
        var back = Target(_canvas, "Back", 0, 0, 400, 400);
        Handler<ClickRecorder>(back);
        var group = UiTree.Rect(_canvas, "Group", 0, 0, 400, 400);
        var fade = group.AddComponent<FadeGroup>();
        var front = Target(group, "Front", 0, 0, 400, 400);
        Handler<ClickRecorder>(front);
        var masked = UiTree.Rect(_canvas, "Mask", 0, 0, 100, 100);
        masked.AddComponent<RectMask>();
        // The image reaches to 400 but its mask ends at 100. At (50, 50) it is the top-most hit;
        // at (200, 200) it is clipped away, and Front is next in line.
        var overflow = Target(masked, "Overflow", 0, 0, 400, 400);
        Handler<ClickRecorder>(overflow);

        var events = _host.Engine.Events;
        Assert.Same(overflow, events.Raycast(new Vector2(50, 50)));
        Assert.Same(front, events.Raycast(new Vector2(200, 200)));

        fade.BlocksRaycasts = false;
        Assert.Same(back, events.Raycast(new Vector2(200, 200)));
        // Alpha alone does not hide anything from the pointer.
        fade.BlocksRaycasts = true;
        fade.Alpha = 0;
        Assert.Same(front, events.Raycast(new Vector2(200, 200)));
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_under_the_pointer()
    {
        var list = Target(_canvas, "List", 0, 0, 200, 200);
        Handler<PointerRecorder>(list);
        var row = Target(list, "Row", 0, 0, 200, 50);
        Handler<ClickRecorder>(row);

        // The pointer is over Row, which takes clicks but no scrolling, so the wheel bubbles to
        // List. The second turn at (400, 400) is over no graphic and must leave no entry.
        _host.Scroll(new Vector2(100, 25), 2);
        _host.Scroll(new Vector2(400, 400), 1);

        Assert.Equal(["List.Scroll(2)"], _journal);
    }

    [Fact]
    public void A_receiver_that_is_disabled_during_the_press_gets_no_click()
    {
        var a = Target(_canvas, "A", 0, 0, 100, 100);
        var recorder = Handler<ClickRecorder>(a);

        _host.PointerDown(new Vector2(50, 50));
        _host.Step();
        // Disabling the recorder between the two steps takes away its Up as well as its Click. The
        // press itself must still end, which IsPointerDown shows.
        recorder.Enabled = false;
        _host.PointerUp(new Vector2(50, 50));
        _host.Step();

        Assert.Equal(["A.Down"], _journal);
        Assert.False(_host.Engine.Events.IsPointerDown);
    }
}
