/*
 * Checks how anchors, pivot, position, size, scale and rotation lead to a world rectangle, and
 * that cached rectangles follow changes further up the tree. Every test starts from the same
 * panel, which spans (100, 300) to (500, 500) and has its centre at (300, 400), so expected values
 * can be worked out by hand. World rectangles are read without stepping the host, straight after a
 * property was set. Coordinates grow to the right and upwards.
 */
using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;

namespace Platform.Tests.Layout;

public sealed class RectLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly SceneObject _canvas;
    private readonly SceneObject _panel;

    public RectLayoutTests()
    {
        _canvas = UiTree.Canvas(_host);
        // A 400 × 200 panel with its lower left corner at (100, 300).
        _panel = UiTree.Rect(_canvas, "Panel", 100, 300, 400, 200);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares to three decimals, because scaling and rotation leave small rounding errors.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }

    /// <summary>
    /// The size is the anchor span times the parent size plus sizeDelta, and the pivot lands on the
    /// anchor point plus anchoredPosition. In the fourth row the anchor is the panel's corner (500,
    /// 500); minus 5 the pivot is at (495, 495), and being the upper right corner it puts the
    /// origin at (495 − 40, 495 − 30) = (455, 465).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → world rectangle
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(250, 375, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, -20), new(100, 50), new(260, 355, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(100, 50), new(300, 400, 100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(40, 30), new(455, 465, 40, 30) },
        { new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(40, 30), new(100, 470, 40, 30) },
        // Stretched over the parent, less a 10 unit margin on every side.
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new(110, 310, 380, 180) },
        // Stretched horizontally along the top, 60 high.
        { new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 60), new(100, 440, 400, 60) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Rect expected)
    {
        var child = new SceneObject("Child");
        child.SetParent(_panel);
        var t = child.Transform;
        t.AnchorMin = anchorMin;
        t.AnchorMax = anchorMax;
        t.Pivot = pivot;
        t.AnchoredPosition = anchoredPosition;
        t.SizeDelta = sizeDelta;

        AssertRect(expected, t.WorldRect);
        Assert.Equal(new Vector2(expected.width, expected.height), t.Size);
    }

    [Fact]
    public void Offsets_and_sizes_with_current_anchors_keep_the_other_edges()
    {
        var t = UiTree.Stretch(_panel, "Fill").Transform;
        // The offsets are distances from the anchored corners: the lower left goes to (110, 320)
        // and the upper right to (470, 460), which leaves 360 × 140.
        t.OffsetMin = new Vector2(10, 20);
        t.OffsetMax = new Vector2(-30, -40);
        AssertRect(new Rect(110, 320, 360, 140), t.WorldRect);

        // The anchors still span the panel's 400, so a width of 100 can only come from a sizeDelta
        // of −300. The height must stay as it was.
        t.SetSizeWithCurrentAnchors(Axis.Horizontal, 100);
        Assert.Equal(100, t.Size.X, 3);
        Assert.Equal(140, t.Size.Y, 3);
    }

    [Fact]
    public void Scale_and_rotation_turn_the_rectangle_about_its_pivot()
    {
        var child = UiTree.Rect(_panel, "Child", 0, 0, 100, 50);
        var t = child.Transform;
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.AnchoredPosition = new Vector2(200, 100); // centre of the panel: (300, 400)

        // Around the fixed pivot (300, 400) the size doubles to 200 × 100, so the corner moves to
        // (300 − 100, 400 − 50).
        t.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(200, 350, 200, 100), t.WorldRect);

        t.LocalScale = Vector3.One;
        // Rotation is in degrees. A quarter turn swaps the sides of the bounds to 50 × 100 about
        // the same pivot.
        t.Rotation = 90;
        AssertRect(new Rect(275, 350, 50, 100), t.WorldRect);
        // Counter-clockwise: the local right edge now points up.
        var right = t.LocalToWorldPoint(new Vector2(50, 0));
        Assert.Equal(300, right.X, 3);
        Assert.Equal(450, right.Y, 3);
        // Hit tests follow the turned shape, not its bounds alone.
        Assert.True(t.ContainsWorldPoint(new Vector2(300, 445)));
        Assert.False(t.ContainsWorldPoint(new Vector2(340, 400)));
        Assert.Equal(new Vector2(50, 0), t.WorldToLocalPoint(right), new Vector2Comparer());
    }

    [Fact]
    public void A_parent_change_moves_the_cached_rectangles_below_it()
    {
        var child = UiTree.Rect(_panel, "Child", 10, 10, 20, 20);
        var grandchild = UiTree.Rect(child, "Grandchild", 5, 5, 5, 5);
        // This read fills the cache, so that the changes below have something to invalidate. The
        // position adds up as 100 + 10 + 5 and 300 + 10 + 5.
        AssertRect(new Rect(115, 315, 5, 5), grandchild.Transform.WorldRect);

        _panel.Transform.AnchoredPosition += new Vector2(50, -100);
        AssertRect(new Rect(165, 215, 5, 5), grandchild.Transform.WorldRect);

        // The panel scales about its lower left corner, now (150, 200). The grandchild's offset of
        // 15 becomes 30, and its size doubles too.
        _panel.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(180, 230, 10, 10), grandchild.Transform.WorldRect);

        var other = UiTree.Rect(_canvas, "Other", 0, 0, 10, 10);
        // The child keeps its local position under the new parent and does not stay where it was
        // in the world. The doubled scale is gone with the old parent.
        child.SetParent(other);
        AssertRect(new Rect(15, 15, 5, 5), grandchild.Transform.WorldRect);
    }

    [Fact]
    public void Reads_and_changes_at_different_depths_never_leave_a_stale_rectangle()
    {
        var b = UiTree.Rect(_panel, "B", 10, 10, 100, 100);
        var c = UiTree.Rect(b, "C", 10, 10, 50, 50);
        var d = UiTree.Rect(c, "D", 10, 10, 5, 5);
        Assert.Equal(130, d.Transform.WorldRect.x, 3);

        b.Transform.AnchoredPosition = new Vector2(20, 10);
        // Only C is read here, so C is up to date while D below it is not. The next change must
        // still reach D past the fresh C: 0 + 20 + 10 + 10 = 40.
        Assert.Equal(130, c.Transform.WorldRect.x, 3);
        _panel.Transform.AnchoredPosition = new Vector2(0, 300);
        Assert.Equal(40, d.Transform.WorldRect.x, 3);
        // C's upper right corner now sits where its lower left was, which moves C 50 to the left
        // and D from 40 to −10.
        c.Transform.Pivot = new Vector2(1, 1);
        Assert.Equal(-10, d.Transform.WorldRect.x, 3);
        // A sibling's change leaves the others where they are.
        var sibling = UiTree.Rect(_panel, "Sibling", 0, 0, 10, 10);
        sibling.Transform.AnchoredPosition = new Vector2(200, 0);
        Assert.Equal(-10, d.Transform.WorldRect.x, 3);
    }

    [Fact]
    public void Setting_the_world_position_moves_the_pivot_there()
    {
        var t = UiTree.Rect(_panel, "Child", 0, 0, 10, 10).Transform;
        _panel.Transform.LocalScale = new Vector3(2, 2, 1);

        // The setter has to convert through the parent's scale: 200 world units from the panel's
        // corner are 100 local ones.
        t.Position = new Vector2(300, 500);

        Assert.Equal(new Vector2(300, 500), t.Position, new Vector2Comparer());
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Two vectors that count as equal must have the same hash code, and with a tolerance only
        /// a constant can promise that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
