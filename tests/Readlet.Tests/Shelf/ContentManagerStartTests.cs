/*
 * Starts the app against a content server that the harness runs for each test, and follows the
 * covers check until the shelf or a dialog appears. Tests about a later start first call
 * FirstStart, which fills the data folder and closes the scene; the next StartApp then finds a
 * stored shelf. Changes to the library go through its definition file followed by Rebuild. Network
 * work runs in real time, so the tests wait with StepInRealTimeUntil or WaitForShelf, not with a
 * fixed number of frames.
 */
using ContentServer;
using LUMO.Readlet;
using Platform.App;
using Platform.Hosting;
using Platform.Storage;
using Platform.UI;

namespace Readlet.Tests.Shelf;

/// <summary>The start-up covers check against the real content server: first start, retries, stored shelves and the clean-up of old books.</summary>
public sealed class ContentManagerStartTests : IAsyncLifetime
{
    private ShelfHarness _app = null!;

    public async Task InitializeAsync() => _app = await ShelfHarness.StartServerAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    [Fact]
    public void A_first_start_fetches_the_covers_behind_the_update_panel_and_fills_the_shelf_in_catalogue_order()
    {
        _app.StartApp();
        var fileLabel = _app.Main.Find("FileProgress").GetComponent<Label>()!;
        var seen = new HashSet<string>();

        Assert.True(_app.UpdatePanel.IsOpen);
        Assert.True(_app.StepInRealTimeUntil(() =>
        {
            // The label is sampled on every step because the progress text changes while the files
            // come in; the set keeps each text once.
            if (fileLabel.Text != "") seen.Add(fileLabel.Text);
            return !_app.UpdatePanel.IsOpen;
        }));

        Assert.Equal(ShelfHarness.SampleBooks, _app.Shelf.Covers().Select(c => c.IssueId));
        Assert.Contains("Lade Datei 2 von 4", seen);
        Assert.All(_app.Shelf.Covers(), c => Assert.Equal(CoverSelector.State.DownloadAvailable, c.CurrentState));
        Assert.Equal(ScreenService.SystemSetting, Screen.SleepTimeout);
    }

    [Fact]
    public void A_first_start_without_a_server_says_it_cannot_be_reached_and_the_quit_button_quits()
    {
        // A loopback port nobody listens on: the connection is refused at once.
        _app.StartApp(serverUrl: "http://127.0.0.1:9/");

        Assert.True(_app.StepInRealTimeUntil(() => FeedbackController.IsOpen));
        Assert.Equal(Language.GetText("ERRORMESSAGE_LOADING_UNKNOWN_HOST"), _app.DialogMessage);
        Assert.Equal("Erneut versuchen", _app.Main.Find("ButtonConfirm").GetComponentInChildren<Label>()!.Text);
        Assert.Equal("Beenden", _app.Main.Find("ButtonCancel").GetComponentInChildren<Label>()!.Text);
        Assert.True(_app.UpdatePanel.IsOpen);
        _app.Main.StepPastFade();

        _app.Host.Tap(_app.Main.Find("ButtonCancel"));

        Assert.True(_app.Host.Engine.App.QuitRequested);
    }

    [Fact]
    public void Yes_in_the_retry_dialog_fetches_again_and_the_shelf_fills()
    {
        // Only the first covers request fails, so the retry after the dialog meets a working
        // server.
        _app.Server.Faults.Set("covers", FaultKind.ServerError, times: 1);
        _app.StartApp();
        Assert.True(_app.StepInRealTimeUntil(() => FeedbackController.IsOpen));
        _app.Main.StepPastFade();

        _app.Host.Tap(_app.Main.Find("ButtonConfirm"));

        _app.WaitForShelf();
        Assert.False(_app.Host.Engine.App.QuitRequested);
    }

    [Fact]
    public void A_stored_shelf_with_one_missing_cover_picture_fetches_only_that_picture()
    {
        FirstStart();
        // The shelf data stays while one picture goes, so the start has to notice the single gap.
        File.Delete(Path.Combine(_app.DataPath, ContentManager.coversFolder, "cover_1003.jpg"));
        _app.Server.ClearRequests();

        _app.StartApp();

        Assert.True(_app.UpdatePanel.IsOpen);
        _app.WaitForShelf();
        // Requests through index.php are left out, which leaves the plain file downloads.
        var files = _app.Server.Requests.Select(r => r.PathAndQuery).Where(p => !p.Contains("index.php")).ToList();
        Assert.True(files.Count == 1, string.Join(", ", files));
        // The query string is cut off before the file name is compared.
        Assert.EndsWith("cover_1003.jpg", files[0].Split('?')[0]);
    }

    [Fact]
    public void A_complete_stored_shelf_shows_at_once_without_the_update_panel()
    {
        FirstStart();

        _app.StartApp();

        // Read right after the start with no waiting in between, so the covers have to come from
        // the stored data.
        Assert.False(_app.UpdatePanel.IsOpen);
        Assert.Equal(ShelfHarness.SampleBooks, _app.Shelf.Covers().Select(c => c.IssueId));
    }

