/*
 * Checks a vertical scroll view with pointer drags, flings and the wheel. The constructor hangs a
 * 1000 high list in a 400 high viewport, which leaves 600 units to scroll: content Y runs from 0
 * at the top to 600 at the bottom, while the normalized position runs from 1 to 0. Tests send
 * input through the headless host, step frames and read the content's anchored Y. Those that need
 * exact distances switch inertia off first, because gliding after the release would add to them.
 */
using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class ScrollViewTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly ScrollView _view;
    private readonly RectTransform _content;
    /// <summary>
    /// The centre of the viewport, which spans x 70 to 470 and y 200 to 600.
    /// </summary>
    private static readonly Vector2 Middle = new(270, 400);

    public ScrollViewTests()
    {
        var canvas = UiTree.Canvas(_host);
        // A 400 × 400 viewport (y 200 to 600) over a 1000 high list hung from its top.
        var viewport = UiTree.Image(canvas, "Viewport", 70, 200, 400, 400).Owner;
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content");
        var t = content.Transform;
        // Anchored to the viewport's full top edge with the pivot at the top: the width follows
        // the viewport, the height is the 1000 set below, and an anchored Y of 0 shows the start
        // of the list.
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = Vector2.One;
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(0, 1000);
        content.SetParent(viewport);
        _content = t;
        _view = viewport.AddComponent<ScrollView>();
        _view.Content = _content;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Grows as the list moves up, that is, as later rows come into view.
    /// </summary>
    private float ContentY => _content.AnchoredPosition.Y;

    /// <summary>Presses, moves by whole steps past the threshold, releases; no frame without motion.</summary>
    private void Fling(Vector2 from, Vector2 by, int frames)
    {
        _host.PointerDown(from);
        _host.Step();
        for (var i = 1; i <= frames; i++)
        {
            // Equal steps measured from the start: 120 over 6 frames moves 20 a frame and ends
            // exactly at the release point.
            _host.MovePointer(from + by * i / frames);
            _host.Step();
        }
        _host.PointerUp(from + by);
        _host.Step();
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_once_the_threshold_is_passed()
    {
        _view.Inertia = false;
        var values = new List<Vector2>();
        _view.OnValueChanged.AddListener(values.Add);
        Assert.Equal(1f, _view.VerticalNormalizedPosition, 4);

        // The first 20 units start the drag; the 100 after them move the list.
        Fling(Middle, new Vector2(0, 120), frames: 6);

        Assert.Equal(100, ContentY, 2);
        // 100 of the 600 scrollable units are used, so the position falls from 1 to about 0.833.
        Assert.Equal(1 - 100f / 600, _view.VerticalNormalizedPosition, 4);
        Assert.NotEmpty(values);
        // The last reported value must match the final position, so listeners are not left behind.
        Assert.Equal(_view.VerticalNormalizedPosition, values[^1].Y, 4);
        Assert.False(_view.IsDragging);
    }

    [Fact]
    public void Normalized_position_runs_from_the_top_at_one_to_the_bottom_at_zero()
    {
        _view.VerticalNormalizedPosition = 0;
        Assert.Equal(600, ContentY, 2);
        _view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300, ContentY, 2);
        Assert.Equal(0.5f, _view.NormalizedPosition.Y, 4);
    }

    [Fact]
    public void A_fling_keeps_gliding_slows_down_and_StopMovement_halts_it()
    {
        // Inertia stays on here, and 40 units a frame give the list speed to keep after the
        // release.
        Fling(Middle, new Vector2(0, 120), frames: 3);
        var released = ContentY;
        Assert.True(_view.Velocity.Y > 0);

        _host.Step(5);
        var glided = ContentY;
        Assert.True(glided > released);
        var speed = _view.Velocity.Y;
        _host.Step(5);
        // Still moving, but no faster than five frames earlier.
        Assert.InRange(_view.Velocity.Y, 0.01f, speed);

        _view.StopMovement();
        var stopped = ContentY;
        _host.Step(5);
        Assert.Equal(stopped, ContentY);
        Assert.Equal(Vector2.Zero, _view.Velocity);
    }

    [Fact]
    public void An_elastic_edge_gives_way_under_the_finger_and_springs_back()
    {
        // Without inertia, the return after the release comes from the elastic edge alone.
        _view.Inertia = false;
        _host.PointerDown(Middle);
        _host.Step();
        // These 20 units only pass the drag threshold; the next move is the 200 that pull on the
        // edge.
        _host.MovePointer(Middle - new Vector2(0, 20));
        _host.Step();
        _host.MovePointer(Middle - new Vector2(0, 220));
        _host.Step();
        // Pulled 200 past the top, the list follows less than the finger.
        Assert.InRange(ContentY, -199f, -1f);

        _host.PointerUp(Middle - new Vector2(0, 220));
        _host.Step();
        // The spring closes in gradually, so this waits for it to come within 0.01 of the top, for
        // at most 120 frames.
        Assert.True(_host.StepUntil(() => MathF.Abs(ContentY) < 0.01f, maxFrames: 120));
    }

    [Fact]
    public void A_clamped_view_never_shows_past_its_ends()
    {
        _view.MovementType = MovementType.Clamped;
        // Pulls down at the top, where there is nothing to show, so the list must not move.
        Fling(Middle, new Vector2(0, -200), frames: 4);
        Assert.Equal(0, ContentY, 3);

        // Far more than the 600 available, followed by 60 frames in which leftover speed could
        // carry the list past its end.
        Fling(Middle, new Vector2(0, 2000), frames: 4);
        _host.Step(60);
        Assert.Equal(600, ContentY, 2);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_stops_at_the_end()
    {
        // One notch moves 60 units, and a negative amount scrolls towards the end.
        _host.Scroll(Middle, -1);
        Assert.Equal(60, ContentY, 2);
        _host.Scroll(Middle, 1);
        Assert.Equal(0, ContentY, 2);
        // A hundred notches would be 6000 units; the end holds it at 600.
        _host.Scroll(Middle, -100);
        Assert.Equal(600, ContentY, 2);
    }

    [Fact]
    public void A_vertical_view_ignores_sideways_motion()
    {
        _view.Inertia = false;
        Fling(Middle, new Vector2(150, 0), frames: 5);
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);
    }

    [Fact]
    public void A_view_switched_off_during_a_drag_comes_back_idle()
    {
        _host.PointerDown(Middle);
        _host.Step();
        _host.MovePointer(Middle + new Vector2(0, 60));
        _host.Step();
        Assert.True(_view.IsDragging);

        _view.Owner.SetActive(false);
        // The release comes while the view is inactive, so the view cannot depend on it to end the
        // drag.
        _host.PointerUp(Middle + new Vector2(0, 60));
        _host.Step();
        _view.Owner.SetActive(true);
        // A drag or speed left over from before would pull the list away from this position in the
        // frames below.
        _view.VerticalNormalizedPosition = 0.5f;
        _host.Step(3);

        Assert.False(_view.IsDragging);
        Assert.Equal(Vector2.Zero, _view.Velocity);
        Assert.Equal(300, ContentY, 2);
    }

    [Fact]
    public void A_row_button_clicks_on_a_tap_but_a_drag_that_starts_on_it_scrolls_instead()
    {
        _view.Inertia = false;
        // The top row of the 1000 high list, so it is in view before any scrolling.
        var row = UiTree.Image(_content.Owner, "Row", 0, 900, 400, 100);
        var button = row.Owner.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var onRow = HeadlessHost.CenterOf(row.Owner);

        _host.Tap(onRow);
        Assert.Equal(1, clicks);

        // The drag threshold takes 20 of the 80 units, leaving 60 of scroll. Once the drag starts,
        // the button loses its press and the release does not click.
        Fling(onRow, new Vector2(0, 80), frames: 4);
        Assert.Equal(1, clicks);
        Assert.Equal(60, ContentY, 2);
        Assert.False(button.IsPressed);
    }
}
