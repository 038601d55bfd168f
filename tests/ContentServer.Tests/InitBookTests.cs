/*
 * Runs the content server's commands against a temporary library and checks their exit codes,
 * output lines and files. The constructor fills a drop folder, and InitBook turns that folder into
 * book 1005. The longest test carries the book through the whole chain: init-book, build, a real
 * server and the app's update controller, whose downloaded files must equal those in the library.
 * The other tests cover replacing an existing description, wrong options, help and a port in use.
 */
using System.Text;
using Harwick.ContentManagement;
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Platform.Storage;

namespace ContentServer.Tests;

/// <summary>A book made with init-book from a folder of dropped files, as a new publisher makes one.</summary>
public sealed class InitBookTests : IDisposable
{
    /// <summary>
    /// Must agree with the "1005" written out in the command arguments and in the book's paths.
    /// </summary>
    private const int NewBook = 1005;
    private readonly TestLibrary _library = new();
    /// <summary>
    /// A folder of its own with a unique name, apart from the library, so init-book has to bring
    /// the files into the book's folder.
    /// </summary>
    private readonly string _drop = Directory.CreateTempSubdirectory("dropped-files-").FullName;

    public InitBookTests()
    {
        // Two chapters in sub folders; each MP3 belongs to the page picture before it in name order.
        Drop("cover.jpg", Media.Cover(1, 900));
        Drop("kapitel1/seite01.jpg", Media.Jpeg(2, 700));
        Drop("kapitel1/seite01_a.mp3", Media.Mp3(3, 2000, title: "Der Igel erwacht"));
        Drop("kapitel1/seite02.jpg", Media.Jpeg(4, 700));
        // Has no title, so the entry's name must come from the file name: "seite02_b" becomes
        // "seite02 b".
        Drop("kapitel1/seite02_b.mp3", Media.Mp3(5, 1500));
        Drop("kapitel2/seite03.jpg", Media.Jpeg(6, 700));
        // The dash in the title is not ASCII, so the test also shows that such text gets from the
        // tag into the output and the XML unharmed.
        Drop("kapitel2/seite03_lied.mp3", Media.Mp3(7, 1800, title: "Igel – ein Lied"));
    }

    public void Dispose()
    {
        _library.Dispose();
        Directory.Delete(_drop, recursive: true);
    }

    /// <summary>
    /// Further options are placed before the drop folder, which stays the last argument.
    /// </summary>
    private Task<ContentServerCommand.Outcome> InitBook(params string[] more) =>
        ContentServerCommand.RunAsync(["init-book", "--library", _library.Root, "--id", "1005", "--title", "Igel im Jahr", .. more, _drop]);

    [Fact]
    public async Task Dropped_files_become_a_book_that_builds_clean_and_that_devices_download_whole()
    {
        var made = await InitBook();

        Assert.Equal(0, made.ExitCode);
        // The data set is named after the picture's file name without its extension, and the
        // picture gets the prefix "pagePreview_". The MP3 files below keep their paths.
        Assert.Contains("  data set \"seite01\": page picture kapitel1/seite01.jpg, renamed to pagePreview_seite01.jpg", made.OutputLines);
        Assert.Contains("  entry \"Der Igel erwacht\" plays kapitel1/seite01_a.mp3 (title from its ID3 tag)", made.OutputLines);
        Assert.Contains("  entry \"seite02 b\" plays kapitel1/seite02_b.mp3 (title from the file name)", made.OutputLines);
        Assert.Contains("  entry \"Igel – ein Lied\" plays kapitel2/seite03_lied.mp3 (title from its ID3 tag)", made.OutputLines);

        var built = await ContentServerCommand.RunAsync("build", "--library", _library.Root);
        Assert.Equal(0, built.ExitCode);
        // Stricter than the exit code: a warning alone fails the test too.
        Assert.DoesNotContain(built.ErrorLines, l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));

