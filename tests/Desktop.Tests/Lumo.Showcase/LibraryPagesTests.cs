/*
 * Drives showcase pages frame by frame without a window and reads the labels and pictures they
 * produce. xUnit makes a new instance for each test, so the constructor starts a server, a
 * headless engine and an empty data folder each time, and Dispose takes them down. A test opens a
 * page with Open, lets frames pass until a condition holds, then looks up objects by their path in
 * the scene. Those paths and the German texts are part of what is tested, so renaming an object in
 * a page breaks its test.
 */
using ContentServer;
using Lumo.Showcase.Pages;
using Platform.Core;
using Platform.Hosting;
using Platform.Imaging;
using Platform.Layout;
using Platform.Logging;
using Platform.Rendering;
using Platform.Storage;
using Platform.UI;

namespace Desktop.Tests;

/// <summary>
/// The showcase's pages of the streaming loader, subtitles, log console and version check, built
/// on the headless engine against the real content server with the sample library: each shows
/// what it is there to show. They are the only tests here that use the engine's process-wide
/// registrations, so they need no collection of their own.
/// </summary>
public sealed class LibraryPagesTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly ContentServerHost _server;
    private readonly HeadlessHost _host;
    private readonly ShowcaseContext _context;

    public LibraryPagesTests()
    {
        // Port 0 lets the system pick a free port; the real address is read from BaseAddress
        // below. Task.Run keeps the start off the test's synchronization context, so blocking on
        // the result in a constructor cannot deadlock with its continuations.
        _server = Task.Run(() => ContentServerHost.StartAsync(SampleLibrary.Find(AppContext.BaseDirectory)!, "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = _temp.File("build") })).GetAwaiter().GetResult();
        _host = new HeadlessHost();
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        // The data folder lies in this test's own temporary folder, so nothing stored by an
        // earlier test can answer in place of the network.
        DataFolders.Configure("LumoShowcaseTest", _temp.File("data"), resourcesPath: resources);
        // Font.Default is shared by the whole process and is set before a page is built, so that
        // labels have a font to be laid out with.
        Font.Default = Font.Load(Path.Combine(resources, "DejaVuSans.ttf"));
        _context = new ShowcaseContext { ServerBase = _server.BaseAddress, DataPath = DataFolders.DataPath };
    }

    public void Dispose()
    {
        // The engine goes before the server its pages talk to, and the temporary folder goes last
        // because the server's build output and the data folder both lie in it.
        _host.Dispose();
        DataFolders.Reset();
        Task.Run(() => _server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        _temp.Dispose();
    }

    private SceneObject Open(IShowcasePage page)
    {
        // The root already has its canvas and belongs to the running scene when the page builds
        // its content beneath it.
        var root = new SceneObject("Page");
        root.AddComponent<Canvas>();
        _host.Add(root);
        page.Build(root, _context);
        return root;
    }

    /// <summary>
    /// Answers from the server take real time, not a number of frames, so the limit is 30 seconds
    /// on the clock. On a timeout the result is false and the caller's Assert.True fails.
    /// </summary>
    private bool StepUntil(Func<bool> condition) => _host.StepUntilRealTime(condition, TimeSpan.FromSeconds(30));

    private static string TextOf(SceneObject root, string path) => root.FindPath(path)!.GetComponent<Label>()!.Text;

    [Fact]
    public void The_streaming_page_shows_its_pictures_coming_from_the_network_then_memory_then_disk()
    {
        var page = Open(new StreamingCachePage());

        // The disk round is the last of the three, so once its word appears the lines of the
        // network and memory rounds are complete and can be read by index.
        Assert.True(StepUntil(() => TextOf(page, "Log card/Log/Label").Contains("Festplatte", StringComparison.Ordinal)));

        var log = TextOf(page, "Log card/Log/Label").Split('\n');
        Assert.Equal("Bilder 1–5: Netz, Netz, Netz, Netz, Netz", log[0]);
        // The pictures are listed 1 to 5 but must have loaded from 5 down to 1: the latest request
        // is served first.
        Assert.Equal("   geladen in der Reihenfolge 5, 4, 3, 2, 1", log[1]);
        Assert.Equal("Bilder 1–5: Speicher, Speicher, Speicher, Speicher, Speicher", log[2]);
        Assert.All(page.FindPath("Pictures")!.Children, p => Assert.NotNull(p.FindPath("Texture")!.GetComponent<Image>()!.Sprite));
    }

    [Fact]
    public void The_subtitles_follow_the_spoken_poem()
    {
        var page = Open(new SubtitlesPage());
        var subtitle = page.FindPath("Stage/Subtitle/Label")!.GetComponent<Label>()!;

        Assert.True(StepUntil(() => subtitle.Text == "Der Schnee deckt leise Feld und Haus,"));
        // The first line waits on the clock because the page has to load first; from then on the
        // text must advance within 240 frames.
        Assert.True(_host.StepUntil(() => subtitle.Text == "die Kinder ziehn mit Schlitten aus.", 60 * 4));
        // The comparison stops inside the opening colour tag, so the highlight is required but its
        // colour value is left open.
        Assert.True(_host.StepUntil(() => subtitle.Text.StartsWith("Am Fenster blüht die <color", StringComparison.Ordinal), 60 * 4));
    }

    [Fact]
    public void The_log_console_page_shows_its_sample_lines_newest_on_top()
    {
        var page = Open(new LogConsolePage());
        _host.Step(2);

        // The texts are taken in the order of the holder's children, so the comparison checks the
        // order of the lines as well as their wording.
        var lines = page.FindPath("Debug logs/Holder")!.Children.Select(l => l.GetComponentInChildren<Label>()!.Text).ToList();
        Assert.Equal(["5. Nur zur Information.", "4. Bild konnte nicht gelesen werden.", "3. Langsame Antwort: 1,8 s.",
            "2. Cache-Datei neu geladen.", "1. Verbindung zum Inhaltsserver steht."], lines);
    }

    [Fact]
    public void The_version_page_offers_the_newer_build_of_the_sample_download_server()
    {
        var page = Open(new VersionAndPermissionsPage());

        // The offer depends on the server's answer, hence the wait. The permission dialog is
        // checked only afterwards, when the page has settled.
        Assert.True(StepUntil(() => TextOf(page, "Version dialog/Text/Label") == "New app version 1.1.0 is available!"));
        Assert.False(page.FindPath("Permission dialog")!.ActiveSelf);
    }
}
