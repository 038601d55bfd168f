using System.Diagnostics;
using System.Globalization;
using LUMO.Readlet;
using Platform.Audio;
using Platform.Hosting;
using Platform.Imaging;
using Platform.Rendering;
using Platform.Storage;

namespace Readlet.Bench;

/// <summary>
/// "book-figures": the book view's figures on the headless host with the generated 2,000-entry
/// book: a scrolling frame, tap to first sample, page pictures alive while leafing, and the
/// managed heap over 50 open/close cycles.
/// </summary>
internal static class BookFigures
{
    public static int Run()
    {
        using var host = new HeadlessHost(540, 960);
        Font.Default = Font.Load(Path.Combine(AppContext.BaseDirectory, "Resources", "DejaVuSans.ttf"));
        using var book = new BookScene(host.Engine);
        book.Start();
        if (!host.StepUntil(() => book.Loaded, 60)) throw new InvalidOperationException("the main scene did not load");
        book.Open();
        host.Step(3);

        Console.WriteLine(Line("scrolling frame, drawer open (goal < 2 ms)", ScrollFrames(host, book, drawerOpen: true)));
        Console.WriteLine(Line("scrolling frame, drawer closed", ScrollFrames(host, book, drawerOpen: false)));
        Console.WriteLine(Line("tap to first sample, entry of the shown page (goal < 100 ms)", TapToFirstSample(host, book, otherPage: false)));
        Console.WriteLine(Line("tap to first sample, entry of another page", TapToFirstSample(host, book, otherPage: true)));
        Console.WriteLine($"page pictures alive while leafing 60 pages: at most {PagesAlive(host, book)} (goal ≤ 2)");
        var (first, last) = HeapOverCycles(host, book, 50);
        Console.WriteLine($"managed heap after open/close cycle 1: {first / 1024.0 / 1024:0.0} MB, after cycle 50: {last / 1024.0 / 1024:0.0} MB (goal: flat)");
        return 0;
    }

    private static string Line(string what, List<double> ms)
    {
        ms.Sort();
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        return $"{what}: median {F(ms[ms.Count / 2])} ms, p95 {F(ms[(int)(ms.Count * 0.95)])} ms, max {F(ms[^1])} ms over {ms.Count}";
    }

    private static List<double> ScrollFrames(HeadlessHost host, BookScene book, bool drawerOpen)
    {
        var drawer = book.View.contentListController!;
        if (drawerOpen) drawer.OpenImmediatly(); else drawer.CloseImmediatly();
        host.Step(5);
        var scroller = new BookScroller(book.View);
        for (var i = 0; i < 120; i++) { scroller.Step(); host.Step(); }
        var times = new List<double>();
        var clock = new Stopwatch();
        for (var i = 0; i < 1200; i++)
        {
            scroller.Step();
            clock.Restart();
            host.Step();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    /// <summary>
    /// Milliseconds from a tap to the first sample mixed, frames running back to back. With
    /// <paramref name="otherPage"/> every entry lies on another page than the one shown, so the tap
    /// also decodes that page's picture on the main thread first (a 1600 × 1200 JPEG).
    /// </summary>
    private static List<double> TapToFirstSample(HeadlessHost host, BookScene book, bool otherPage)
    {
        var view = book.View;
        view.contentListController!.CloseImmediatly();
        var sink = (ClockAudioSink)host.Engine.Audio.Sink;
        var times = new List<double>();
        for (var i = 0; i < 13; i++)
        {
            // Ten entries to a page: the first of each group of ten is on a new page.
            var entry = view.currentContentButtonsList![otherPage ? 40 + i * 10 : 600 + i % 10];
            view.ScrollToButtonContent(entry, true);
            host.StepSeconds(0.5f);
            if (!otherPage) view.panelBookViewController!.ShowContentDataSet(entry.GetDataSetId(), animated: false);
            host.Step();
            sink.ResetPeak();
            var clock = Stopwatch.StartNew();
            host.Tap(entry.Owner);
            // The file streams in on a background thread: frames go on as fast as they can.
            while (sink.Peak == 0 && clock.Elapsed < TimeSpan.FromSeconds(5)) host.Step();
            if (sink.Peak == 0) throw new InvalidOperationException("no sound after a tap");
            // The first tap of a run pays for loading the decoders' code.
            if (i > 0) times.Add(clock.Elapsed.TotalMilliseconds);
            view.StopCurrentMediaContent();
            host.Step();
        }
        return times;
    }

    private static int PagesAlive(HeadlessHost host, BookScene book)
    {
        var preview = book.View.panelBookViewController!;
        var seen = new List<Texture2D>();
        var most = 0;
        for (var i = 0; i < 60; i++)
        {
            if (i % 20 < 10) preview.GoToNextSetID(); else preview.GoToPreviousSetID();
            for (var f = 0; f < 30; f++)
            {
                host.Step();
                foreach (var image in new[] { preview.previewImage!, preview.previewImageNewPage! })
                    if (image.Sprite?.texture is { } t && !seen.Contains(t)) seen.Add(t);
                most = Math.Max(most, seen.Count(t => !t.isDestroyed));
            }
        }
        return most;
    }

    private static (long First, long Last) HeapOverCycles(HeadlessHost host, BookScene book, int cycles)
    {
        long first = 0, last = 0;
        for (var i = 1; i <= cycles; i++)
        {
            book.View.panel!.CloseImmediatly();
            host.Step(2);
            book.Open();
            host.Step(2);
            if (i == 1 || i == cycles)
            {
                var heap = GC.GetTotalMemory(forceFullCollection: true);
                if (i == 1) first = heap; else last = heap;
            }
        }
        return (first, last);
    }
}
