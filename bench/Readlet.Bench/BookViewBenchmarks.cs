using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Storage;

namespace Readlet.Bench;

/// <summary>
/// One headless frame of the book view while its list scrolls: a generated book of 2,000 entries
/// in 40 chapters, the drawer open so the list fills the view, the content moved 6 units a frame.
/// Goal: under 2 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BookViewBenchmarks
{
    private HeadlessHost _host = null!;
    private BookScene _book = null!;
    private BookScroller _scroller = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(540, 960);
        Font.Default = Font.Load(Path.Combine(AppContext.BaseDirectory, "Resources", "DejaVuSans.ttf"));
        _book = new BookScene(_host.Engine);
        _book.Start();
        if (!_host.StepUntil(() => _book.Loaded, 60)) throw new InvalidOperationException("the main scene did not load");
        _book.Open();
        _book.View.contentListController!.OpenImmediatly();
        _host.Step(3);
        _scroller = new BookScroller(_book.View);
        var count = _book.View.currentContentButtonsList!.Count;
        if (count != 2000) throw new InvalidOperationException($"{count} entries");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _book.Dispose();
    }

    [Benchmark]
    public void ScrollFrame()
    {
        _scroller.Step();
        _host.Step();
    }
}

/// <summary>Moves a book's list back and forth through its whole length, a few units per frame.</summary>
internal sealed class BookScroller(LUMO.Readlet.ContentViewController view, float step = 6f)
{
    private float _direction = 1;

    public void Step()
    {
        var content = view.contentRT!;
        var max = content.rect.height - view.scrollRect!.ViewRect.rect.height;
        var y = content.AnchoredPosition.Y + step * _direction;
        if (y > max || y < 0) { _direction = -_direction; y = Math.Clamp(y, 0, max); }
        content.AnchoredPosition = content.AnchoredPosition with { Y = y };
    }
}
