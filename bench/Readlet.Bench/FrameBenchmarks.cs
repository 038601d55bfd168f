/*
 * Measures one whole frame on a screen kept busy on purpose. Setup builds the scene once, starts
 * the tweens, presses the pointer and runs ten frames, then throws unless the intended load is
 * really there. Frame moves the held pointer and steps the host, so each measured call carries on
 * from the host, pointer and frame counter the last one left. BuildPanels must run before the
 * tweens start, because it collects the images they animate.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Rendering;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;

namespace Readlet.Bench;

/// <summary>
/// One headless frame of a busy screen: 5,000 UI objects (images and labels in nested panels, and a
/// scroll view of rows) on a 768 × 1366 canvas, 500 tweens running, a finger held down and moving
/// over the list so that the event system raycasts and the list drags every frame. The frame runs
/// the whole loop: events, component steps, tweens, layout and the draw list.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmarks
{
    private const int PanelCount = 40;
    private const int ItemsPerPanel = 60;   // 40 × (1 + 60 + 1 nested) ≈ 2,480
    private const int RowCount = 630;       // 630 rows × 4 objects ≈ 2,520
    /// <summary>
    /// Serves as the cap on collected images, the number of tweens started and the exact count
    /// Setup checks for.
    /// </summary>
    private const int TweenCount = 500;

    private HeadlessHost _host = null!;
    private readonly List<Image> _tweened = new();
    private Vector2 _pointer;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(768, 1366);
        Font.Default = Font.Load(Path.Combine(AppContext.BaseDirectory, "Resources", "DejaVuSans.ttf"));
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        BuildPanels(canvas);
        BuildList(canvas);
        _host.Add(canvas);
        _host.Step();

        var objects = canvas.SelfAndDescendants().Count();
        // The canvas, 40 × 62 panel objects and 2 + 630 × 4 list objects make 5,003, so lowering
        // any of the three object counts trips this check.
        if (objects < 5_000) throw new InvalidOperationException($"only {objects} objects");
        for (var i = 0; i < TweenCount; i++) StartTween(i);

        _pointer = new Vector2(384, 500);
        // The press gets a step of its own before the pointer moves. It is not released
        // afterwards, so the drag can last through the measurement.
        _host.PointerDown(_pointer);
        _host.Step();
        for (var i = 0; i < 10; i++) Frame();
        // Make sure the frame measured is the busy one described above.
        var scroll = canvas.GetComponentInChildren<ScrollView>()!;
        var drawn = _host.Engine.DrawList.Count;
        // The tween count must match exactly: a tween that had already ended would make the frame
        // cheaper without anyone noticing.
        if (!scroll.IsDragging || _host.Engine.Tweens.Count != TweenCount || drawn < 500)
            throw new InvalidOperationException($"dragging {scroll.IsDragging}, tweens {_host.Engine.Tweens.Count}, drawn {drawn}");
        Console.WriteLine($"// {objects} objects, {drawn} draw steps a frame");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Up and down by 3 units a frame: past the drag threshold, then a steady drag.
        _frame++;
        // From 500, frames 1 to 99 raise Y to 797, frames 100 to 199 lower it to 497 and the next
        // hundred raise it to 797 again, so it stays in that band. The ten frames in Setup count
        // too, so measuring starts at 530.
        _pointer.Y += (_frame / 100) % 2 == 0 ? 3 : -3;
        _host.MovePointer(_pointer);
        _host.Step();
    }

    private void StartTween(int index)
    {
        // With 500 images collected the remainder equals the index and each tween gets its own
        // image; it wraps only if fewer were collected.
        var image = _tweened[index % _tweened.Count];
        // Long enough to keep running for the whole measurement, like panels that never settle.
        Tweens.Alpha(image, index % 2 == 0 ? 0.2f : 1f, 10_000f).SetEase(Ease.Linear);
    }

    private void BuildPanels(SceneObject canvas)
    {
        for (var p = 0; p < PanelCount; p++)
        {
            // Four columns 190 apart and ten rows 60 apart, so panel 5 sits at (200, 760). At 600
            // tall the panels overlap the rows above them.
            var panel = Place(new SceneObject($"Panel {p}"), canvas, new Vector2(10 + (p % 4) * 190, 700 + (p / 4) * 60), new Vector2(180, 600));
            panel.AddComponent<Image>();
            var nested = Place(new SceneObject("Nested"), panel, new Vector2(5, 5), new Vector2(170, 590));
            for (var i = 0; i < ItemsPerPanel; i++)
            {
                var item = Place(new SceneObject($"Item {i}"), nested, new Vector2(0, i * 10), new Vector2(170, 10));
                if (i % 2 == 0)
                {
                    var image = item.AddComponent<Image>();
                    // Each panel offers 30 images, so the list fills up with the 20th image of
                    // panel 16 and images of later panels stay untweened.
                    if (_tweened.Count < TweenCount) _tweened.Add(image);
                }
                else
                {
                    item.AddComponent<Label>().Text = $"Eintrag {i} – Übung";
                }
            }
        }
    }

    private static void BuildList(SceneObject canvas)
    {
        var viewport = Place(new SceneObject("Viewport"), canvas, new Vector2(0, 0), new Vector2(768, 680));
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content");
        var t = content.Transform;
        // Anchored along the viewport's top edge and stretched to its width, so the content hangs
        // down from the top.
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = Vector2.One;
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(0, RowCount * 80);
        content.SetParent(viewport);
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = t;
        for (var r = 0; r < RowCount; r++)
        {
            var row = new SceneObject($"Row {r}");
            var rt = row.Transform;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0.5f, 1);
            // Rows are 80 apart but 76 high, which leaves gaps of 4; row 3 hangs at -240.
            rt.AnchoredPosition = new Vector2(0, -r * 80);
            rt.SizeDelta = new Vector2(0, 76);
            row.SetParent(content);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
            var icon = Place(new SceneObject("Icon"), row, new Vector2(8, 8), new Vector2(60, 60));
            icon.AddComponent<Image>();
            var title = Place(new SceneObject("Title"), row, new Vector2(80, 38), new Vector2(600, 30));
            title.AddComponent<Label>().Text = $"Kapitel {r}: Hören und Üben";
            var pages = Place(new SceneObject("Pages"), row, new Vector2(80, 8), new Vector2(600, 26));
            pages.AddComponent<Label>().Text = $"Seite {r * 2}–{r * 2 + 1}";
        }
    }

    /// <summary>
    /// Pins an object to its parent's lower left corner. With anchors and pivot at zero, the
    /// position is the offset between the two lower left corners and SizeDelta is the plain size.
    /// Returns the object so that callers can create and place it in one expression.
    /// </summary>
    private static SceneObject Place(SceneObject obj, SceneObject parent, Vector2 lowerLeft, Vector2 size)
    {
        var t = obj.Transform;
        t.AnchorMin = t.AnchorMax = Vector2.Zero;
        t.Pivot = Vector2.Zero;
        t.AnchoredPosition = lowerLeft;
        t.SizeDelta = size;
        obj.SetParent(parent);
        return obj;
    }
}
