/*
 * Generates a large book on disk and hosts the app's main scene around it. The BookScene
 * constructor points the data folders at a temporary directory and has GeneratedBook write the
 * book there. Callers then call Start, step the engine until Loaded is true, and only then call
 * Open, which needs the content view to exist.
 */
using System.Text;
using ContentServer;
using LUMO.Readlet;
using Platform.Hosting;
using Platform.Storage;

namespace Readlet.Bench;

/// <summary>
/// A large book written straight into a data folder: 40 chapters of 50 entries in five page
/// groups each (2,000 entries, 200 pages), the sample birds' recordings and pages reused.
/// </summary>
internal static class GeneratedBook
{
    public const string Id = "9001";
    public const int Chapters = 40;
    /// <summary>
    /// Divided by PagesPerChapter with integer division, so keep it a multiple; 50 / 5 gives 10
    /// entries a page.
    /// </summary>
    public const int EntriesPerChapter = 50;
    public const int PagesPerChapter = 5;

    public static void Write(string bookFolder)
    {
        Directory.CreateDirectory(bookFolder);
        var birds = Path.Combine(SampleLibrary.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("samples/library not found"), "books", "1003");
        // Sorted by ordinal name so that entries get the same recordings whatever order the file
        // system lists them in.
        var recordings = Directory.GetFiles(birds, "*.mp3").Order(StringComparer.Ordinal).ToArray();
        var pictures = Directory.GetFiles(birds, "pagePreview_*.jpg").Order(StringComparer.Ordinal).ToArray();
        foreach (var file in recordings) File.Copy(file, Path.Combine(bookFolder, Path.GetFileName(file)), overwrite: true);
        var xml = new StringBuilder("<inhalt>");
        var entry = 0;
        for (var c = 1; c <= Chapters; c++)
        {
            xml.Append($"<kapitel id=\"Kapitel {c}\">");
            for (var p = 1; p <= PagesPerChapter; p++)
            {
                // Chapter 3, page 2 becomes "P032". The same id names the preview picture and the
                // dataSet, which ties the two together.
                var page = $"P{c:00}{p}";
                // Pictures are reused in rotation: chapter 3, page 2 takes index 5 modulo the
                // number of pictures, so the sample book must have at least one.
                File.Copy(pictures[(c + p) % pictures.Length], Path.Combine(bookFolder, $"pagePreview_{page}.jpg"), overwrite: true);
                xml.Append($"<dataSet id=\"{page}\"><kategorie id=\"k\" contentType=\"audio\" usesMediaProgressBar=\"true\">");
                // The entry counter runs on across pages and chapters, so the numbering goes from
                // 1 to 2000 and the recordings repeat in a cycle.
                for (var e = 0; e < EntriesPerChapter / PagesPerChapter; e++, entry++)
                    xml.Append($"<eintrag><anzeigename>Eintrag {entry + 1}</anzeigename><dateiname>{Path.GetFileName(recordings[entry % recordings.Length])}</dateiname></eintrag>");
                xml.Append("</kategorie></dataSet>");
            }
            xml.Append("</kapitel>");
        }
        xml.Append("</inhalt>");
        File.WriteAllText(Path.Combine(bookFolder, ContentManager.ContentDataFileName), xml.ToString());
    }
}

/// <summary>The app's main scene on an engine, with the generated book in a data folder of its own.</summary>
internal sealed class BookScene : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("readlet-bench-book-").FullName;

    public BookScene(Engine engine)
    {
        Engine = engine;
        // Must come before GetIssuePath, so that the book lands in this scene's own folder.
        DataFolders.Configure("ReadletBench", Path.Combine(_root, "data"), Path.Combine(_root, "cache"));
        GeneratedBook.Write(ContentManager.GetIssuePath(GeneratedBook.Id));
    }

    public Engine Engine { get; }
    /// <summary>
    /// Looked up afresh on each use; it throws while there is no active scene or no ContentView, so
    /// check Loaded first.
    /// </summary>
    public ContentViewController View => Engine.Scenes.ActiveScene!.Find("ContentView")!.GetComponent<ContentViewController>()!;
    public bool Loaded => Engine.Scenes.ActiveScene?.Name == MainSceneBuilder.SceneName && Engine.Scenes.ActiveScene.Find("ContentView") != null;

    /// <summary>Starts the app without a content server; the book is opened with <see cref="Open"/>.</summary>
    public void Start() => AppBootstrap.Start(Engine, new AppOptions());

    public void Open()
    {
        View.SetTitle("Großes Buch");
        View.SetContent(GeneratedBook.Id);
        View.panel!.OpenImmediatly();
    }

    /// <summary>
    /// Removes the temporary folder only; the engine still belongs to the caller. An IOException,
    /// such as from a file still in use, is ignored so that it cannot fail the run.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
