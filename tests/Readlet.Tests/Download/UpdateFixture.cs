using System.IO.Compression;
using System.Text;
using ContentServer;
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;

namespace Readlet.Tests.Download;

/// <summary>
/// A real content server on a free loopback port serving a small library built in a temporary
/// folder, a data folder for the device, and a headless engine to step frames. Book 1001 holds
/// three plain files, a package "media" saved into media/ and extracted into media/audio/, and a
/// package "extra" without zip data. Book 2001 only hosts hand-written catalogues and archives
/// for the cases the library builder would never produce.
/// </summary>
internal sealed class UpdateFixture : IAsyncDisposable
{
    public const int BookId = 1001;
    public const int HandBookId = 2001;

    private readonly string _root;

    private UpdateFixture(string root, ContentServerHost server)
    {
        _root = root;
        Server = server;
        DataPath = Path.Combine(root, "data") + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(DataPath);
        Host = new HeadlessHost();
        DataFolders.Configure("ReadletTests", dataPath: DataPath);
    }

    public ContentServerHost Server { get; }
    public HeadlessHost Host { get; }

    /// <summary>The device's data folder, ending in a separator.</summary>
    public string DataPath { get; }

    public string LibraryPath => Path.Combine(_root, "library");

    /// <summary>The book's folder on the device.</summary>
    public string BookFolder => ContentManager.GetIssuePath(BookId.ToString());

