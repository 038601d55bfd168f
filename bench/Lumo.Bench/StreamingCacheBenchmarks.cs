using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ContentServer;
using LUMO.Library.SmartStreamingLoader;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;
using Loader = LUMO.Library.SmartStreamingLoader.SmartStreamingLoader;

namespace Lumo.Bench;

/// <summary>
/// 500 small texts (2 KB) loaded as one batch by the streaming loader: from the real content
/// server on loopback (one transfer at a time, as the queue does), from the cache folder with an
/// empty memory pool (as after a restart), and from the memory pool. Frames are stepped freely
/// (1 ms of engine time each, no waiting), so the loader's own cost is measured, not frame pacing.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class StreamingCacheBenchmarks
{
    private const int ItemCount = 500;
    private const int ItemSize = 2048;

    private string _root = "";
    private ContentServerHost? _server;
    private HeadlessHost? _host;
    private List<string> _uris = [];
    private Loader _pooled = null!;
    private readonly Dictionary<string, List<int>> _frames = new();

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "lumo-streaming-bench-" + Environment.ProcessId);
        var library = Path.Combine(_root, "library");
        var book = Path.Combine(library, "books", "1");
        Directory.CreateDirectory(book);
        File.WriteAllText(Path.Combine(library, LibraryBuilder.DefinitionFileName), """{ "title": "Bench", "id": 1, "books": [ { "id": 1, "title": "Viele" } ] }""");
        File.WriteAllText(Path.Combine(book, "cover.jpg"), "cover");
        var random = new Random(7);
        for (var i = 0; i < ItemCount; i++)
        {
            var text = new char[ItemSize];
            for (var k = 0; k < text.Length; k++)
                text[k] = (char)('a' + random.Next(26));
            File.WriteAllText(Path.Combine(book, $"item{i:000}.txt"), new string(text));
        }
        _server = Task.Run(() => ContentServerHost.StartAsync(library, "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = Path.Combine(_root, "build") })).GetAwaiter().GetResult();
        _uris = Enumerable.Range(0, ItemCount).Select(i => _server.FileUrl($"1/item{i:000}.txt")).ToList();

        _host = new HeadlessHost(frameDuration: 0.001f);
        Platform.Logging.Log.Reset(console: false);
        DataFolders.Configure("LumoBench", dataPath: Path.Combine(_root, "data"));
        // Fill the cache folder once; the disk runs read it with a fresh memory pool each time.
        Check(Run(new Loader { CacheMode = CacheMode.Persistent }, "fill"));
        _pooled = new Loader();
        Check(Run(_pooled, "fill pool"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (name, frames) in _frames)
            Console.WriteLine($"// {name}: frames per run {string.Join(", ", frames)}");
        _host?.Dispose();
        Task.Run(() => _server!.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark]
    public int FromContentServer() => Check(Run(new Loader(), nameof(FromContentServer)));

    [Benchmark(Baseline = true)]
    public int FromDiskCache() => Check(Run(new Loader { CacheMode = CacheMode.Persistent }, nameof(FromDiskCache)));

    [Benchmark]
    public int FromMemoryPool() => Check(Run(_pooled, nameof(FromMemoryPool)));

    private List<string?> Run(Loader loader, string name)
    {
        var load = loader.LoadManyTexts(_uris);
        var frames = 0;
        var deadline = Stopwatch.StartNew();
        while (!load.IsCompleted)
        {
            if (deadline.Elapsed > TimeSpan.FromMinutes(1))
                throw new TimeoutException($"{name} did not end");
            _host!.Step();
            frames++;
        }
        if (!_frames.TryGetValue(name, out var list))
            _frames[name] = list = [];
        list.Add(frames);
        return load.GetAwaiter().GetResult();
    }

    private static int Check(List<string?> texts)
    {
        if (texts.Count != ItemCount || texts.Any(t => t is not { Length: ItemSize }))
            throw new InvalidOperationException("a text is missing or wrong");
        return texts.Count;
    }
}
