/*
 * Drives keyboard focus on a canvas: key presses go into the host, and the tests read back the
 * focused control, the pressed buttons and the lines in the draw list. The constructor puts a
 * header and five grid cells into a base scope, registers it with the navigator, adds a ring layer
 * tied to that navigator and runs one frame. World rectangles have y pointing up and the draw list
 * has y pointing down, so checks that compare the two subtract from the screen height of 960.
 */
using System.Numerics;
using Platform.Core;
using Platform.Focus;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.Rendering;
using Platform.UI;
using TestSupport;

namespace Platform.Tests.Focus;

/// <summary>Keyboard focus: order, grid arrows, activation, scopes taking turns, the ring and its tooltip.</summary>
public sealed class FocusNavigatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly SceneObject _canvas;
    private readonly FocusNavigator _navigator;
    private readonly FocusRing _ring;
    private readonly TestScope _screen = new();
    private readonly List<string> _pressed = new();

    public FocusNavigatorTests()
    {
        _canvas = UiTree.Canvas(_host);
        _navigator = _canvas.AddComponent<FocusNavigator>();
        _screen.Items.Add(Control("Header", 10, 900));
        // A grid of five in two columns: 0 1 / 2 3 / 4.
        for (var i = 0; i < 5; i++)
        {
            // The remainder gives the column and integer division the row: i = 3 lands at x 210, y
            // 550, in row 1, column 1. Its index in the scope is one higher, because the header
            // comes first.
            var f = Control($"Cell{i}", 10 + 200 * (i % 2), 700 - 150 * (i / 2));
            f.gridRow = i / 2;
            f.gridColumn = i % 2;
            _screen.Items.Add(f);
        }
        _navigator.Register(_screen);
        var layer = UiTree.Stretch(_canvas, "Ring");
        _ring = layer.AddComponent<FocusRing>();
        _ring.navigator = _navigator;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private Focusable Control(string name, float x, float y)
    {
        var image = UiTree.Image(_canvas, name, x, y, 120, 100);
        image.Owner.AddComponent<Button>().OnClick.AddListener(() => _pressed.Add(name));
        var focusable = image.Owner.AddComponent<Focusable>();
        focusable.AccessibleName = "Name of " + name;
        return focusable;
    }

    private string? Focused => _navigator.Focused?.Name;

    [Theory]
    [InlineData("Cell0", Key.Right, "Cell1")]
    [InlineData("Cell1", Key.Right, "Cell2")]   // across the row's end
    [InlineData("Cell0", Key.Left, "Cell0")]
    [InlineData("Cell0", Key.Down, "Cell2")]
    [InlineData("Cell3", Key.Down, "Cell4")]    // a shorter last row: its last control
    [InlineData("Cell4", Key.Down, "Cell4")]
    [InlineData("Cell3", Key.Up, "Cell1")]
    [InlineData("Cell1", Key.Up, "Header")]     // above the grid: what comes before it
    [InlineData("Header", Key.Down, "Cell0")]
    [InlineData("Header", Key.Up, "Header")]
    public void Arrows_move_on_the_grid_by_rows_and_columns(string from, Key key, string expected)
    {
        var order = _screen.Items;
        // Arrow works out the target from the list, the starting control and the key passed in, so
        // no frame has to run. With nowhere to go it returns the starting control.
        Assert.Equal(expected, FocusNavigator.Arrow(order, order.First(f => f.Name == from), key)!.Name);
    }

    [Fact]
    public void A_row_without_a_usable_control_is_passed_over()
    {
        // Leaving out row 1 removes Cell2 and Cell3. Down from Cell1 must then reach Cell4, the
        // last control of the shorter row 2, and Up from Cell4 must reach Cell0 in its own column.
        var order = _screen.Items.Where(f => f.gridRow != 1).ToList();
        Assert.Equal("Cell4", FocusNavigator.Arrow(order, order.First(f => f.Name == "Cell1"), Key.Down)!.Name);
        Assert.Equal("Cell0", FocusNavigator.Arrow(order, order.First(f => f.Name == "Cell4"), Key.Up)!.Name);
    }

    [Fact]
    public void Tab_skips_controls_that_cannot_be_used_wraps_at_the_ends_and_enter_presses_the_focused_one()
    {
        _screen.Items[2].GetComponent<Button>()!.Interactable = false;
        _screen.Items[3].Owner.SetActive(false);
        var seen = new List<string?>();
        for (var i = 0; i < 5; i++)
        {
            _host.PressKey(Key.Tab);
            seen.Add(Focused);
        }
        // Cell1 is switched off, Cell2 hidden.
        Assert.Equal(["Header", "Cell0", "Cell3", "Cell4", "Header"], seen);

        // Shift is reported separately so that it stays held while Tab is pressed. From Header the
        // backward move wraps to Cell4, which Enter and Space then press once each.
        _host.Engine.Input.ReportKey(Key.Shift, true);
        _host.PressKey(Key.Tab);
        _host.Engine.Input.ReportKey(Key.Shift, false);
        _host.Step();
        Assert.Equal("Cell4", Focused);
        _host.PressKey(Key.Enter);
        _host.PressKey(Key.Space);
        Assert.Equal(["Cell4", "Cell4"], _pressed);
    }

    [Fact]
    public void A_scope_over_the_screen_takes_the_keyboard_at_its_first_control_and_gives_the_focus_back_when_it_goes()
    {
        _host.PressKey(Key.Tab);
        _host.PressKey(Key.Tab);
        Assert.Equal("Cell0", Focused);

        // Priority 100 puts the dialog above the screen's 0 and, through TestScope, also stops the
        // arrows from moving the focus. With Space switched off as well, Right and Space are
        // offered to HandleKey but move and press nothing.
        var dialog = new TestScope { Priority = 100, SpaceActivates = false };
        dialog.Items.Add(Control("Yes", 50, 400));
        dialog.Items.Add(Control("No", 250, 400));
        dialog.Default = dialog.Items[0];
        _navigator.Register(dialog);
        _host.Step();
        Assert.Equal("Yes", Focused);
        _host.PressKey(Key.Tab);
        _host.PressKey(Key.Right);
        _host.PressKey(Key.Space);
        Assert.Equal("No", Focused);
        Assert.Empty(_pressed);
        Assert.Equal([Key.Right, Key.Space], dialog.KeysOffered.Where(k => k is Key.Right or Key.Space));

        // The dialog stays registered; being inactive is enough for the navigator to return to
        // Cell0, which had the focus before the dialog came.
        dialog.Active = false;
        _host.Step();
        Assert.Equal("Cell0", Focused);
    }

    [Fact]
    public void The_ring_outlines_the_focused_control_hides_for_the_mouse_and_names_the_control_after_a_rest()
    {
        Assert.Null(_ring.RingRect());
        _host.PressKey(Key.Tab);
        // RingRect is in the ring layer's own space, so both corners are taken to world space
        // before they are compared with the control.
        var local = _ring.RingRect()!.Value;
        var (min, max) = (_ring.Transform.LocalToWorldPoint(local.min), _ring.Transform.LocalToWorldPoint(local.max));
        var control = _screen.Items[0].Transform.WorldRect;
        Assert.Equal(control.xMin - _ring.outsetPixels, min.X, 2);
        Assert.Equal(control.yMax + _ring.outsetPixels, max.Y, 2);
        // The top edge, 2 px thick, in screen pixels (y down).
        Assert.Contains(Lines(), l => MathF.Abs(l.P0.Y - (960 - max.Y)) < 0.01f && MathF.Abs(l.Size - _ring.thicknessPixels) < 0.01f);
        Assert.DoesNotContain("Name of Header", _host.Engine.DrawList.Texts());

        _host.StepSeconds(0.9f);
        Assert.Contains("Name of Header", _host.Engine.DrawList.Texts());

        // Two positions a frame apart make a real pointer movement, which hides the ring until the
        // next Tab.
        _host.MovePointer(new Vector2(5, 5));
        _host.Step();
        _host.MovePointer(new Vector2(30, 30));
        _host.Step();
        Assert.Null(_ring.RingRect());
        Assert.Empty(Lines());
        _host.PressKey(Key.Tab);
        Assert.NotNull(_ring.RingRect());
    }

    [Fact]
    public void The_ring_is_drawn_around_the_control_even_from_a_layer_placed_off_the_screen()
    {
        var layer = _ring.Transform;
        // Anchored to the top right corner with its pivot at its own lower left, the layer begins
        // 50 units beyond both edges. Lines must still appear, so drawing may not depend on the
        // layer's own rectangle being visible.
        layer.AnchorMin = layer.AnchorMax = Vector2.One;
        layer.Pivot = Vector2.Zero;
        layer.AnchoredPosition = new Vector2(50, 50);
        layer.SizeDelta = new Vector2(10, 10);

        _host.PressKey(Key.Tab);

        Assert.NotEmpty(Lines());
    }

    [Fact]
    public void Scrolling_into_view_brings_a_control_below_the_viewport_up_to_its_lower_edge()
    {
        var viewport = UiTree.Image(_canvas, "Viewport", 0, 0, 300, 400);
        var view = viewport.Owner.AddComponent<ScrollView>();
        var content = UiTree.Content(viewport.Owner, 300, 1000);
        view.Content = content;
        var item = UiTree.Rect(content.Owner, "Item", 0, 100, 300, 100);
        _host.Step();
        // Makes sure that the item really begins below the viewport; otherwise the final check
        // could pass without any scrolling.
        Assert.True(item.Transform.WorldRect.yMin < viewport.Transform.WorldRect.yMin);

        FocusNavigator.ScrollIntoView(item);
        _host.Step();
        Assert.Equal(viewport.Transform.WorldRect.yMin, item.Transform.WorldRect.yMin, 2);
    }

    [Fact]
    public void The_ring_of_a_control_in_a_scroll_area_is_clipped_just_outside_that_area()
    {
        var viewport = UiTree.Image(_canvas, "Viewport", 0, 0, 300, 400);
        var content = UiTree.Content(viewport.Owner, 300, 1000);
        viewport.Owner.AddComponent<ScrollView>().Content = content;
        viewport.Owner.AddComponent<RectMask>();
        var item = UiTree.Image(content.Owner, "Item", 0, 100, 300, 100).Owner.AddComponent<Focusable>();
        // CollectFocusables reads the list at each call, so swapping its contents makes the
        // scrolled item the sole Tab target without registering the scope again.
        _screen.Items.Clear();
        _screen.Items.Add(item);
        _host.Step();

        _host.PressKey(Key.Tab);
        Assert.Equal("Item", Focused);

        // The ring's lines are the only lines; they sit between one push and one pop of a clip.
        var items = _host.Engine.DrawList.Items.ToArray();
        var first = Array.FindIndex(items, c => c.Kind == DrawCommandKind.Line);
        var last = Array.FindLastIndex(items, c => c.Kind == DrawCommandKind.Line);
        Assert.Equal(DrawCommandKind.PushClip, items[first - 1].Kind);
        Assert.Equal(DrawCommandKind.PopClip, items[last + 1].Kind);
        var clip = items[first - 1].Clip;
        var area = viewport.Transform.WorldRect;
        // Screen pixels, y down: the area widened by no more than the ring's own width.
        Assert.InRange(area.xMin - clip.xMin, 4f, 10f);
        // An area whose bottom is at world y 0 ends at 960 on screen, so its clip would have to
        // end between 964 and 970.
        Assert.InRange(clip.yMax - (960 - area.yMin), 4f, 10f);
    }

    /// <summary>
    /// Reads the commands left by the latest frame, so a Step or PressKey has to come first.
    /// </summary>
    private List<DrawCommand> Lines()
    {
        var lines = new List<DrawCommand>();
        foreach (var c in _host.Engine.DrawList.Items)
            if (c.Kind == DrawCommandKind.Line) lines.Add(c);
        return lines;
    }

    private sealed class TestScope : IFocusScope
    {
        public List<Focusable> Items { get; } = new();
        public List<Key> KeysOffered { get; } = new();
        public int Priority { get; init; }
        public bool Active { get; set; } = true;
        public Focusable? Default { get; set; }
        public int FocusPriority => Priority;
        public bool IsFocusActive => Active;
        /// <summary>
        /// The screen scope keeps the default priority of 0 and moves on arrows; a scope given
        /// another priority does not.
        /// </summary>
        public bool ArrowsMoveFocus => Priority == 0;
        public bool SpaceActivates { get; init; } = true;
        public Focusable? DefaultFocus => Default;
        public void CollectFocusables(List<Focusable> order) => order.AddRange(Items);
        /// <summary>
        /// Notes the key before returning false, which reports it as not handled, so that a test
        /// can see what the scope was offered.
        /// </summary>
        public bool HandleKey(Key key, Focusable? focused)
        {
            KeysOffered.Add(key);
            return false;
        }
        public void OnFocused(Focusable focused) { }
    }
}