        var content = ContentData.ParseXMLStringToContentData(File.ReadAllText(_library.PathOf("books/1005/ContentData.xml")), _ => { });
        Assert.NotNull(content);
        // Flattens the tree to one "chapter/data set: entry=file" string per entry, so a single
        // comparison checks nesting, names and order. The chapters are the sub folders, and
        // "kapitel1" holds two data sets.
        Assert.Equal(
            ["kapitel1/seite01: Der Igel erwacht=kapitel1/seite01_a.mp3", "kapitel1/seite02: seite02 b=kapitel1/seite02_b.mp3",
                "kapitel2/seite03: Igel – ein Lied=kapitel2/seite03_lied.mp3"],
            content.chapterList.SelectMany(c => c.dataSetList.SelectMany(d => d.categoryList.SelectMany(k => k.entryList
                .Select(e => $"{c.id}/{d.id}: {e.name}={e.fileName}")))));
        // Assert.All passes on an empty sequence; the comparison above has already shown that
        // there are categories.
        Assert.All(content.chapterList.SelectMany(c => c.dataSetList).SelectMany(d => d.categoryList), k => Assert.True(k.usesMediaProgressBar));

        var device = await DownloadAsync();
        // The pictures are expected under their new names directly in the book's folder, the MP3
        // files still in their chapter folders.
        foreach (string file in new[] { "ContentData.xml", "pagePreview_seite01.jpg", "pagePreview_seite02.jpg", "pagePreview_seite03.jpg",
                     "kapitel1/seite01_a.mp3", "kapitel1/seite02_b.mp3", "kapitel2/seite03_lied.mp3" })
            Assert.Equal(_library.Read("books/1005/" + file), File.ReadAllBytes(Path.Combine(device, file)));
    }

    [Fact]
    public async Task An_existing_description_is_replaced_only_with_force()
    {
        Assert.Equal(0, (await InitBook()).ExitCode);
        string made = File.ReadAllText(_library.PathOf("books/1005/ContentData.xml"));
        // Stands for a publisher's edit by hand. It makes the file differ from what init-book
        // writes, so a silent overwrite would be noticed.
        string edited = made.Replace("seite02 b", "Der Igel sucht");
        _library.Write("books/1005/ContentData.xml", Encoding.UTF8.GetBytes(edited));

        // The source is now the book's own folder, so the command works on files that are already
        // in place.
        var again = await ContentServerCommand.RunAsync("init-book", "--library", _library.Root, "--id", "1005", "--title", "Igel im Jahr",
            _library.PathOf("books/1005"));

        Assert.Equal(1, again.ExitCode);
        // Compares the whole list, so this must be the only error line.
        Assert.Equal(["error: books/1005/ContentData.xml exists already; give --force to replace it (your edits in it are then lost)."], again.ErrorLines);
        Assert.Equal(edited, File.ReadAllText(_library.PathOf("books/1005/ContentData.xml")));

        var forced = await ContentServerCommand.RunAsync("init-book", "--library", _library.Root, "--id", "1005", "--title", "Igel im Jahr",
            "--force", _library.PathOf("books/1005"));
        Assert.Equal(0, forced.ExitCode);
        // Made again from the book's folder, whose pictures now have their devices' names: the same book.
        Assert.Equal(made, File.ReadAllText(_library.PathOf("books/1005/ContentData.xml")));
        Assert.Contains("library.json: book 1005 is listed already; its entry is kept", forced.OutputLines);
        // Split gives one piece more than there are matches, and Skip(1) drops the text before the
        // first. One entry thus leaves one piece; a doubled entry would leave two and fail.
        Assert.Single(File.ReadAllText(_library.PathOf("library.json")).Split("\"id\": 1005").Skip(1));
    }

    /// <summary>
    /// Wrong usage exits with 2, while a command that fails at its work exits with 1, as in the
    /// tests around this one. "L" and "F" are not created here: the option error must be reported
    /// first. Several missing options share one line, as in the last row.
    /// </summary>
    [Theory]
    [InlineData(new[] { "init-book", "--library", "L", "--title", "T", "F" }, 2, "error: missing required option --id.")]
    [InlineData(new[] { "init-book", "--library", "L", "--id", "7", "--title", "T" }, 2, "error: missing the FOLDER of the book's files.")]
    [InlineData(new[] { "build" }, 2, "error: missing required option --library.")]
    [InlineData(new[] { "build", "--library", "L", "--fast" }, 2, "error: unknown option --fast.")]
    [InlineData(new[] { "export", "--library", "L" }, 2, "error: missing required options --out, --public-base.")]
    public async Task A_missing_or_unknown_option_is_named(string[] args, int exitCode, string line)
    {
        var outcome = await ContentServerCommand.RunAsync(args);

        Assert.Equal(exitCode, outcome.ExitCode);
        // Only the first line is compared, so more lines may follow it.
        Assert.Equal(line, outcome.ErrorLines[0]);
    }

    [Theory]
    [InlineData("serve")]
    [InlineData("build")]
    [InlineData("export")]
    [InlineData("init-book")]
    public async Task Help_of_every_command_exits_0(string command)
    {
        // Help must work without --library, which build otherwise demands.
        var outcome = await ContentServerCommand.RunAsync(command, "--help");

        Assert.Equal(0, outcome.ExitCode);
        Assert.StartsWith($"  ContentServer {command} ", outcome.Output);
    }

    [Fact]
    public async Task A_port_in_use_is_one_line_and_exit_code_1()
    {
        // Port 0 lets the system pick a free port, so its number is known only after Start. The
        // listener holds the port until the test ends.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        int port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;

        var outcome = await ContentServerCommand.RunAsync("serve", "--library", _library.Root, "--urls", $"http://127.0.0.1:{port}");

        Assert.Equal(1, outcome.ExitCode);
        Assert.Equal([$"error: http://127.0.0.1:{port} is in use by another program; stop it or give another port with --urls."], outcome.ErrorLines);
    }

    /// <summary>Runs the app's update engine for the new book against the real server; answers the book's folder on the device.</summary>
    private async Task<string> DownloadAsync()
    {
        await using var server = await ContentServerHost.StartAsync(_library.Root, options: new ContentServerOptions { Log = null });
        using var host = new HeadlessHost();
        // The data folder is static state. It is set before the controller and its paths are made,
        // and the finally block resets it even when an assertion fails, so it does not carry over
        // into other tests.
        DataFolders.Configure("ContentServerTests", dataPath: Path.Combine(_library.Root, "device") + Path.DirectorySeparatorChar);
        try
        {
            var controller = new SceneObject("Update").AddComponent<ContentUpdateController>();
            host.Add(controller.Owner);
            controller.SetServerAddress(server.BaseAddress.ToString());
            controller.issueId = NewBook.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string folder = ContentManager.GetIssuePath(controller.issueId);
            controller.SetDownloadSavePath(folder);
            // No local issue is given, as on a device that does not have the book yet.
            controller.SetLocalIssue(null);
            // Collects each way the update can end. The listeners are attached before MakeUpdate
            // so that no event is missed, and an error ends the wait at once instead of running
            // into the time limit.
            var ended = new List<string>();
            controller.updateFinishedEvent.AddListener(() => ended.Add("finished"));
            controller.loadingResourceErrorEvent.AddListener(e => ended.Add("loading error " + e));
            controller.savingResourceErrorEvent.AddListener(e => ended.Add("saving error " + e));
            controller.loadingMetaDataErrorEvent.AddListener(e => ended.Add("catalogue error " + e));
            controller.MakeUpdate();
            Assert.True(host.StepUntilRealTime(() => ended.Count > 0, TimeSpan.FromSeconds(20)), "the update did not end");
            // Shows the error's text if the update failed, and also fails if an error was reported
            // besides "finished".
            Assert.Equal(["finished"], ended);
            return folder;
        }
        finally
        {
            DataFolders.Reset();
        }
    }

    private void Drop(string relative, byte[] bytes)
    {
        string path = Path.Combine(_drop, relative);
        // WriteAllBytes does not create folders, so "kapitel1" and "kapitel2" have to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
