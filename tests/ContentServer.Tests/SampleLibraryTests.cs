/*
 * Checks a temporary copy of the committed sample library, so that building and serving it leave
 * the committed files alone. The tests that inspect catalogues on disk build the copy first and
 * then load from its build folder, beginning with the covers catalogue, whose issueId values lead
 * to the catalogue of each book. The server tests start a host on the copy and ask it over HTTP.
 * DeviceLayout puts the downloaded form of a book together from its catalogue, so that names in
 * the book's description can be looked up as paths on a device.
 */
using System.IO.Compression;
using System.Net;
using System.Xml.Linq;
using System.Text.Json.Nodes;

namespace ContentServer.Tests;

/// <summary>The library the app shows by default, as committed: built, complete and servable.</summary>
public sealed class SampleLibraryTests : IDisposable
{
    private readonly string _copy = Directory.CreateTempSubdirectory("sample-library-").FullName;

    public SampleLibraryTests() => SampleLibraryCopy.To(_copy);

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    [Fact]
    public void Committed_catalogues_are_up_to_date_with_the_book_folders()
    {
        // The objects and the snapshot are made again by any build; the catalogues and versions are committed.
        string build = Path.Combine(_copy, "build");
        // ToDictionary reads the texts right away; this has to come before the build, which writes
        // into the same folder, or the new text would be compared with itself.
        var committed = Directory.EnumerateFiles(build, "*.json").Where(f => Path.GetFileName(f) != LibraryBuilder.SnapshotFileName)
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllText);

        var report = LibraryBuilder.Build(_copy);

