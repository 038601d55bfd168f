/*
 * Operates the drawer of ContentListController as a finger would, with taps and drags on its
 * strap, and checks where it comes to rest and which events it raises. The constructor builds a
 * canvas, a view and the drawer, and a PointerEventRelay on the strap passes clicks and drags to
 * the controller. Extent reads the drawer's current position, and StrapPoint derives from it where
 * to touch. Events are collected in _events, so their order and any missing completion can be
 * checked.
 */
using System.Numerics;
using LUMO.Readlet;
using LUMO.UI;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.UI;
using Readlet.Tests.Shell;

namespace Readlet.Tests.UI;

public sealed class ContentListControllerTests : IDisposable
{
    private const float Closed = 200;
    private const float Open = 600;
    private readonly ShellEnvironment _env = new();
    private readonly ContentListController _drawer;
    private readonly List<string> _events = new();

    public ContentListControllerTests()
    {
        _env.Host.Engine.Screen.Dpi = 132;
        var canvas = UiTree.Canvas(_env.Host);
        var view = UiTree.Rect(canvas, "View", 0, 0, 540, 800);
        var obj = new SceneObject("Drawer");
        var t = obj.Transform;
        // Anchored to the bottom edge of the view with the pivot at its own top, so the anchored Y
        // is the height of the drawer's top edge above that bottom.
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = new Vector2(1, 0);
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(0, Closed);
        t.AnchoredPosition = new Vector2(0, Closed);
        obj.SetParent(view);
        obj.AddComponent<Image>();
        var strap = UiTree.Image(obj, "Strap", 0, 0, 540, 48).Owner;
        // Anchored to the drawer's top left corner, so the strap travels with the top edge as the
        // drawer moves.
        strap.Transform.AnchorMin = strap.Transform.AnchorMax = new Vector2(0, 1);
        strap.Transform.Pivot = new Vector2(0, 1);
        strap.Transform.AnchoredPosition = Vector2.Zero;
        _drawer = obj.AddComponent<ContentListController>();
        _drawer.openPositionStandard = Open;
        _drawer.closePositionStandard = Closed;
        var relay = strap.AddComponent<PointerEventRelay>();
        relay.onClick.AddListener(_ => _drawer.OnClickStrap());
        relay.onBeginDrag.AddListener(_drawer.OnBeginDragStrap);
        relay.onDrag.AddListener(_drawer.OnDragStrap);
        relay.onEndDrag.AddListener(_drawer.OnEndDragStrap);
        _drawer.openStartEvent.AddListener(() => _events.Add("openStart"));
        _drawer.openCompleteEvent.AddListener(() => _events.Add("openComplete"));
        _drawer.closeStartEvent.AddListener(() => _events.Add("closeStart"));
        _drawer.closeCompleteEvent.AddListener(() => _events.Add("closeComplete"));
        _drawer.beginDragStrapEvent.AddListener(() => _events.Add("beginDrag"));
        // One frame lets the drawer come alive in its closed position before a test touches it.
        _env.Host.Step();
    }

    public void Dispose() => _env.Dispose();

    private float Extent => _drawer.Transform.AnchoredPosition.Y;
    /// <summary>
    /// Half of the strap's height of 48 below the drawer's top edge, so its vertical middle. It is
    /// worked out anew at each use and follows a moving drawer.
    /// </summary>
    private Vector2 StrapPoint => new(270, Extent - 24);

    /// <summary>Drags the strap: a first step past the drag threshold grabs it, then the drawer follows the finger by <paramref name="dy"/>.</summary>
    private void DragStrap(float dy)
    {
        var host = _env.Host;
        // Fixed before the drag begins, because StrapPoint shifts as soon as the drawer follows
        // the finger.
        var grab = StrapPoint + new Vector2(0, 12);
        host.PointerDown(StrapPoint);
        host.Step();
        host.MovePointer(grab);
        host.Step();
        for (var i = 1; i <= 10; i++)
        {
            host.MovePointer(grab + new Vector2(0, dy * i / 10));
            host.Step();
        }
        host.PointerUp(grab + new Vector2(0, dy));
        host.Step();
    }

    [Fact]
    public void A_tap_on_the_strap_slides_it_open_and_another_slides_it_closed()
    {
        _env.Host.Tap(StrapPoint);
        Assert.True(_drawer.IsOpen);
        _env.StepPastFade();
        Assert.Equal(Open, Extent, 1);
        Assert.Equal(Open, _drawer.Transform.rect.height, 1);
        _env.Host.Tap(StrapPoint);
        _env.StepPastFade();
        Assert.Equal(Closed, Extent, 1);
        Assert.Equal(["openStart", "openComplete", "closeStart", "closeComplete"], _events);
    }

    [Theory]
    [InlineData(200, false)]   // released exactly halfway: it closes
    [InlineData(210, true)]    // just above halfway: it opens
    [InlineData(-100, false)]
    public void Released_the_drawer_slides_to_the_nearer_side(float dy, bool opens)
    {
        // Starting from 200, the drags end at 400, 410 and 100. The middle between 200 and 600 is
        // 400, and from 100 the drawer has to slide back up to its closed extent.
        DragStrap(dy);
        _env.StepPastFade();
        Assert.Equal(opens, _drawer.IsOpen);
        Assert.Equal(opens ? Open : Closed, Extent, 1);
    }

    [Fact]
    public void Dragged_past_the_open_extent_it_stays_there_and_opens_at_once()
    {
        DragStrap(700);
        // The finger would take the drawer to 900, but it stops at 600. No fade time is stepped
        // here, so "openComplete" must come straight on release.
        Assert.Equal(Open, Extent, 1);
        Assert.Equal(["beginDrag", "openStart", "openComplete"], _events);
    }

    [Fact]
    public void A_drag_that_begins_during_an_opening_stops_it_without_its_completion()
    {
        _drawer.Open();
        _env.Host.Step(5);
        var host = _env.Host;
        host.PointerDown(StrapPoint);
        host.Step();
        // The pointer is never released, so the drag is still going on while the time of the
        // stopped slide runs out below.
        host.MovePointer(StrapPoint + new Vector2(0, 20));
        host.Step();
        _env.StepPastFade();
        Assert.DoesNotContain("openComplete", _events);
        Assert.Equal("beginDrag", _events[^1]);
    }
}
