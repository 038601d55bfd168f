using ContentServer;
using LUMO.Readlet;
using Platform.Hosting;
using Platform.Layout;
using Readlet.Tests.Scenes;

namespace Readlet.Tests.BookView;

/// <summary>
/// The main scene without a content server, and a book written straight into its data folder: a
/// content description of the test's own, with the sample birds' MP3 files and page pictures.
/// The view is opened as the shelf opens it.
/// </summary>
internal sealed class LocalBook : IDisposable
{
    public const string Id = "4711";

    public LocalBook(string contentData, int width = 540, int height = 960)
    {
        Main = new MainSceneHarness(width, height);
        Folder = ContentManager.GetIssuePath(Id);
        Directory.CreateDirectory(Folder);
        var birds = Path.Combine(SampleLibrary.Find(AppContext.BaseDirectory)!, "books", "1003");
        foreach (var file in Directory.EnumerateFiles(birds))
            if (file.EndsWith(".mp3", StringComparison.Ordinal) || file.EndsWith(".jpg", StringComparison.Ordinal))
                File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(Folder, ContentManager.ContentDataFileName), contentData);
    }

    public MainSceneHarness Main { get; }
    public HeadlessHost Host => Main.Host;
    public string Folder { get; }
    public ContentViewController View => Main.Find("ContentView").GetComponent<ContentViewController>()!;
    public PanelBookViewController Preview => View.panelBookViewController!;
    public List<ButtonContent> Buttons => View.currentContentButtonsList ?? [];
    public ButtonContentAudio Entry(int index) => (ButtonContentAudio)Buttons[index];
    public RectTransform Content => View.contentRT!;

    /// <summary>The book's chapters, in the content description's own markup: (chapter, [(data set, [(name, file)])]).</summary>
    public static string Description(params (string Chapter, (string DataSet, (string Name, string File)[] Entries)[] DataSets)[] chapters) =>
        "<inhalt>" + string.Concat(chapters.Select(c =>
            $"<kapitel id=\"{c.Chapter}\">" + string.Concat(c.DataSets.Select(d =>
                $"<dataSet id=\"{d.DataSet}\"><kategorie id=\"k\" contentType=\"audio\" usesMediaProgressBar=\"true\">" +
                string.Concat(d.Entries.Select(e => $"<eintrag><anzeigename>{e.Name}</anzeigename><dateiname>{e.File}</dateiname></eintrag>")) +
                "</kategorie></dataSet>")) + "</kapitel>")) + "</inhalt>";

    /// <summary>The four bird pages: two chapters of two data sets, six entries.</summary>
    public static string Birds() => Description(
        ("Am Futterhaus", [("V01", [("Die Amsel", "vogel_amsel.mp3")]),
                           ("V02", [("Die Kohlmeise", "vogel_kohlmeise.mp3"), ("Das Rotkehlchen", "vogel_rotkehlchen.mp3")])]),
        ("In Hecke und Baum", [("V03", [("Der Buchfink", "vogel_buchfink.mp3")]),
                               ("V04", [("Der Haussperling", "vogel_spatz.mp3"), ("Der Buntspecht", "vogel_buntspecht.mp3")])]));

    public void Open(string title = "Vögel")
    {
        View.SetTitle(title);
        View.SetContent(Id);
        View.CheckIfUpdateAvailableForCurrentContent(Id);
        View.panel!.Open();
        Main.StepPastFade();
    }

    public void Close()
    {
        View.panel!.Close();
        Main.StepPastFade();
    }

    /// <summary>Taps an entry once it is scrolled into the window.</summary>
    public void Tap(ButtonContent button)
    {
        View.ScrollToButtonContent(button, false);
        Host.StepSeconds(0.5f);
        Host.Tap(button.Owner);
    }

    /// <summary>Steps until the entry's sound has started (the file streams in on a background thread).</summary>
    public void WaitForPlaying(ButtonContentAudio entry) =>
        Assert.True(Host.StepUntilRealTime(() => entry.GetState() == ButtonContentMedia.State.Playing, TimeSpan.FromSeconds(10)),
            $"the entry did not start: {entry.GetState()}");

    public void Dispose() => Main.Dispose();
}
