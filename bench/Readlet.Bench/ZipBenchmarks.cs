/*
 * Measures how long the Zipper takes to extract a package, frame by frame. Setup writes one
 * archive that all runs share, and the extracted files are deleted before each iteration so that
 * extraction starts from an empty place. Each run steps the host until the Zipper reports
 * completion and records its slowest frame, which Cleanup summarises.
 */
using System.Diagnostics;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;

namespace Readlet.Bench;

/// <summary>
/// A book package of 1,000 entries of 10 KB (incompressible, like audio) extracted through the
/// <see cref="Zipper"/> on a headless host, one entry per frame, the archive reopened every frame.
/// The reported time is per entry (one frame's work); the slowest frame of each run is printed.
/// </summary>
public class ZipBenchmarks
{
    private const int EntryCount = 1_000;
    private const int EntrySize = 10 * 1024;

    private string _folder = "";
    private string _zipPath = "";
    private string _outPath = "";
    private HeadlessHost? _host;
    private readonly List<double> _worstFrames = new();

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "readlet-zipbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _zipPath = Path.Combine(_folder, "package.zip");
        // The fixed seed gives the same package contents on every run.
        var random = new Random(17);
        var data = new byte[EntrySize];
        // The block closes the archive before anything reads it, since the zip's central directory
        // is written on disposal.
        using (var archive = ZipFile.Open(_zipPath, ZipArchiveMode.Create))
        {
            for (var i = 0; i < EntryCount; i++)
            {
                random.NextBytes(data);
                // Disposed at the end of each pass, because an archive in Create mode allows only
                // one open entry at a time.
                using var stream = archive.CreateEntry($"media/audio/track{i:0000}.mp3").Open();
                stream.Write(data);
            }
        }
        _outPath = Path.Combine(_folder, "book") + Path.DirectorySeparatorChar;
        _host = new HeadlessHost();
    }

    [IterationSetup]
    public void RemoveExtractedFiles()
    {
        if (Directory.Exists(_outPath))
        {
            Directory.Delete(_outPath, recursive: true);
        }
    }

    /// <summary>
    /// The measured time is divided by 1,000, which turns a whole extraction into a time per entry.
    /// </summary>
    [Benchmark(OperationsPerInvoke = EntryCount)]
    public int ExtractPerEntry()
    {
        var host = _host!;
        var zipper = host.Add(new SceneObject("Update")).AddComponent<Zipper>();
        var completed = false;
        var failed = false;
        // The handlers are attached before Unzip starts, so no event can be missed.
        zipper.OnComplete += _ => completed = true;
        zipper.OnError += (_, _) => failed = true;
        zipper.Unzip(_zipPath, _outPath);
        var worst = 0.0;
        var frames = 0;
        // Allows at most 1,002 steps, two more than there are entries; a run that needs more ends
        // the loop and throws below instead of hanging.
        while (!completed && !failed && frames <= EntryCount + 1)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
        }
        if (!completed || failed)
        {
            throw new InvalidOperationException("The package was not extracted.");
        }
        _worstFrames.Add(worst);
        // Read before the owner is destroyed. Returning it gives the benchmark a result that
        // depends on the work.
        var count = zipper.fileList.Count;
        zipper.Owner.DestroyImmediate();
        return count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Without a finished run the list is empty and the indexing below would throw.
        if (_worstFrames.Count > 0)
        {
            _worstFrames.Sort();
            // For an even number of runs this takes the upper middle value: of 4 runs, the third
            // smallest.
            Console.WriteLine($"// Zipper worst frame per run: median {_worstFrames[_worstFrames.Count / 2]:0.000} ms, max {_worstFrames[^1]:0.000} ms over {_worstFrames.Count} runs");
        }
        _host?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
