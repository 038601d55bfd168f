/*
 * Checks when a swipe is reported and in which direction. A relay on the picture passes begin,
 * drag and end events to the swipe component, whose four callbacks add words to one ordered list.
 * Drag plays a stroke of chosen length and duration and returns what was heard before the release,
 * which separates reports made during the stroke from those made at its end.
 */
using System.Numerics;
using LUMO.Readlet;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.UI;
using Readlet.Tests.Shell;

namespace Readlet.Tests.UI;

public sealed class SwipeObjectTests : IDisposable
{
    private readonly ShellEnvironment _env = new();
    private readonly SwipeObject _swipe;
    private readonly List<string> _heard = new();
    private static readonly Vector2 Middle = new(270, 500);

    public SwipeObjectTests()
    {
        // Density factor 1: the reference screen's 132 dpi.
        _env.Host.Engine.Screen.Dpi = 132;
        var canvas = UiTree.Canvas(_env.Host);
        var area = UiTree.Image(canvas, "Picture", 20, 200, 500, 600).Owner;
        _swipe = area.AddComponent<SwipeObject>();
        _swipe.onSwipeLeft = () => _heard.Add("left");
        _swipe.onSwipeRight = () => _heard.Add("right");
        _swipe.onSwipeUp = () => _heard.Add("up");
        _swipe.onSwipeDown = () => _heard.Add("down");
        var relay = area.AddComponent<LUMO.UI.PointerEventRelay>();
        relay.onBeginDrag.AddListener(_swipe.OnDragStart);
        relay.onDrag.AddListener(_swipe.OnDragging);
        relay.onEndDrag.AddListener(_swipe.OnDragEnd);
        _env.Host.Step();
    }

    public void Dispose() => _env.Dispose();

    /// <summary>Presses, moves by <paramref name="by"/> in even steps over <paramref name="seconds"/>, and reports what was heard before the release.</summary>
    private List<string> Drag(Vector2 by, float seconds, int steps = 6)
    {
        var host = _env.Host;
        // One move a frame, so the stroke's speed is its length over seconds: 60 in 0.12 is 500
        // units a second, 60 in 1 is 60. The frame length stays changed afterwards; each test
        // drags at most once.
        host.FrameDuration = seconds / steps;
        host.PointerDown(Middle);
        host.Step();
        for (var i = 1; i <= steps; i++)
        {
            host.MovePointer(Middle + by * i / steps);
            host.Step();
        }
        // A copy, so that words added by the release don't appear in it.
        var beforeRelease = _heard.ToList();
        host.PointerUp(Middle + by);
        host.Step();
        return beforeRelease;
    }

    [Fact]
    public void A_fast_flick_is_reported_while_the_finger_is_still_down()
    {
        var beforeRelease = Drag(new Vector2(-60, 0), seconds: 0.12f);
        Assert.Equal(["left"], beforeRelease);
        // The release adds no second report for a flick already announced.
        Assert.Equal(["left"], _heard);
    }

    [Theory]
    [InlineData(-60, 0, "left")]   // slow, but long enough: reported on release
    [InlineData(0, 60, "up")]
    [InlineData(30, 30, "")]       // shorter than the minimum distance
    public void A_slow_drag_is_judged_by_the_distance_between_press_and_release(float dx, float dy, string expected)
    {
        // The minimum is 40 at this density: 60 on one axis passes, while 30 on each axis does
        // not, though the straight line is about 42.4.
        Drag(new Vector2(dx, dy), seconds: 1f);
        Assert.Equal(expected, string.Join(",", _heard));
    }

    [Fact]
    public void A_swipe_up_and_to_the_right_reports_right_then_up()
    {
        _swipe.swipeMode = SwipeMode.DistanceBetweenUpAndDown;
        Drag(new Vector2(80, 70), seconds: 0.1f);
        // Both axes pass 40, so one stroke gives two reports, the horizontal one first.
        Assert.Equal(["right", "up"], _heard);
    }

    [Theory]
    [InlineData(132f, 40f)]
    [InlineData(10f, 5f)]       // scaled below 5: 5
    [InlineData(40000f, 40f)]  // scaled past the screen: the unscaled value
    public void The_minimum_distance_follows_the_density_within_limits(float dpi, float expected)
    {
        var host = _env.Host;
        host.Engine.Screen.Dpi = dpi;
        ScreenValues.InitValues();
        // A new component is needed because the fixture's has already started at 132 dpi. Scaling
        // is 40 * dpi / 132: 10 dpi gives about 3, raised to 5, and 40000 gives about 12121, so 40
        // is kept.
        var obj = UiTree.Rect(UiTree.Canvas(host), "Other", 0, 0, 10, 10);
        var swipe = obj.AddComponent<SwipeObject>();
        host.Step();
        Assert.Equal(expected, swipe.minSwipeDistance, 3);
    }
}
