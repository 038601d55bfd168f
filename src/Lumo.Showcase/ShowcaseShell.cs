/*
 * Builds the showcase's UI tree and moves between its pages. The static Start registers a scene
 * whose callback calls Build, which wires up the shell and stores the first index; the component's
 * own Start then shows it. Buttons and keys alike end in ShowPage, which replaces the content of
 * the page area and sets the title. The list is treated as one more page with index -1, so turning
 * passes through it.
 */
using System.Numerics;
using System.Reflection;
using Lumo.Showcase.Pages;
using Platform.Core;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.Layout;
using Platform.Logging;
using Platform.UI;
using static Lumo.Showcase.Pages.ShowcaseUi;

namespace Lumo.Showcase;

/// <summary>
/// The showcase's frame: a header with the page's title and buttons to the previous and next page
/// and to the page list, and the page area below it. One page is built at a time; the one before
/// is destroyed with everything it made. Left and right keys turn pages, Escape opens the list.
/// </summary>
internal sealed class ShowcaseShell : Component
{
    public const string SceneName = "Showcase";
    public const float HeaderHeight = 88;

    private IReadOnlyList<IShowcasePage> _pages = [];
    private ShowcaseContext _context = null!;
    private SceneObject _pageArea = null!;
    private Label _title = null!;
    private SceneObject? _pageRoot;
    /// <summary>
    /// Index into _pages, or -1 while the list shows. Build sets the first value; afterwards
    /// ShowPage alone changes it.
    /// </summary>
    private int _current = -1;

