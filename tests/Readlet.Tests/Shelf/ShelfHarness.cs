using ContentServer;
using LUMO.Readlet;
using LUMO.UI;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.Logging;
using Platform.Storage;
using Readlet.Tests.Scenes;

namespace Readlet.Tests.Shelf;

/// <summary>
/// The app as a reader starts it: the real content server on a loopback port serving a copy of
/// the sample library, a data folder of the test's own, and the main scene loaded through the start
/// scene on a headless window. Frames last as long as the real time between them, so the loaders'
/// time-outs count real seconds while the server works on its threads.
/// </summary>
internal sealed class ShelfHarness : IAsyncDisposable
{
    private readonly string _root;
    private MainSceneHarness? _main;

    private ShelfHarness(string root, ContentServerHost server)
    {
        _root = root;
        Server = server;
    }

    public ContentServerHost Server { get; }
    public string LibraryPath => Path.Combine(_root, "library");
    public string DataPath => Path.Combine(_root, "data") + Path.DirectorySeparatorChar;
    public MainSceneHarness Main => _main ?? throw new InvalidOperationException("the app is not started");
    public HeadlessHost Host => Main.Host;
    public PanelShelfController Shelf => Main.Find("Shelf").GetComponent<PanelShelfController>()!;
    public Panel UpdatePanel => Main.Find("PanelUpdateCovers").GetComponent<Panel>()!;
    public ContentManager Manager => ContentManager.instance!;

    /// <summary>The ids of the sample books, in catalogue order.</summary>
    public static readonly int[] SampleBooks = [1001, 1002, 1003, 1004];

    public static async Task<ShelfHarness> StartServerAsync()
    {
        var root = Directory.CreateTempSubdirectory("readlet-shelf-").FullName;
        var library = SampleLibraryCopy.To(Path.Combine(root, "library"));
        var server = await ContentServerHost.StartAsync(library, "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = Path.Combine(root, "build") });
        return new ShelfHarness(root, server);
    }

    /// <summary>Starts the app; <paramref name="prepare"/> runs once the data folder is set, before the first scene.</summary>
    public void StartApp(Action? prepare = null, string? serverUrl = null)
    {
        _main = new MainSceneHarness(options: new AppOptions { ServerUrl = serverUrl ?? Server.BaseAddress.ToString() }, beforeStart: () =>
        {
            DataFolders.Configure("ReadletShelfTests", DataPath);
            Directory.CreateDirectory(DataPath);
            Prefs.Reset();
            prepare?.Invoke();
        });
    }

    /// <summary>Ends the app and starts it again on the same data folder, as a reader who closes and reopens the window.</summary>
    public void Restart()
    {
        _main?.Dispose();
        _main = null;
        StartApp();
    }

    /// <summary>Steps frames as long as the real time between them until the condition holds, for at most 20 s.</summary>
    public bool StepInRealTimeUntil(Func<bool> condition) => Host.StepInRealTimeUntil(condition);

    /// <summary>Waits until the shelf holds the covers and the update panel has faded away.</summary>
    public void WaitForShelf(int covers = 4)
    {
        Assert.True(StepInRealTimeUntil(() => Shelf.Covers().Count() == covers && !UpdatePanel.IsOpen), "the shelf did not fill");
        Main.StepPastFade();
    }

    public CoverSelector Cover(int issueId) => Shelf.FindCover(issueId.ToString()) ?? throw new InvalidOperationException($"no cover {issueId}");

    /// <summary>Downloads a book through its cover as a reader does: tap, confirm, wait.</summary>
    public void Download(int issueId)
    {
        Host.Tap(Cover(issueId).cover!.Owner);
        Main.StepPastFade();
        Host.PressKey(Key.Enter);
        Assert.True(StepInRealTimeUntil(() => Cover(issueId).CurrentState == CoverSelector.State.LocalAvailable), $"book {issueId} did not download: {Cover(issueId).CurrentState}, dialog {FeedbackController.IsOpen}: {DialogMessage}");
        Main.StepPastFade();
    }

    public string DialogMessage => FeedbackController.instance!.textFieldMessage!.Text;

    /// <summary>Files of a folder of the data folder, relative and sorted.</summary>
    public List<string> FilesIn(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).Order(StringComparer.Ordinal).ToList()
            : [];

    public async ValueTask DisposeAsync()
    {
        _main?.Dispose();
        DataFolders.Reset();
        await Server.DisposeAsync();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