    public static async Task<UpdateFixture> StartAsync()
    {
        var root = Path.Combine(Path.GetTempPath(), "readlet-update-" + Guid.NewGuid().ToString("N"));
        var library = Path.Combine(root, "library");
        WriteLibrary(library);
        var server = await ContentServerHost.StartAsync(library, "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = Path.Combine(root, "build") });
        return new UpdateFixture(root, server);
    }

    /// <summary>Writes a file of the library (relative to "books/"), for changes between updates; <see cref="ContentServerHost.Rebuild"/> publishes them.</summary>
    public void WriteLibraryFile(string relative, string text) => WriteLibraryFile(relative, Encoding.UTF8.GetBytes(text));

    public void WriteLibraryFile(string relative, byte[] bytes)
    {
        var path = Path.Combine(LibraryPath, "books", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void DeleteLibraryFile(string relative) => File.Delete(Path.Combine(LibraryPath, "books", relative));

    /// <summary>A hand-written catalogue served as a file of book 2001; returns its address. "{base}" in the text becomes the server's base address.</summary>
    public string ServeCatalogue(string name, string json)
    {
        WriteLibraryFile($"{HandBookId}/{name}", json.Replace("{base}", Server.BaseAddress.ToString()));
        Server.Rebuild();
        return Server.FileUrl($"{HandBookId}/{name}");
    }

    /// <summary>A book controller for book 1001, pointed at the server, saving into the book's folder.</summary>
    public ContentUpdateController CreateBookController(Issue? localIssue = null)
    {
        var controller = new SceneObject("Update").AddComponent<ContentUpdateController>();
        Host.Add(controller.Owner);
        controller.SetServerAddress(Server.BaseAddress.ToString());
        controller.issueId = BookId.ToString();
        controller.SetDownloadSavePath(BookFolder);
        controller.SetLocalIssue(localIssue);
        return controller;
    }

    /// <summary>A controller that fetches the catalogue at <paramref name="catalogueUrl"/> into <paramref name="folder"/>.</summary>
    public CoversUpdateController CreateControllerFor(string catalogueUrl, string folder)
    {
        var controller = new SceneObject("Update").AddComponent<CoversUpdateController>();
        Host.Add(controller.Owner);
        controller.baseUpdatePathRelease = catalogueUrl;
        controller.baseUpdatePathTest = catalogueUrl;
        controller.SetDownloadSavePath(folder);
        return controller;
    }

    /// <summary>Steps frames, letting the server's threads work in between, until the condition holds (bounded).</summary>
    public bool StepUntilRealTime(Func<bool> condition) => Host.StepUntilRealTime(condition, TimeSpan.FromSeconds(20));

    /// <summary>Like <see cref="StepUntilRealTime"/>, with frames as long as the real time between them.</summary>
    public bool StepInRealTimeUntil(Func<bool> condition) => Host.StepInRealTimeUntil(condition);

    /// <summary>Runs a full update of book 1001 and answers the events it raised.</summary>
    public UpdateEvents UpdateBook(Issue? localIssue = null)
    {
        var controller = CreateBookController(localIssue);
        var events = new UpdateEvents(controller);
        controller.MakeUpdate();
        Assert.True(StepUntilRealTime(() => events.Ended), "the update did not end");
        controller.Owner.DestroyImmediate();
        return events;
    }

    /// <summary>
    /// Asserts that book 1001 on the device is exactly what the server serves: its catalogue byte for
    /// byte, every plain file and every extracted entry identical to the library's file, nothing else
    /// but the ledger listing both archives, and the stored catalogue complete.
    /// </summary>
    /// <param name="through">The address the device fetched through, when not the server's own (the catalogue names its files by it).</param>
    public async Task AssertBookMatchesLibraryAsync(Uri? through = null)
    {
        // Loose files are stored by name (the cover belongs to the shelf), "media" is extracted into
        // media/audio, "extra" into the book folder.
        var book = Path.Combine(LibraryPath, "books", "1001");
        var sources = new Dictionary<string, string>();
        foreach (var file in Directory.EnumerateFiles(book, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(book, file).Replace(Path.DirectorySeparatorChar, '/');
            if (relative == "cover.jpg")
                continue;
            var stored = relative.StartsWith("media/", StringComparison.Ordinal) ? "media/audio/" + relative["media/".Length..]
                : relative.StartsWith("extra/", StringComparison.Ordinal) ? relative["extra/".Length..]
                : relative;
            sources[stored] = "1001/" + relative;
        }
        Assert.Equal(
            sources.Keys.Append("json.txt").Append("succeededZipFiles.txt").Select(n => "1001/" + n).Order(StringComparer.Ordinal),
            FilesOnDevice());
        foreach (var (stored, source) in sources)
            Assert.Equal(File.ReadAllBytes(Path.Combine(LibraryPath, "books", source)), File.ReadAllBytes(BookFolder + stored));
        using (var http = new HttpClient())
        {
            var catalogue = Server.CatalogueUrl(BookId, development: true);
            if (through != null)
                catalogue = through + catalogue[Server.BaseAddress.ToString().Length..];
            Assert.Equal(await http.GetByteArrayAsync(catalogue), File.ReadAllBytes(BookFolder + "json.txt"));
        }
        var ledger = ContentManager.GetSuccessfullyDownloadedZipFiles(BookFolder);
        Assert.Equal(["extra.zip", "media.zip"], ledger.Order(StringComparer.Ordinal));
        Assert.True(LocalBook().FilesComplete(ledger));
    }

    public Issue LocalBook() => ContentManager.GetLocalContentIssue(BookId.ToString()) ?? throw new InvalidOperationException("no stored catalogue");

    /// <summary>Files below the data folder, relative, "/" separated, sorted.</summary>
    public List<string> FilesOnDevice() =>
        Directory.EnumerateFiles(DataPath, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(DataPath, p).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>The file paths of the answered requests (without the query).</summary>
    public List<string> RequestedPaths() =>
        Server.Requests.Select(r => r.PathAndQuery.Split('?')[0]).ToList();

    /// <summary>
    /// A body the app takes for an MP3 file: an MPEG audio frame header followed by
    /// <paramref name="text"/>. The update never decodes what it stores, so the rest may be anything.
    /// </summary>
    public static byte[] Mp3(string text) => [0xFF, 0xFB, 0x90, 0x64, .. Encoding.UTF8.GetBytes(text)];

    /// <summary>A body the app takes for a JPEG picture: the JPEG start marker followed by <paramref name="text"/>.</summary>
    public static byte[] Jpeg(string text) => [0xFF, 0xD8, 0xFF, 0xE0, .. Encoding.UTF8.GetBytes(text)];

    public static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return memory.ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        DataFolders.Reset();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static void WriteLibrary(string library)
    {
        var books = Path.Combine(library, "books");
        void Write(string relative, string text)
        {
            var path = Path.Combine(books, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        Directory.CreateDirectory(library);
        File.WriteAllText(Path.Combine(library, LibraryBuilder.DefinitionFileName), """
            {
              "title": "Testregal", "id": 1,
              "books": [
                { "id": 1001, "title": "Buch eins",
                  "packages": [
                    { "folder": "media", "targetFolder": "media", "extractFolder": "audio" },
                    { "folder": "extra" }
                  ] },
                { "id": 2001, "title": "Handarbeit" }
              ]
            }
            """);
        void WriteBytes(string relative, byte[] bytes) => File.WriteAllBytes(Path.Combine(books, relative), bytes);
        Write("1001/ContentData.xml", "<Inhalt/>");
        WriteBytes("1001/cover.jpg", Jpeg("cover"));
        WriteBytes("1001/track01.mp3", Mp3(new string('a', 3000)));
        WriteBytes("1001/pagePreview_1.jpg", Jpeg(new string('b', 2000)));
        Write("1001/media/one.mp3", "eins");
        Write("1001/media/sub/two.mp3", "zwei");
        Write("1001/extra/note.txt", "Notiz");
        Directory.CreateDirectory(Path.Combine(books, "2001"));
        WriteBytes("2001/cover.jpg", Jpeg("cover"));
    }
}

/// <summary>The events of one controller, in the order they were raised.</summary>
internal sealed class UpdateEvents
{
    public UpdateEvents(BasicUpdateController controller)
    {
        controller.updateAvailableEvent.AddListener(i => { Available = i; Add("updateAvailable"); });
        controller.updateCheckErrorEvent.AddListener(() => Add("updateCheckError"));
        controller.loadedMetaDataInvalidEvent.AddListener(() => Add("loadedMetaDataInvalid"));
        controller.loadingMetaDataErrorEvent.AddListener(i => { Error = i; Add("loadingMetaDataError"); });
        controller.savingMetaDataErrorEvent.AddListener(i => { Error = i; Add("savingMetaDataError"); });
        controller.savingMetaDataFinishedEvent.AddListener(() => Add("savingMetaDataFinished"));
        controller.loadingResourceErrorEvent.AddListener(i => { Error = i; Add("loadingResourceError"); });
        controller.savingResourceErrorEvent.AddListener(i => { Error = i; Add("savingResourceError"); });
        controller.updateFinishedEvent.AddListener(() => Add("updateFinished"));
        controller.updateProgressEvent.AddListener(p => Progress.Add(p.progressAllFilesAndZipExtraction));
    }

    public List<string> Names { get; } = [];
    public List<float> Progress { get; } = [];
    public int ProgressCount => Progress.Count;
    public AvailableUpdateInfo? Available { get; private set; }
    public UpdateErrorInfo? Error { get; private set; }

    /// <summary>Whether an event that ends an update or a check arrived.</summary>
    public bool Ended => Names.Exists(n => n is not "savingMetaDataFinished");

    public string Last => Names.Count > 0 ? Names[^1] : "";

    private void Add(string name) => Names.Add(name);
}
