using System.Numerics;
using BenchmarkDotNet.Attributes;
using LUMO.Readlet;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Storage;

namespace Readlet.Bench;

/// <summary>
/// A shelf of 200 stored covers in the main scene as the app builds it, headless in the default
/// 540 × 960 window: refreshing it with the same catalogue (what a background covers check does
/// when nothing changed), and one frame while the reader drags the shelf.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ShelfBenchmarks
{
    private const int Covers = 200;

    private readonly string _root = Directory.CreateTempSubdirectory("readlet-bench-shelf-").FullName;
    private HeadlessHost _host = null!;
    private PanelShelfController _shelf = null!;
    private Issue _catalogue = null!;
    private Vector2 _pointer;
    private float _direction = -1;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(540, 960);
        DataFolders.Configure("ReadletBench", Path.Combine(_root, "data"));
        ShelfData.Write(DataFolders.DataPath, Covers);
        AppBootstrap.Start(_host.Engine, new AppOptions());
        if (!_host.StepUntil(() => _host.Engine.Scenes.ActiveScene?.Name == MainSceneBuilder.SceneName, 30))
            throw new InvalidOperationException("the main scene did not load");
        _shelf = _host.Engine.Scenes.ActiveScene!.Find("Shelf")!.GetComponent<PanelShelfController>()!;
        _catalogue = ContentManager.GetLocalCoverIssue() ?? throw new InvalidOperationException("no stored catalogue");
        _shelf.UpdateShelf(_catalogue, false, null);
        _host.Step(2);
        if (_shelf.Covers().Count() != Covers) throw new InvalidOperationException($"{_shelf.Covers().Count()} covers on the shelf");

        _pointer = new Vector2(270, 600);
        _host.PointerDown(_pointer);
        _host.Step();
        for (var i = 0; i < 10; i++) ScrollFrame();
        if (_shelf.scrollView is not { IsDragging: true }) throw new InvalidOperationException("the shelf is not being dragged");
        Console.WriteLine($"// {Covers} covers, {_host.Engine.DrawList.Count} draw steps a frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        DataFolders.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark]
    public void RefreshWithSameCatalogue() => _shelf.UpdateShelf(_catalogue, false, null);

    [Benchmark]
    public void ScrollFrame()
    {
        // Up and down within the shelf, so the drag never runs out of content.
        if (_pointer.Y < 200) _direction = 1;
        else if (_pointer.Y > 800) _direction = -1;
        _pointer.Y += 6 * _direction;
        _host.MovePointer(_pointer);
        _host.Step();
    }
}
