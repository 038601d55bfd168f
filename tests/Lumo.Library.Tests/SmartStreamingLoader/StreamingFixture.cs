using System.IO.Compression;
using System.Text;
using ContentServer;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;

namespace Lumo.Library.Tests.SmartStreamingLoader;

/// <summary>
/// The real content server on a free loopback port, serving book 7001 with three texts, a real
/// JPEG, a spoken MP3, a garbage ".jpg" and an asset package; a data folder that outlives engine restarts; and a
/// headless engine whose log lines are captured.
/// </summary>
internal sealed class StreamingFixture : IDisposable
{
    public const int BookId = 7001;

    private readonly string _root;

    private StreamingFixture(string root, ContentServerHost server)
    {
        _root = root;
        Server = server;
        DataPath = Path.Combine(root, "data");
        Directory.CreateDirectory(DataPath);
        Restart();
    }

    public ContentServerHost Server { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public LogCapture Log { get; private set; } = null!;
    public string DataPath { get; }

    public static byte[] Voice => File.ReadAllBytes(Path.Combine(SampleLibrary.Find()!, "books", "1004", "gedicht_winter.mp3"));

    public static byte[] Picture => File.ReadAllBytes(Path.Combine(SampleLibrary.Find()!, "books", "1001", "cover.jpg"));

    /// <summary>
    /// Starts the server, then the engine on the calling thread, which becomes the engine's main
    /// thread: tests using it are synchronous, so every continuation of the library resumes there
    /// when a frame is stepped and none is lost to the test runner's own context.
    /// </summary>
    public static StreamingFixture Start()
    {
        var root = Path.Combine(Path.GetTempPath(), "lumo-streaming-" + Guid.NewGuid().ToString("N"));
        var books = Path.Combine(root, "library", "books", BookId.ToString());
        Directory.CreateDirectory(books);
        File.WriteAllText(Path.Combine(root, "library", LibraryBuilder.DefinitionFileName),
            $$"""{ "title": "Streaming", "id": 1, "books": [ { "id": {{BookId}}, "title": "Dateien" } ] }""");
        File.WriteAllBytes(Path.Combine(books, "cover.jpg"), Picture);
        foreach (var name in new[] { "a", "b", "c" })
            File.WriteAllText(Path.Combine(books, name + ".txt"), "Text " + name.ToUpperInvariant());
        File.WriteAllBytes(Path.Combine(books, "pic.jpg"), Picture);
        File.WriteAllBytes(Path.Combine(books, "voice.mp3"), Voice);
        File.WriteAllBytes(Path.Combine(books, "broken.jpg"), Encoding.ASCII.GetBytes(new string('x', 500)));
        File.WriteAllBytes(Path.Combine(books, "pack.zip"), AssetPackageFile());
        var server = Task.Run(() => ContentServerHost.StartAsync(Path.Combine(root, "library"), "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = Path.Combine(root, "build") })).GetAwaiter().GetResult();
        return new StreamingFixture(root, server);
    }

    /// <summary>A package with the picture "cover" and the text "hello".</summary>
    public static byte[] AssetPackageFile()
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string name, byte[] data)
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(data);
            }
            Add("manifest.json", Encoding.UTF8.GetBytes("""
                { "name": "demo", "assets": [
                  { "name": "cover", "type": "texture", "path": "pictures/cover.jpg" },
                  { "name": "hello", "type": "text", "path": "hello.txt" },
                  { "name": "voice", "type": "audio", "path": "voice.mp3" } ] }
                """));
            Add("pictures/cover.jpg", Picture);
            Add("hello.txt", Encoding.UTF8.GetBytes("Hallo aus dem Paket"));
            Add("voice.mp3", Voice);
        }
        return memory.ToArray();
    }

    public string Url(string file) => Server.FileUrl($"{BookId}/{file}");

    /// <summary>The files asked of the server, by name, in order.</summary>
    public List<string> Requested() =>
        Server.Requests.Select(r => r.PathAndQuery.Split('?')[0].Split('/')[^1]).ToList();

    /// <summary>A new engine on the same data folder, as after quitting and starting the app again.</summary>
    public void Restart()
    {
        Host?.Dispose();
        Log?.Dispose();
        Host = new HeadlessHost();
        DataFolders.Configure("LumoTests", dataPath: DataPath);
        Log = new LogCapture();
    }

    /// <summary>Steps frames (with the server's threads working in between) until the task ends, and gives its result.</summary>
    public T Await<T>(Task<T> task)
    {
        Assert.True(StepUntil(() => task.IsCompleted), "the load did not end");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames, letting the server's threads work in between, until the condition holds (bounded).</summary>
    public bool StepUntil(Func<bool> condition) =>
        Host.StepUntilRealTime(condition, TimeSpan.FromSeconds(20));

    /// <summary>The loader's activity lines (information level), in order.</summary>
    public List<string> Activity() => Log.Lines(Platform.Logging.LogLevel.Info).ToList();

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        DataFolders.Reset();
        Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
