using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.Rendering;

/// <summary>
/// Drawing and pointer hits pass over subtrees that lie wholly outside the view, by areas kept
/// from frame to frame. Whatever changes in the list, what is drawn and what a pointer hits must
/// be what a walk over every object finds.
/// </summary>
public sealed class OutOfViewTests : IDisposable
{
    private const int RowCount = 100;
    private const float RowHeight = 40;
    private readonly HeadlessHost _host = new(540, 960);
    private readonly SceneObject _canvas;
    private readonly SceneObject _viewport;
    private readonly RectTransform _content;
    private readonly List<SceneObject> _rows = new();

    public OutOfViewTests()
    {
        Font.Default = Font.Load(Fixtures.PathOf("DejaVuSans.ttf"));
        _canvas = UiTree.Canvas(_host);
        UiTree.Image(_canvas, "Backdrop", 0, 0, 540, 960);
        // A 400 × 300 view (y 200 to 500) over a list of 100 rows of 40, seven and a half in view.
        _viewport = UiTree.Image(_canvas, "Viewport", 20, 200, 400, 300).Owner;
        _viewport.AddComponent<RectMask>();
        _content = UiTree.Content(_viewport, 400, RowCount * RowHeight);
        for (var i = 0; i < RowCount; i++) _rows.Add(Row(_content.Owner, $"Row {i}", -i * RowHeight));
        // Beside the list, a panel of labels that is not clipped, partly off the screen's top.
        var panel = UiTree.Rect(_canvas, "Panel", 440, 600, 100, 500);
        for (var i = 0; i < 20; i++) Label(UiTree.Rect(panel, $"Item {i}", 0, i * 25, 100, 25), $"Item {i}");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static SceneObject Row(SceneObject content, string name, float top)
    {
        var row = new SceneObject(name);
        var t = row.Transform;
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = Vector2.One;
        t.Pivot = new Vector2(0.5f, 1);
        t.AnchoredPosition = new Vector2(0, top);
        t.SizeDelta = new Vector2(0, RowHeight - 4);
        row.SetParent(content);
        row.AddComponent<Image>();
        Label(UiTree.Stretch(row, "Title"), name);
        return row;
    }

    private static void Label(SceneObject obj, string text) => obj.AddComponent<Label>().Text = text;

    private SceneObject TitleOf(int row) => _rows[row].Find("Title")!;

    public static TheoryData<string> Changes() =>
    [
        "scrolled", "row moved into view", "child placed out of its row into view", "row grown into view",
        "title moved between rows", "rows hidden and shown", "content squeezed", "view made taller",
        "screen made smaller", "rows added and destroyed", "row turned into view", "dot scaled to nothing",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_is_drawn_and_hit_is_what_a_walk_over_every_object_finds(string change)
    {
        _host.Step();
        Assert.Equal(Expected(), Drawn());
        switch (change)
        {
            case "scrolled":
                _content.AnchoredPosition += new Vector2(0, 1000);
                break;
            case "row moved into view":
                _rows[50].Transform.AnchoredPosition = new Vector2(0, -60);
                break;
            case "child placed out of its row into view":
                // Row 30 is far below the view; its new child reaches up into it.
                var stray = UiTree.Image(_rows[30], "Stray", 100, 30 * RowHeight - 100, 80, 30).Owner;
                Label(UiTree.Stretch(stray, "Stray title"), "Stray");
                break;
            case "row grown into view":
                _rows[10].Transform.Pivot = new Vector2(0.5f, 0);
                _host.Step();
                _rows[10].Transform.SizeDelta = new Vector2(0, 450);
                break;
            case "title moved between rows":
                TitleOf(2).SetParent(_rows[60]);
                TitleOf(61).SetParent(_rows[1]);
                _host.Step();
                _rows[60].Find("Title")!.SetParent(_rows[3]);
                break;
            case "rows hidden and shown":
                _rows[3].SetActive(false);
                _rows[40].Transform.AnchoredPosition = new Vector2(0, -100);
                _rows[40].SetActive(false);
                _host.Step();
                _rows[40].SetActive(true);
                TitleOf(5).SetActive(false);
                break;
            case "content squeezed":
                _content.LocalScale = new Vector3(1, 0.05f, 1);
                break;
            case "view made taller":
                _viewport.Transform.SizeDelta = new Vector2(400, 700);
                break;
            case "screen made smaller":
                _host.Engine.Screen.Height = 420;
                break;
            case "rows added and destroyed":
                _rows[1].DestroyImmediate();
                Row(_content.Owner, "Row new", -2 * RowHeight - 20);
                _rows[80].SetParent(_rows[0]);
                break;
            case "row turned into view":
                // Turned about its pivot at the top, row 12 swings up across the view.
                _rows[12].Transform.SizeDelta = new Vector2(0, 600);
                _rows[12].Transform.Rotation = 180;
                break;
            case "dot scaled to nothing":
                // Its pointer test falls back to window units, near the window's corner.
                var dot = UiTree.Rect(_canvas, "Dot", 0, 0, 60, 60);
                dot.Transform.Pivot = new Vector2(0.5f, 0.5f);
                dot.AddComponent<Image>();
                _host.Step();
                dot.Transform.LocalScale = Vector3.Zero;
                break;
        }
        _host.Step();

        Assert.Equal(Expected(), Drawn());
        Assert.Contains(Drawn(), t => t.StartsWith("Row", StringComparison.Ordinal));
        for (var x = 5f; x < 540; x += 31)
            for (var y = 5f; y < 960; y += 23)
                Assert.Equal(HitByWalk(_canvas, new Vector2(x, y)), _host.Engine.Events.Raycast(new Vector2(x, y)));
    }

    private List<string> Drawn() => _host.Engine.DrawList.Texts().ToList();

    /// <summary>The labels whose rectangles touch the screen and the clips above them, in drawing order.</summary>
    private List<string> Expected()
    {
        var texts = new List<string>();
        var screen = new Rect(0, 0, _host.Engine.Screen.Width, _host.Engine.Screen.Height);
        void Walk(SceneObject obj, Rect clip)
        {
            if (!obj.ActiveSelf) return;
            var r = obj.Transform.WorldRect;
            if (obj.GetComponent<Label>() is { } label && Touches(r, clip)) texts.Add(label.Text);
            if (obj.GetComponent<RectMask>() != null)
            {
                if (!Touches(r, clip)) return;
                clip = clip.Intersect(r);
            }
            foreach (var child in obj.Children) Walk(child, clip);
        }
        Walk(_canvas, screen);
        return texts;
    }

    private static bool Touches(Rect a, Rect b) => a.xMax >= b.xMin && a.xMin <= b.xMax && a.yMax >= b.yMin && a.yMin <= b.yMax;

    /// <summary>The top-most raycast target under a point, found by visiting every object.</summary>
    private static SceneObject? HitByWalk(SceneObject obj, Vector2 point)
    {
        if (!obj.ActiveSelf) return null;
        if (obj.GetComponent<RectMask>() != null && !obj.Transform.ContainsWorldPoint(point)) return null;
        for (var i = obj.Children.Count - 1; i >= 0; i--)
            if (HitByWalk(obj.Children[i], point) is { } hit) return hit;
        return obj.GetComponent<Image>() != null && obj.Transform.ContainsWorldPoint(point) ? obj : null;
    }
}