    [Fact]
    public void After_a_covers_update_only_the_folders_of_dropped_books_go()
    {
        FirstStart();
        string Folder(string name) => Path.Combine(_app.DataPath, name);
        // Of these, only 9999 is a number that the catalogue lacks: 1001 is a current book, 12ab
        // is not purely digits, and the other two are not numbers, so they have to survive.
        foreach (var name in new[] { "1001", "9999", "Notizen", "12ab", "Platform" })
            Directory.CreateDirectory(Folder(name));
        File.WriteAllText(Path.Combine(Folder("Notizen"), "einkauf.txt"), "Milch");

        // The background check after the start finds a changed catalogue: book 1004 left the library.
        RemoveBookFromLibrary(1004);
        // The stored shelf still lists 1004, so this folder belongs to a book that the update
        // itself drops.
        Directory.CreateDirectory(Folder("1004"));
        _app.StartApp();
        Assert.True(_app.StepInRealTimeUntil(() => !Directory.Exists(Folder("1004"))), "the dropped book's folder stays");

        Assert.False(Directory.Exists(Folder("9999")));
        foreach (var kept in new[] { "1001", "Notizen", "12ab", "Platform", ContentManager.coversFolder })
            Assert.True(Directory.Exists(Folder(kept)), kept + " was deleted");
        Assert.True(File.Exists(Path.Combine(Folder("Notizen"), "einkauf.txt")));
        Assert.True(_app.StepInRealTimeUntil(() => _app.Shelf.Covers().Count() == 3));
    }

    [Fact]
    public void A_background_update_that_adds_a_book_refreshes_the_shelf_and_shows_the_hint()
    {
        var definition = Path.Combine(_app.LibraryPath, LibraryBuilder.DefinitionFileName);
        var full = File.ReadAllText(definition);
        RemoveBookFromLibrary(1004);
        // Three covers are expected here because book 1004 was taken out before the first start.
        FirstStart(covers: 3);
        // Putting the full definition back makes 1004 a new book for the next check.
        File.WriteAllText(definition, full);
        _app.Server.Rebuild();

        _app.StartApp();

        // The three stored covers are enough to start with, so the update runs without the panel.
        Assert.False(_app.UpdatePanel.IsOpen);
        Assert.True(_app.StepInRealTimeUntil(() => _app.Shelf.Covers().Count() == 4));
        var hint = _app.Main.Find("HintNewBooks").GetComponent<HintNewBooksController>()!;
        Assert.True(hint.IsShown);
        Assert.Equal("true", Platform.Storage.Prefs.GetString(PanelShelfController.HintSettingKey));
    }

    [Fact]
    public void Coming_back_to_the_app_checks_for_new_covers_unless_the_update_panel_is_up()
    {
        _app.StartApp();
        var engine = _app.Host.Engine;
        // Pausing and resuming while the first covers are loading must not start a second check.
        engine.SetPaused(true);
        engine.SetPaused(false);
        Assert.False(_app.Manager.coversUpdateController!.isCheckingForUpdate, "no check while the first covers are still coming");
        _app.WaitForShelf();
        _app.Server.ClearRequests();

        engine.SetFocused(false);
        engine.SetFocused(true);

        // Read without a step in between: regaining the focus starts the check directly.
        Assert.True(_app.Manager.coversUpdateController.isCheckingForUpdate);
        Assert.True(_app.StepInRealTimeUntil(() => !_app.Manager.coversUpdateController.IsRunning));
        Assert.Contains(_app.Server.Requests, r => r.PathAndQuery.Contains("id=60"));
    }

    [Fact]
    public void Deleting_a_book_removes_its_folder_and_refreshes_the_shelf_only_when_asked()
    {
        FirstStart();
        _app.StartApp();
        Directory.CreateDirectory(ContentManager.GetIssuePath("1001"));
        File.WriteAllText(ContentManager.GetIssuePath("1001") + ContentManager.IssueJSONFileName, File.ReadAllText(ContentManager.CoversPath + ContentManager.IssueJSONFileName));
        _app.Host.Step();
        var cover = _app.Cover(1001);

        ContentManager.DeleteContentForIssue("1001", false);
        Assert.False(Directory.Exists(ContentManager.GetIssuePath("1001")));
        Assert.Equal(CoverSelector.State.DownloadAvailable, cover.CurrentState);

        Directory.CreateDirectory(ContentManager.GetIssuePath("1001"));
        File.WriteAllText(ContentManager.GetIssuePath("1001") + ContentManager.IssueJSONFileName, "{}");
        // UpdateShelf makes the cover take up the folder made by hand. The cover is then
        // LocalAvailable, so its return to DownloadAvailable below shows the refresh that the true
        // argument asks for.
        _app.Shelf.UpdateShelf(_app.Manager.localCoverIssue, false, null);
        Assert.Equal(CoverSelector.State.LocalAvailable, cover.CurrentState);
        ContentManager.DeleteContentForIssue("1001", true);
        Assert.Equal(CoverSelector.State.DownloadAvailable, cover.CurrentState);
    }

    /// <summary>
    /// Runs one complete start and then disposes only the main scene; the server and the data
    /// folder stay for the next StartApp.
    /// </summary>
    private void FirstStart(int covers = 4)
    {
        _app.StartApp();
        _app.WaitForShelf(covers);
        _app.Main.Dispose();
    }

    private void RemoveBookFromLibrary(int issueId)
    {
        var definition = Path.Combine(_app.LibraryPath, LibraryBuilder.DefinitionFileName);
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(definition))!;
        var books = json["books"]!.AsArray();
        // First throws if no book has the id, so a wrong number fails the test here.
        books.Remove(books.First(b => (int)b!["id"]! == issueId));
        File.WriteAllText(definition, json.ToJsonString());
        // The rebuild makes the server take up the changed definition.
        _app.Server.Rebuild();
    }
}
