/*
 * Drives the update engine against a content server started on a temporary copy of the sample
 * library. InitializeAsync brings up the server and headless host and points the static
 * DataFolders at that temporary tree. The test updates the covers catalogue first, because the ids
 * of the books to fetch are read from its stored copy. Controller prepares one update, and
 * RunUpdate steps the host until that update's events report an end.
 */
using ContentServer;
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;
using Readlet.Tests.Content;

namespace Readlet.Tests.Download;

/// <summary>
/// The library the app shows by default, fetched through the real update engine from the real
/// server: the shelf's catalogue, then every book, until each book's content description points
/// only at files the device holds.
/// </summary>
public sealed class SampleLibraryUpdateTests : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("readlet-samples-").FullName;
    private ContentServerHost? _server;
    private HeadlessHost? _host;

    public async Task InitializeAsync()
    {
        var library = SampleLibraryCopy.To(Path.Combine(_root, "library"));
        // Port 0 makes the system pick a free port, so the address has to be read from BaseAddress
        // afterwards.
        _server = await ContentServerHost.StartAsync(library, "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = Path.Combine(_root, "build") });
        _host = new HeadlessHost();
        // Must come before the test reads ContentManager's paths; the setting outlives this
        // instance, so DisposeAsync resets it.
        DataFolders.Configure("ReadletTests", dataPath: Path.Combine(_root, "data"));
    }

    [Fact]
    public void Every_sample_book_downloads_whole_and_its_description_names_only_stored_files()
    {
        RunUpdate(Controller<CoversUpdateController>(ContentManager.CoversPath));
        var shelf = ContentManager.GetLocalCoverIssue() ?? throw new InvalidOperationException("no covers catalogue stored");
        var books = shelf.resourcesList.OfType<CoverResource>().Select(c => c.issueId.ToString()).ToList();
        // Without a lower bound, an empty shelf would skip the loop and pass with nothing checked.
        Assert.True(books.Count >= 4, $"only {books.Count} books on the shelf");

        foreach (var id in books)
        {
            var controller = Controller<ContentUpdateController>(ContentManager.GetIssuePath(id));
            // The id has to be set before RunUpdate starts the controller.
            controller.issueId = id;
            RunUpdate(controller);

            var description = ContentManager.GetContentDataForIssueId(id);
            Assert.True(description != null, $"book {id}: no readable content description");
            var folder = ContentManager.GetIssuePath(id);
            var dataSets = description.chapterList.SelectMany(c => c.dataSetList).ToList();
            Assert.NotEmpty(dataSets);
            // The picture's name is built from the data set's id: id 7 needs pagePreview_7.jpg in
            // the book's folder.
            foreach (var dataSet in dataSets)
                Assert.True(File.Exists(Path.Combine(folder, $"pagePreview_{dataSet.id}.jpg")), $"book {id}: no page picture for {dataSet.id}");
            var entries = dataSets.SelectMany(d => d.categoryList).SelectMany(c => c.entryList).ToList();
            Assert.NotEmpty(entries);
            foreach (var entry in entries)
                Assert.True(File.Exists(Path.Combine(folder, entry.fileName)), $"book {id}: {entry.fileName} is not stored");
            // Archives are unpacked and gone; only their names stay in the ledger.
            Assert.Empty(Directory.EnumerateFiles(folder, "*.zip", SearchOption.AllDirectories));
        }
    }

    private T Controller<T>(string saveFolder) where T : BasicUpdateController, new()
    {
        var controller = new SceneObject("Update").AddComponent<T>();
        _host!.Add(controller.Owner);
        controller.SetServerAddress(_server!.BaseAddress.ToString());
        controller.SetDownloadSavePath(saveFolder);
        return controller;
    }

    private void RunUpdate(BasicUpdateController controller)
    {
        // Listens before MakeUpdate, so an event raised while starting is not missed.
        var events = new UpdateEvents(controller);
        controller.MakeUpdate();
        Assert.True(_host!.StepUntilRealTime(() => events.Ended, TimeSpan.FromSeconds(30)), "the update did not end");
        Assert.True(events.Last == "updateFinished", $"the update ended with {events.Last}: {events.Error?.message}");
        controller.Owner.DestroyImmediate();
    }

    public async Task DisposeAsync()
    {
        _host?.Dispose();
        DataFolders.Reset();
        // The server stops before the delete, since its library and build output lie under _root.
        if (_server != null)
            await _server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }
}