        Assert.Empty(report.Changes);
        foreach (var (name, text) in committed)
            Assert.True(text == File.ReadAllText(Path.Combine(build, name)), $"{name}: run tools/make-sample-library.sh and commit samples/library/build");
    }

    [Fact]
    public async Task Every_address_of_every_catalogue_is_served()
    {
        await using var host = await ContentServerHost.StartAsync(_copy, options: new ContentServerOptions { Log = null });
        using var client = new HttpClient();
        var covers = Catalogue.Parse(await client.GetStringAsync(host.CatalogueUrl()));

        var addresses = covers.Addresses().ToList();
        foreach (int issue in covers.Resources.Values.Select(c => (int)c["issueId"]!))
            addresses.AddRange(Catalogue.Parse(await client.GetStringAsync(host.CatalogueUrl(issue, development: true))).Addresses());

        foreach (string address in addresses)
        {
            // Only the status matters here, so the call returns once the headers are in and does
            // not buffer the body.
            using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead);
            Assert.True(HttpStatusCode.OK == response.StatusCode, $"{address}: {response.StatusCode}");
        }
    }

    [Fact]
    public async Task Test_builds_of_the_app_find_a_newer_version_for_development_and_none_for_test()
    {
        await using var host = await ContentServerHost.StartAsync(_copy, options: new ContentServerOptions { Log = null });
        using var client = new HttpClient();

        string develop = (string)JsonNode.Parse(await client.GetStringAsync(host.LatestVersionUrl("readlet", "develop")))!["latestVersion"]!;
        string test = (string)JsonNode.Parse(await client.GetStringAsync(host.LatestVersionUrl("readlet", "test")))!["latestVersion"]!;

        // The desktop app is version 1.0.0: a development build is offered an update, a test build is current.
        Assert.True(Version.Parse(develop) > new Version(1, 0, 0), develop);
        Assert.Equal("1.0.0", test);
        Assert.Contains("<a href=", await client.GetStringAsync(host.DownloadPageUrl("readlet", "test")));
    }

    [Fact]
    public void Library_offers_what_a_demonstration_needs()
    {
        LibraryBuilder.Build(_copy);
        string build = Path.Combine(_copy, "build");
        var covers = Catalogue.Load(Path.Combine(build, LibraryBuilder.CoversCatalogueFileName));
        // The issueId in a cover's entry selects the file name of the book catalogue, so each pair
        // holds both views of one book.
        var books = covers.Resources.Values
            .Select(c => (Cover: c, Book: Catalogue.Load(Path.Combine(build, LibraryBuilder.BookCatalogueFileName((int)c["issueId"]!)))))
            .ToList();

        Assert.True(books.Count >= 4);
        Assert.All(covers.Resources.Values, c =>
        {
            var info = c["additionalData"]!["bookInfo"]!;
            Assert.All(new[] { "coverButtonLabel", "bookAboutTitle", "bookAbout" }, key => Assert.False(string.IsNullOrEmpty((string?)info[key])));
        });
        Assert.Contains(books, b => (int)b.Cover["additionalData"]!["downloadInfo"]!["issueDownloadSizeInKB"]! > 2000);
        // At least one book needs a package with both folders set, the case in which DeviceLayout
        // joins two path parts. The type pattern passes over resources without zipData.
        Assert.Contains(books, b => b.Book.Resources.Values.Any(r =>
            r["additionalData"]?["zipData"] is JsonObject zip
            && !string.IsNullOrEmpty((string?)zip["targetFolder"]) && !string.IsNullOrEmpty((string?)zip["extractFolder"])));
        foreach (var (_, book) in books)
        {
            string folder = Path.Combine(_copy, "books", book.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToList();
            Assert.Contains("ContentData.xml", files);
            Assert.True(files.Count(f => f!.StartsWith("pagePreview_", StringComparison.Ordinal) && f.EndsWith(".jpg", StringComparison.Ordinal)) >= 2);
            Assert.True(files.Count(f => f!.EndsWith(".mp3", StringComparison.Ordinal)) >= 2);
        }
    }

    [Fact]
    public void Each_description_names_files_and_page_pictures_that_the_device_will_hold()
    {
        LibraryBuilder.Build(_copy);
        string build = Path.Combine(_copy, "build");
        var covers = Catalogue.Load(Path.Combine(build, LibraryBuilder.CoversCatalogueFileName));
        foreach (int issue in covers.Resources.Values.Select(c => (int)c["issueId"]!))
        {
            var device = DeviceLayout(Catalogue.Load(Path.Combine(build, LibraryBuilder.BookCatalogueFileName(issue))), build, issue);

            // The indexer throws when the key is missing, so the description has to lie at the top
            // of the book folder.
            var description = XDocument.Parse(System.Text.Encoding.UTF8.GetString(device["ContentData.xml"]));
            var chapters = description.Descendants("kapitel").ToList();
            Assert.True(chapters.Count >= 2, $"book {issue} has {chapters.Count} chapters");
            // A data set's id gives the name of its picture: an id of 3 would need
            // pagePreview_3.jpg directly in the book folder, not in a subfolder.
            foreach (var dataSet in chapters.Elements("dataSet"))
                Assert.True(device.ContainsKey($"pagePreview_{(string)dataSet.Attribute("id")!}.jpg"), $"book {issue}: no page picture for {dataSet.Attribute("id")}");
            var entries = chapters.Elements("dataSet").Elements("kategorie").Elements("eintrag").ToList();
            Assert.NotEmpty(entries);
            foreach (var entry in entries)
            {
                // Looked up as a path from the book folder with exact case, so audio from a
                // package has to be named together with the folder it is unpacked to.
                string file = entry.Element("dateiname")!.Value;
                // The bytes found here are then tested for a frame header: 0xFF gives eight set
                // bits and the mask 0xE0 checks the top three of the next byte, so 0xFF 0xFB
                // passes. A file that begins with an ID3 tag has 'I' (0x49) first and fails.
                Assert.True(device.TryGetValue(file, out byte[]? audio), $"book {issue}: {file} is not delivered");
                // An MPEG audio frame starts with eleven set bits.
                Assert.True(audio![0] == 0xFF && (audio[1] & 0xE0) == 0xE0, $"book {issue}: {file} is not MP3 audio");
            }
        }
    }

    /// <summary>The book folder as the device has it after the download: paths inside it and their bytes.</summary>
    private Dictionary<string, byte[]> DeviceLayout(Catalogue book, string build, int issue)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        string id = issue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var resource in book.Resources.Values)
        {
            string name = ((string)resource["resource"]!).Split('/')[^1];
            if (!name.EndsWith(".zip", StringComparison.Ordinal))
            {
                // A plain file lands at the top of the layout under its bare name; its bytes come
                // from the book's folder in the library, not from the build.
                files[name] = File.ReadAllBytes(Path.Combine(_copy, "books", id, name));
                continue;
            }
            var zipData = resource["additionalData"]?["zipData"];
            // Empty or missing parts are dropped before joining: "a" and "b" give "a/b", "a" alone
            // gives "a", and with neither the result is empty, in which case the entry names below
            // get no leading slash.
            string folder = string.Join('/', new[] { (string?)zipData?["targetFolder"], (string?)zipData?["extractFolder"] }.Where(s => !string.IsNullOrEmpty(s)));
            using var archive = ZipFile.OpenRead(TestLibrary.BuiltZip(build, issue, (string)resource["id"]!));
            foreach (var entry in archive.Entries)
            {
                using var content = new MemoryStream();
                using (var stream = entry.Open())
                    stream.CopyTo(content);
                // Assigning by key lets a later resource replace an earlier one at the same path
                // instead of throwing.
                files[folder.Length == 0 ? entry.FullName : folder + "/" + entry.FullName] = content.ToArray();
            }
        }
        return files;
    }
}
