/*
 * Measures book downloads from a local content server with BenchmarkDotNet, which calls the setup
 * and cleanup methods around the benchmarks. Setup writes a library of two books and starts the
 * server once; before each iteration FreshDevice empties the data folder and creates a new
 * headless host, and EndHost disposes it afterwards. The curl and HttpClient benchmarks fetch the
 * large file directly, while the engine benchmarks go through RunBookUpdate, which steps the host
 * frame by frame until the update ends. The 200 MB benchmarks other than the atomic copy check the
 * size of the file they wrote, so a cut-off transfer fails instead of looking fast.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using ContentServer;
using LUMO.Readlet;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scheduling;
using Platform.Storage;

namespace Readlet.Bench;

/// <summary>
/// Book downloads through the update engine against the real content server on loopback.
/// "200MB": one 200 MB file, the engine side by side with curl and with a plain HttpClient copy
/// (1 MB buffered, preallocated file), frames stepped freely (about 1,000 a second) so the
/// transfer, not the frame pacing, is measured. "500x40KB": 500 files of 40 KB with frames paced
/// at 60 a second as on a device; one file per frame is the floor (500 frames = 8.33 s).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class DownloadBenchmarks
{
    /// <summary>
    /// The ids also stand as literals in the library definition, the folder names and the download
    /// addresses below, so a change here must be made there too.
    /// </summary>
    private const int LargeBookId = 1001;
    private const int ManyFilesBookId = 1002;
    private const int LargeFileSize = 200 * 1024 * 1024;
    private const int SmallFileCount = 500;
    private const int SmallFileSize = 40 * 1024;
    private const double PacedFrameSeconds = 1.0 / 60.0;

    private string _root = "";
    private string _dataPath = "";
    private ContentServerHost? _server;
    private HeadlessHost? _host;
    /// <summary>
    /// Shared by the HttpClient benchmarks; without a proxy, so that a proxy set on the machine
    /// cannot get between the client and loopback.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseProxy = false });
    /// <summary>
    /// One entry for each call of the paced benchmark, warm-up calls included; Cleanup prints them.
    /// </summary>
    private readonly List<int> _framesPerRun = [];

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "readlet-download-bench-" + Environment.ProcessId);
        var library = Path.Combine(_root, "library");
        var books = Path.Combine(library, "books");
        Directory.CreateDirectory(Path.Combine(books, LargeBookId.ToString()));
        Directory.CreateDirectory(Path.Combine(books, ManyFilesBookId.ToString()));
        File.WriteAllText(Path.Combine(library, LibraryBuilder.DefinitionFileName),
            """{ "title": "Bench", "id": 1, "books": [ { "id": 1001, "title": "Gross" }, { "id": 1002, "title": "Viele" } ] }""");
        File.WriteAllText(Path.Combine(books, "1001", "cover.jpg"), "cover");
        File.WriteAllText(Path.Combine(books, "1002", "cover.jpg"), "cover");

        // A fixed seed makes the content the same in each process that runs Setup. The small files
        // draw on from the same generator, so their contents differ from one another.
        var random = new Random(42);
        var large = new byte[LargeFileSize];
        random.NextBytes(large);
        File.WriteAllBytes(Path.Combine(books, "1001", "large.bin"), large);
        var small = new byte[SmallFileSize];
        for (var i = 0; i < SmallFileCount; i++)
        {
            random.NextBytes(small);
            File.WriteAllBytes(Path.Combine(books, "1002", $"track{i:000}.mp3"), small);
        }

        // Port 0 lets the system choose a free port, which is why the benchmarks ask the server
        // for its addresses.
        _server = ContentServerHost.StartAsync(library, "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = Path.Combine(_root, "build") }).GetAwaiter().GetResult();
        // Each iteration makes the device folder afresh.
        _dataPath = Path.Combine(_root, "data") + Path.DirectorySeparatorChar;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_framesPerRun.Count > 0)
            Console.WriteLine($"// 500x40KB frames per run: {string.Join(", ", _framesPerRun)}");
        // The server is stopped before the folder it serves from is deleted.
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _http.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Runs outside the measured time. With an iteration setup BenchmarkDotNet makes one call per
    /// iteration by default, so each download starts with an empty folder and cannot find the files
    /// of the one before.
    /// </summary>
    [IterationSetup]
    public void FreshDevice()
    {
        if (Directory.Exists(_dataPath))
            Directory.Delete(_dataPath, recursive: true);
        Directory.CreateDirectory(_dataPath);
        // A new host starts from the default folders, so the device's folder is set after it.
        _host = new HeadlessHost();
        DataFolders.Configure("ReadletBench", dataPath: _dataPath);
        Platform.Logging.Log.Reset(console: false);
    }

    [IterationCleanup]
    public void EndHost() => _host?.Dispose();

    /// <summary>
    /// The baseline that the other 200 MB benchmarks are compared with; its time includes starting
    /// the curl process.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("200MB")]
    public void Curl()
    {
        var target = Path.Combine(_dataPath, "curl.bin");
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "-o", target, Server.FileUrl("1001/large.bin")])
        {
            UseShellExecute = false,
        })!;
        curl.WaitForExit();
        // With -f curl exits with an error code on an HTTP error instead of saving the error page
        // as the file.
        if (curl.ExitCode != 0 || new System.IO.FileInfo(target).Length != LargeFileSize)
            throw new InvalidOperationException("curl failed");
    }

    [Benchmark, BenchmarkCategory("200MB")]
    public void HttpClientBufferedFile()
    {
        var target = Path.Combine(_dataPath, "client.bin");
        // Returns once the headers are in, so the body is streamed to the file; by default the
        // client would first hold all 200 MB in memory.
        using var response = _http.GetAsync(Server.FileUrl("1001/large.bin"), HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
        using var body = response.Content.ReadAsStream();
        // This inner block closes the file, and so writes out its buffer, before the length is
        // checked below.
        using (var file = new FileStream(target, new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            BufferSize = 1 << 20,
            PreallocationSize = response.Content.Headers.ContentLength ?? 0,
        }))
        {
            body.CopyTo(file, 1 << 20);
        }
        if (new System.IO.FileInfo(target).Length != LargeFileSize)
            throw new InvalidOperationException("incomplete");
    }

    /// <summary>The plain copy, but through the platform's atomic file (temporary name, flush to the disk, rename), to show what the flush costs.</summary>
    [Benchmark, BenchmarkCategory("200MB")]
    public void HttpClientAtomicFile()
    {
        var target = Path.Combine(_dataPath, "atomic.bin");
        using var response = _http.GetAsync(Server.FileUrl("1001/large.bin"), HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
        using var body = response.Content.ReadAsStream();
        using var writer = AtomicFile.Open(target, response.Content.Headers.ContentLength ?? 0);
        body.CopyTo(writer.Stream, 1 << 20);
        // Has to come after the whole body is copied, since it is the step that puts the file
        // under its final name.
        writer.Commit();
    }

    [Benchmark, BenchmarkCategory("200MB")]
    public void UpdateEngine()
    {
        // The frame count is not used here: with unpaced frames the time is the result.
        RunBookUpdate(LargeBookId, paced: false);
        if (new System.IO.FileInfo(Path.Combine(_dataPath, "1001", "large.bin")).Length != LargeFileSize)
            throw new InvalidOperationException("incomplete");
    }

    [Benchmark, BenchmarkCategory("500x40KB")]
    public void UpdateEnginePacedAt60Fps()
    {
        _framesPerRun.Add(RunBookUpdate(ManyFilesBookId, paced: true));
    }

    /// <summary>
    /// Set by Setup; asking for it earlier throws instead of handing out null.
    /// </summary>
    private ContentServerHost Server => _server ?? throw new InvalidOperationException("no server");

    /// <summary>A whole book update; answers the frames it took.</summary>
    private int RunBookUpdate(int bookId, bool paced)
    {
        var host = _host ?? throw new InvalidOperationException("no host");
        // The frame length told to the host matches the real pace of the loop: 1/60 s when paced,
        // otherwise 1 ms, like the sleep after each step.
        host.FrameDuration = paced ? (float)PacedFrameSeconds : 0.001f;
        var run = BookUpdateRun.Start(host, Server.BaseAddress.ToString(), bookId.ToString());
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!run.Ended)
        {
            host.Step();
            frames++;
            // Each frame is due at a time counted from the start, not from the frame before, so
            // delays do not add up. Frame 60 is due at 1.0 s; if frame 1 takes 30 ms, frame 2 is
            // still due at 33.3 ms.
            if (paced)
                WaitUntil(clock, frames * PacedFrameSeconds);
            else
                Thread.Sleep(1);
            // Ends a run that hangs; the paced book's floor of 8.33 s lies far below this limit.
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
                throw new TimeoutException("the update did not finish");
        }
        // A failed update ends the loop as well, so its failure has to be looked at before the
        // frames count as a result.
        if (run.Failure != null)
            throw new InvalidOperationException(run.Failure);
        run.Owner.DestroyImmediate();
        return frames;
    }

    /// <summary>
    /// Returns at once if the time has already passed, which lets a late run catch up.
    /// </summary>
    private static void WaitUntil(Stopwatch clock, double seconds)
    {
        while (true)
        {
            var left = seconds - clock.Elapsed.TotalSeconds;
            if (left <= 0)
                return;
            // A sleep can last longer than asked, so it is used while more than 2 ms are left; the
            // rest is spent spinning to hit the moment closely.
            if (left > 0.002)
                Thread.Sleep(1);
            else
                Thread.SpinWait(100);
        }
    }
}
