/*
 * Drives a snapping scroll view and a row of page dots with simulated pointer input on a headless
 * host, and checks where they come to rest. The constructor sets the screen density and makes the
 * canvas the tests build on. The scroll tests call Grid for a view resting on cell 0, then Drag,
 * whose duration makes the difference between a fast flick and a slow drag. The dot test builds
 * its own tree and uses neither helper.
 */
using System.Numerics;
using LUMO.UI;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.UI;
using Readlet.Tests.Shell;

namespace Readlet.Tests.UI;

/// <summary>The snapping grid of a horizontal scroll view and the row of page dots.</summary>
public sealed class PagingTests : IDisposable
{
    private readonly ShellEnvironment _env = new();
    private readonly SceneObject _canvas;

    public PagingTests()
    {
        _env.Host.Engine.Screen.Dpi = 132;
        _canvas = UiTree.Canvas(_env.Host);
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Cell n rests at content x = -400 * n. The first step lets the new components run a frame
    /// before MoveTo, and the 0.3 seconds after it let the move end, so a drag starts from rest.
    /// </summary>
    private (ScrollRectGrid Grid, RectTransform Content) Grid(int cells)
    {
        var view = UiTree.Image(_canvas, "Pages", 70, 300, 400, 400).Owner;
        view.AddComponent<RectMask>();
        var content = UiTree.Content(view, 400 * cells, 400);
        var scroll = view.AddComponent<ScrollRectExtended>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Content = content;
        var grid = view.AddComponent<ScrollRectGrid>();
        grid.cellSize = new Vector2(400, 400);
        grid.snapToGrid = true;
        _env.Host.Step();
        grid.MoveTo(0);
        _env.Host.StepSeconds(0.3f);
        return (grid, content);
    }

    /// <summary>
    /// Drags from the view's centre in five equal moves, one a frame, so the speed is dx / seconds:
    /// 60 over 0.05 is 1200 units a second. The usual frame length comes back before the last wait,
    /// which gives the snap time to finish.
    /// </summary>
    private void Drag(float dx, float seconds)
    {
        var host = _env.Host;
        var from = new Vector2(270, 500);
        host.FrameDuration = seconds / 5;
        host.PointerDown(from);
        host.Step();
        for (var i = 1; i <= 5; i++)
        {
            host.MovePointer(from + new Vector2(dx * i / 5, 0));
            host.Step();
        }
        host.PointerUp(from + new Vector2(dx, 0));
        host.Step();
        host.FrameDuration = 1f / 60;
        host.StepSeconds(0.3f);
    }

    [Fact]
    public void A_fast_drag_to_the_right_on_the_first_cell_goes_back_and_snaps_to_it_again()
    {
        var (grid, content) = Grid(3);
        var back = 0;
        grid.onSwitchToPreviousElement.AddListener(() => back++);
        Drag(60, seconds: 0.05f);
        // No cell lies before 0, yet the switch is announced once; index and position stay.
        Assert.Equal(1, back);
        Assert.Equal(0, grid.currentIndex);
        Assert.Equal(0, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_fast_drag_to_the_left_switches_one_cell_forward()
    {
        var (grid, content) = Grid(3);
        int? snapped = null;
        grid.onSnapFinished = i => snapped = i;
        Drag(-60, seconds: 0.05f);
        Assert.Equal(1, snapped);
        Assert.Equal(-400, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_slow_drag_snaps_to_the_nearest_cell_with_halves_to_the_even_one()
    {
        var (grid, content) = Grid(5);
        grid.MoveTo(2);
        _env.Host.StepSeconds(0.3f);
        // From cell 2 the drag leaves the content exactly halfway to cell 3: the first of the five
        // steps only starts the drag, the other four move the content 200 units.
        Drag(-250, seconds: 1f);
        // The content stands at -800 - 200 = -1000, or 2.5 cells, and the tie goes to 2, not 3.
        Assert.Equal(2, grid.currentIndex);
        Assert.Equal(-800, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Pager_icons_are_centred_on_the_pager_and_a_click_reports_its_page()
    {
        var obj = UiTree.Rect(_canvas, "Pager", 100, 100, 300, 40);
        var template = new Prefab("Dot", () =>
        {
            var dot = new SceneObject("Dot");
            dot.Transform.AnchorMin = dot.Transform.AnchorMax = dot.Transform.Pivot = new Vector2(0.5f, 0.5f);
            dot.Transform.SizeDelta = new Vector2(20, 20);
            var icon = dot.AddComponent<PagerIcon>();
            icon.selectorImage = dot.AddComponent<Image>();
            return dot;
        });
        var pager = obj.AddComponent<Pager>();
        pager.pageIconTemplate = template;
        pager.distanceBetweenPageIconObjects = 10;
        pager.selectedColor = Color.Hex("#FF0000");
        pager.idleColor = Color.white;
        pager.SetPageCount(3);
        int? clicked = null;
        pager.onClickPagerIcon = id => clicked = id;
        _env.Host.Step();

        // Dots 20 wide with gaps of 10 have their centres 30 apart, around the pager's middle.
        Assert.Equal([-30f, 0f, 30f], obj.Children.Select(c => c.Transform.AnchoredPosition.X));
        Assert.Equal(["PagerIcon_1", "PagerIcon_2", "PagerIcon_3"], obj.Children.Select(c => c.Name));
        pager.SetPage(2);
        pager.SetPage(3);
        Assert.Equal(Color.white, obj.Children[1].GetComponent<Image>()!.Color);
        Assert.Equal(Color.Hex("#FF0000"), obj.Children[2].GetComponent<Image>()!.Color);
        _env.Host.Tap(obj.Children[0]);
        // Pages count from 1, and a tap only reports: the current page stays 3.
        Assert.Equal(1, clicked);
        Assert.Equal(3, pager.GetCurrentPage());
    }
}
