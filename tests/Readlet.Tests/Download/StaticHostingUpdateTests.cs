/*
 * Downloads the sample library onto two empty device folders, first from the content server and
 * then from nginx serving an export, and compares the resulting file trees. The first run settles
 * the port and nginx takes it over, so the first server must be disposed before nginx starts.
 * DownloadEverything does one whole run: it points the static DataFolders at its folder, updates
 * the shelf, then the books the stored shelf names, and returns the files' bytes. Controller and
 * RunUpdate prepare and step a single update within it.
 */
using ContentServer.Tests;
using ContentServer;
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;

namespace Readlet.Tests.Download;

/// <summary>
/// The sample library exported and served by nginx, fetched by the app's update engine: a first
/// start (the shelf) and every book, leaving the device byte for byte as a run against serve on
/// the same address does.
/// </summary>
public sealed class StaticHostingUpdateTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("readlet-static-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [SkippableFact]
    public async Task Device_fetching_from_nginx_ends_with_the_same_files_as_from_serve()
    {
        // Comes before the copy and both downloads, so no work is done on a machine where the test
        // cannot run.
        NginxServer.RequireInstalled();
        string library = SampleLibraryCopy.To(Path.Combine(_root, "library"));

        int port;
        Dictionary<string, byte[]> fromServe;
        // The block's end disposes this server and frees its port, which only the variable outside
        // the block still remembers.
        await using (var serve = await ContentServerHost.StartAsync(library, "http://127.0.0.1:0", new ContentServerOptions { Log = null }))
        {
            port = serve.BaseAddress.Port;
            fromServe = DownloadEverything(serve.BaseAddress, Path.Combine(_root, "device-serve"));
        }
        // The same address, now answered by nginx from the export: the stored catalogues name it too.
        Dictionary<string, byte[]> fromNginx;
        await using (var nginx = await NginxServer.ExportAndStartAsync(library, Path.Combine(_root, "nginx"), port))
            fromNginx = DownloadEverything(nginx.BaseAddress, Path.Combine(_root, "device-nginx"));

        // Two equally empty trees would compare as equal, so the catalogue and at least eight MP3
        // files are required first.
        Assert.Contains("Covers/json.txt", fromServe.Keys);
        Assert.True(fromServe.Keys.Count(k => k.EndsWith(".mp3", StringComparison.Ordinal)) >= 8);
        // Sorted because the order of enumeration carries no meaning; equal key sets also make the
        // lookup in the loop below succeed.
        Assert.Equal(fromServe.Keys.Order(StringComparer.Ordinal), fromNginx.Keys.Order(StringComparer.Ordinal));
        foreach (var (file, bytes) in fromServe)
            Assert.True(bytes.AsSpan().SequenceEqual(fromNginx[file]), $"{file} differs");
    }

    /// <summary>The shelf's update, then every book's, on a fresh device; answers the device's files by relative path.</summary>
    private static Dictionary<string, byte[]> DownloadEverything(Uri server, string dataPath)
    {
        using var host = new HeadlessHost();
        // Set before ContentManager's paths are read, and reset in the finally block even when an
        // assertion fails.
        DataFolders.Configure("ReadletTests", dataPath: dataPath);
        try
        {
            RunUpdate(host, Controller<CoversUpdateController>(host, server, ContentManager.CoversPath));
            var shelf = ContentManager.GetLocalCoverIssue() ?? throw new InvalidOperationException("no covers catalogue stored");
            foreach (string id in shelf.resourcesList.OfType<CoverResource>().Select(c => c.issueId.ToString()))
            {
                var controller = Controller<ContentUpdateController>(host, server, ContentManager.GetIssuePath(id));
                controller.issueId = id;
                RunUpdate(host, controller);
                string folder = ContentManager.GetIssuePath(id);
                // A book without a stored catalogue yields null and counts as incomplete. Archives
                // are judged by the names in the ledger, which is why those are passed in.
                Assert.True(ContentManager.GetLocalContentIssue(id)?.FilesComplete(ContentManager.GetSuccessfullyDownloadedZipFiles(folder)) ?? false, $"book {id} is not complete");
            }
            // Keys are relative with forward slashes, such as Covers/json.txt, so runs in
            // different folders compare on any platform.
            return Directory.EnumerateFiles(dataPath, "*", SearchOption.AllDirectories)
                .ToDictionary(f => Path.GetRelativePath(dataPath, f).Replace(Path.DirectorySeparatorChar, '/'), File.ReadAllBytes);
        }
        finally
        {
            DataFolders.Reset();
        }
    }

    private static T Controller<T>(HeadlessHost host, Uri server, string saveFolder) where T : BasicUpdateController, new()
    {
        var controller = new SceneObject("Update").AddComponent<T>();
        host.Add(controller.Owner);
        controller.SetServerAddress(server.ToString());
        controller.SetDownloadSavePath(saveFolder);
        return controller;
    }

    private static void RunUpdate(HeadlessHost host, BasicUpdateController controller)
    {
        var events = new UpdateEvents(controller);
        controller.MakeUpdate();
        // The 30 seconds of real time apply to one update, not to the whole run.
        Assert.True(host.StepUntilRealTime(() => events.Ended, TimeSpan.FromSeconds(30)), "the update did not end");
        Assert.True(events.Last == "updateFinished", $"the update ended with {events.Last}: {events.Error?.message}");
        controller.Owner.DestroyImmediate();
    }
}
