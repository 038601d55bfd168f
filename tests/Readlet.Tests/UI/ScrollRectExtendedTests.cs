/*
 * Checks how a vertical list inside a horizontal pager shares drags with it: the drag's main
 * direction decides which of the two moves. The constructor builds both views, records the list's
 * drag events in one ordered list of words, and runs a frame, by which time the list has found its
 * enclosing view. The tests then drag from the common centre and compare the two content
 * positions.
 */
using System.Numerics;
using LUMO.UI;
using Platform.Hosting;
using Platform.Layout;
using Platform.UI;

namespace Readlet.Tests.UI;

public sealed class ScrollRectExtendedTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly ScrollView _outer;
    private readonly ScrollRectExtended _inner;
    private readonly RectTransform _outerContent;
    private readonly RectTransform _innerContent;
    private readonly List<string> _heard = new();
    private static readonly Vector2 Middle = new(270, 500);

    public ScrollRectExtendedTests()
    {
        // A horizontal pager 400 wide whose first page holds a vertical list.
        var canvas = UiTree.Canvas(_host);
        var outerView = UiTree.Image(canvas, "Pager", 70, 300, 400, 400).Owner;
        outerView.AddComponent<RectMask>();
        _outerContent = UiTree.Content(outerView, 1200, 400);
        _outer = outerView.AddComponent<ScrollView>();
        _outer.Horizontal = true;
        _outer.Vertical = false;
        // Without inertia the content stops with the finger, so the positions checked come from
        // the drag alone.
        _outer.Inertia = false;
        _outer.Content = _outerContent;

        var innerView = UiTree.Image(_outerContent.Owner, "List", 0, -400, 400, 400).Owner;
        // Measured from the content's top left corner, y = -400 puts the list's lower edge at the
        // bottom of the 400-high strip, so it fills the first page. From the lower left corner it
        // would hang below the view.
        innerView.Transform.AnchorMin = innerView.Transform.AnchorMax = new Vector2(0, 1);
        innerView.AddComponent<RectMask>();
        _innerContent = UiTree.Content(innerView, 400, 2000);
        _inner = innerView.AddComponent<ScrollRectExtended>();
        _inner.Inertia = false;
        _inner.Content = _innerContent;
        _inner.onDragStart.AddListener(_ => _heard.Add("start"));
        _inner.onDragging.AddListener(_ => _heard.Add("drag"));
        _inner.onDragEnd.AddListener(_ => _heard.Add("end"));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_enclosing_scroll_view_is_found_when_the_scene_leaves_it_unset()
    {
        Assert.Same(_outer, _inner.parentScrollRect);
    }

    [Theory]
    [InlineData(-150, 20, true)]   // mostly sideways: the pager moves
    [InlineData(15, 150, false)]   // mostly upward: the list scrolls
    public void A_drag_goes_to_the_view_whose_axis_it_follows(float dx, float dy, bool toParent)
    {
        _host.Drag(Middle, Middle + new Vector2(dx, dy));

        if (toParent)
        {
            // The bound is 100 rather than the full 150, which leaves room for travel that only
            // starts the drag.
            Assert.True(_outerContent.AnchoredPosition.X < -100, "the pager followed the finger");
            Assert.Equal(0, _innerContent.AnchoredPosition.Y, 1);
        }
        else
        {
            Assert.True(_innerContent.AnchoredPosition.Y > 100, "the list followed the finger");
            Assert.Equal(0, _outerContent.AnchoredPosition.X, 1);
        }
        // Listeners hear the drag either way, once at each end.
        Assert.Equal("start", _heard[0]);
        Assert.Equal("end", _heard[^1]);
        Assert.Single(_heard, h => h == "start");
        Assert.Contains("drag", _heard);
        // Handing a drag to the parent lasts for that drag only; the flag is down again after the
        // release.
        Assert.False(_inner.sendEventsToParent);
    }

    [Fact]
    public void A_view_without_an_enclosing_scroll_view_keeps_every_drag()
    {
        // Cleared after the constructor's frame, when the search has already run. The drag is
        // mostly sideways and would otherwise go to the pager; now the list takes its upward part.
        _inner.parentScrollRect = null;
        _host.Drag(Middle, Middle + new Vector2(-150, 120));
        Assert.True(_innerContent.AnchoredPosition.Y > 50);
        Assert.Equal(0, _outerContent.AnchoredPosition.X, 1);
    }
}
