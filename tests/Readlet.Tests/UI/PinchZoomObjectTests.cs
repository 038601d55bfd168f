/*
 * Checks zooming, moving and turning of a picture inside a fixed area, and the rotate button that
 * appears on a press. The constructor nests area, moved object and picture: zoom and position show
 * on the moved object, while rotation shows on the picture. The tests call the component's methods
 * directly, and only the button test also presses the host's pointer and lets time pass.
 */
using System.Numerics;
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.UI;
using Readlet.Tests.Shell;

namespace Readlet.Tests.UI;

public sealed class PinchZoomObjectTests : IDisposable
{
    private readonly ShellEnvironment _env = new(width: 768, height: 1366);
    private readonly PinchZoomObject _zoom;
    private readonly RectTransform _picture;
    private readonly RectTransform _moved;

    public PinchZoomObjectTests()
    {
        var canvas = UiTree.Canvas(_env.Host);
        // At 84, 283 the 600 by 800 area sits in the middle of the 768 by 1366 screen, so its
        // centre is 384, 683.
        var area = UiTree.Image(canvas, "Area", 84, 283, 600, 800).Owner;
        var moved = new SceneObject("Zoom");
        moved.SetParent(area);
        _moved = moved.Transform;
        _moved.AnchorMin = _moved.AnchorMax = _moved.Pivot = new Vector2(0.5f, 0.5f);
        _moved.SizeDelta = new Vector2(600, 800);
        var picture = new SceneObject("Picture");
        picture.SetParent(moved);
        _picture = picture.Transform;
        _picture.AnchorMin = _picture.AnchorMax = _picture.Pivot = new Vector2(0.5f, 0.5f);
        _picture.SizeDelta = new Vector2(600, 800);
        _zoom = moved.AddComponent<PinchZoomObject>();
        _zoom.imageRect = _picture;
        _env.Host.Step();
        // The borders are the area's edges measured from its centre, half of 600 and of 800 each
        // way. They are set before the reset, after the component has run its first frame.
        _zoom.SetBorders(-300, 400, 300, -400);
        _zoom.ResetPosition();
    }

    public void Dispose() => _env.Dispose();

    [Theory]
    [InlineData(20f, 2f)]    // far past the limit: the largest scale
    [InlineData(-20f, 1f)]   // below the start: the smallest
    public void Wheel_zoom_stops_at_the_scale_limits(float notches, float expected)
    {
        _zoom.ZoomAt(HeadlessHost.CenterOf(_moved.Owner), notches);
        Assert.Equal(expected, _moved.LocalScale.X, 3);
        Assert.Equal(_moved.LocalScale.X, _moved.LocalScale.Y);
    }

    [Fact]
    public void Wheel_zoom_keeps_the_point_under_the_pointer_and_the_picture_inside_its_borders()
    {
        // This point lies 84 left of the centre and 117 above it, so a zoom about the centre would
        // shift it and fail the test.
        var point = new Vector2(300, 800);
        var before = _moved.WorldToLocalPoint(point);
        _zoom.ZoomAt(point, 3);
        Assert.Equal(before.X, _moved.WorldToLocalPoint(point).X, 1);
        Assert.Equal(before.Y, _moved.WorldToLocalPoint(point).Y, 1);

        // Dragged far to one side, the zoomed picture still covers the area.
        for (var i = 0; i < 20; i++) _zoom.MoveToPosition(_moved.AnchoredPosition.X + 500, _moved.AnchoredPosition.Y, 0);
        // Half the picture's width at the current scale: at 1.5 it would be 450, and the position
        // could then be at most 150 before the left edge came inside -300.
        var halfWidth = 300 * _moved.LocalScale.X;
        Assert.True(_moved.AnchoredPosition.X - halfWidth <= -300 + 0.5f, "the left edge is not inside the area");
    }

    [Fact]
    public void Turning_twice_brings_the_picture_back_with_its_own_size()
    {
        _zoom.RotateImage();
        Assert.Equal(-90, _picture.Rotation);
        Assert.Equal(new Vector2(800, 600), _moved.SizeDelta);
        // The second turn goes back to 0 instead of on to -180, and the swapped width and height
        // are swapped back.
        _zoom.RotateImage();
        Assert.Equal(0, _picture.Rotation);
        Assert.Equal(new Vector2(600, 800), _moved.SizeDelta);
    }

    [Fact]
    public void The_rotate_button_shows_on_a_press_and_fades_away_two_seconds_after_the_release()
    {
        var button = UiTree.Rect(_moved.Owner, "Rotate", 0, 0, 40, 40).AddComponent<Image>();
        _zoom.imageButtonRotate = button;
        button.Owner.SetActive(false);
        var host = _env.Host;
        host.PointerDown(HeadlessHost.CenterOf(_moved.Owner));
        // The fixture wires no events to the component, so the handler is called by hand, next to
        // the host's own pointer press.
        _zoom.OnPressDown(null!);
        host.StepSeconds(0.3f);
        Assert.True(button.Owner.ActiveSelf);
        Assert.Equal(1f, button.Color.a, 2);
        host.PointerUp(HeadlessHost.CenterOf(_moved.Owner));
        _zoom.OnPressUp(null!);
        // Checked at 1.9 seconds after the release, just before the two-second wait ends, and
        // again at 3.2, which leaves time for the fade.
        host.StepSeconds(1.9f);
        Assert.True(button.Owner.ActiveSelf, "hidden too early");
        host.StepSeconds(1.3f);
        Assert.False(button.Owner.ActiveSelf);
    }
}