    /// <summary>Every page of the showcase's assembly, in list order.</summary>
    public static IReadOnlyList<IShowcasePage> FindPages() =>
        typeof(ShowcaseShell).Assembly.GetTypes()
            .Where(t => typeof(IShowcasePage).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IShowcasePage)Activator.CreateInstance(t)!)
            .OrderBy(p => p.Order).ThenBy(p => p.Title, StringComparer.Ordinal)
            .ToList();

    /// <summary>The page named by its title, its class name or its number in the list (from 1), or none.</summary>
    public static IShowcasePage? Match(IReadOnlyList<IShowcasePage> pages, string wanted)
    {
        // A number within the list wins over names: "2" gives pages[1]. Zero or a number past the
        // end is tried as a name below.
        if (int.TryParse(wanted, out var number) && number >= 1 && number <= pages.Count) return pages[number - 1];
        // Each test runs over all pages before the next, so an exact name beats a prefix; among
        // equals the earlier page wins.
        return pages.FirstOrDefault(p => string.Equals(p.Title, wanted, StringComparison.OrdinalIgnoreCase))
            ?? pages.FirstOrDefault(p => string.Equals(p.GetType().Name, wanted, StringComparison.OrdinalIgnoreCase))
            ?? pages.FirstOrDefault(p => p.GetType().Name.StartsWith(wanted, StringComparison.OrdinalIgnoreCase))
            ?? pages.FirstOrDefault(p => p.Title.StartsWith(wanted, StringComparison.OrdinalIgnoreCase));
    }

    public static void Start(Engine engine, IReadOnlyList<IShowcasePage> pages, ShowcaseContext context, IShowcasePage? start)
    {
        engine.Scenes.Register(SceneName, scene => scene.Add(Build(pages, context, start)));
        engine.Scenes.Load(SceneName);
    }

    private static SceneObject Build(IReadOnlyList<IShowcasePage> pages, ShowcaseContext context, IShowcasePage? start)
    {
        var root = new SceneObject("Showcase UI");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().Mode = ScaleMode.ConstantPixelSize;
        var pageArea = Fill(root, "Page area", top: HeaderHeight);

        var header = Row(root, "Header", 0, HeaderHeight, margin: 0);
        Background(header, Ink);
        var title = Text(Fill(header, "Title", left: 90, right: 150), "Label", "", 26, Color.white, TextAlignment.MiddleCenter);

        // The shell exists before the buttons because their handlers call it, and its fields must
        // be set before ShowPage first runs.
        var shell = root.AddComponent<ShowcaseShell>();
        shell._pages = pages;
        shell._context = context;
        shell._pageArea = pageArea;
        shell._title = title;
        Button(header, "Seiten", new Vector2(0, 0.5f), new Vector2(76, 56), new Vector2(10, 0), shell.ShowList, Muted);
        Button(header, "«", new Vector2(1, 0.5f), new Vector2(60, 56), new Vector2(-78, 0), () => shell.Turn(-1));
        Button(header, "»", new Vector2(1, 0.5f), new Vector2(60, 56), new Vector2(-10, 0), () => shell.Turn(1));
        // A start page that is not in the list gives -1 from IndexOf and so opens the list, just
        // as null does.
        shell._current = start == null ? -1 : pages.ToList().IndexOf(start);
        return root;
    }

    protected override void Start()
    {
        // The frame outlives scene switches, so a page may load and unload scenes of its own.
        SceneObject.DontDestroyOnLoad(Owner);
        ShowPage(_current);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Right)) Turn(1);
        else if (Input.GetKeyDown(Key.Left)) Turn(-1);
        else if (Input.GetKeyDown(Key.Escape)) ShowList();
    }

    private void ShowList() => ShowPage(-1);

    private void Turn(int step)
    {
        var count = _pages.Count + 1;
        // Shifts the index by one so the list is slot 0 of a ring. With 3 pages, count is 4:
        // forward from the last page gives (2 + 1 + 1 + 4) % 4 - 1 = -1, the list; back from the
        // list gives (-1 + 1 - 1 + 4) % 4 - 1 = 2. Adding count keeps the left side of % from
        // going negative.
        ShowPage((_current + 1 + step + count) % count - 1);
    }

    private void ShowPage(int index)
    {
        _pageRoot?.DestroyImmediate();
        // Set before the page is built, so turning goes on from here even if its Build throws.
        _current = index;
        _pageRoot = Fill(_pageArea, index < 0 ? "Page list" : _pages[index].GetType().Name);
        if (index < 0)
        {
            _title.Text = "Lumo-Bibliothek";
            BuildList(_pageRoot);
            return;
        }
        var page = _pages[index];
        _title.Text = page.Title;
        // A failing page is only logged: the header lies outside the page root and still works,
        // and whatever the page had made goes with the next ShowPage.
        try { page.Build(_pageRoot, _context); }
        catch (Exception e) { Log.Error($"Page {page.Title} failed to build: {e}"); }
    }

    private void BuildList(SceneObject root)
    {
        Background(root, Paper);
        Text(Row(root, "Intro", 16, 60), "Label", "Jede Seite zeigt einen Baustein der Bibliothek bei der Arbeit.", 20, Muted);
        var columns = _pages.Count > 11 ? 2 : 1;
        // Rounds up, so 13 pages in 2 columns give 7 rows. Without pages it is 0, but then the
        // loop that divides by it never runs.
        var rows = (_pages.Count + columns - 1) / columns;
        for (var i = 0; i < _pages.Count; i++)
        {
            // The handler needs its own copy: the loop variable is shared by all rounds and would
            // hold _pages.Count by the time of a click.
            var index = i;
            // Fills downwards first: with 7 rows, i = 8 lands in column 1, row 1, at (276, -150).
            var column = i / rows;
            var row = i % rows;
            var button = Button(root, $"{i + 1}. {_pages[i].Title}", new Vector2(0, 1), new Vector2(columns == 1 ? 500 : 246, 56),
                new Vector2(20 + column * 256, -(84 + row * 66)), () => ShowPage(index), Ink);
            button.Owner.GetComponentInChildren<Label>()!.Alignment = TextAlignment.MiddleLeft;
            button.Owner.GetComponentInChildren<Label>()!.Transform.SizeDelta = new Vector2(-24, 0);
        }
    }
}
