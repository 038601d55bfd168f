/*
 * Runs the build and the server on a temporary library into which symbolic links are planted, and
 * checks what reaches a client. The constructor puts a recognisable text into a second temporary
 * folder, MakeLink points names in the library there or back into the library, and the tests look
 * at warnings, exceptions or downloaded bytes. Links have to exist before the server starts,
 * because starting it builds the library; one test swaps a file afterwards on purpose. Two further
 * tests cover the public base: which host the addresses name, and when its absence causes a
 * warning.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Collections.Concurrent;

namespace ContentServer.Tests;

/// <summary>Symbolic links in a library: only what really lies inside it is listed, packed or served.</summary>
public sealed class LibraryLinkTests : IDisposable
{
    /// <summary>
    /// Plain ASCII, so that it reads the same in the Latin-1 text EverythingServedAsync makes of
    /// downloaded bytes and a substring search can find it.
    /// </summary>
    private static readonly byte[] Secret = Encoding.ASCII.GetBytes("SECRET-FROM-OUTSIDE-THE-LIBRARY");

    private readonly TestLibrary _library = new();
    private readonly string _outside = Directory.CreateTempSubdirectory("outside-library-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row starts with its own
    /// library and outside folder. One target is a file and the other a folder holding a file, for
    /// the two kinds of link.
    /// </summary>
    public LibraryLinkTests()
    {
        File.WriteAllBytes(Path.Combine(_outside, "geheim.mp3"), Secret);
        Directory.CreateDirectory(Path.Combine(_outside, "ordner"));
        File.WriteAllBytes(Path.Combine(_outside, "ordner", "geheim.mp3"), Secret);
    }

    public void Dispose()
    {
        _library.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    [Theory]
    [InlineData("books/1001/passwd.mp3", "geheim.mp3")]         // a plain file of a book
    [InlineData("books/1001/fremd", "ordner")]                  // a folder that would become a package
    [InlineData("books/1002/ton/leck.mp3", "geheim.mp3")]       // a file inside a package
    [InlineData("books/1002/ton/extra/mehr", "ordner")]         // a folder inside a package
    [InlineData("books/1002/seiten", "ordner")]                 // a declared package folder
    public async Task Link_leading_outside_is_skipped_with_a_warning_and_nothing_of_it_is_served(string link, string target)
    {
        // The library already has a real folder of this name, and a link can't be created over an
        // existing entry, so the folder goes first; the other rows use names that are still free.
        if (link == "books/1002/seiten")
        {
            Directory.Delete(_library.PathOf(link), recursive: true);
            // The book still needs its description to be delivered at all.
            _library.Write("books/1002/ContentData.xml", Encoding.UTF8.GetBytes(TestLibrary.CourseContent));
        }
        MakeLink(link, Path.Combine(_outside, target));
        var warnings = new ConcurrentQueue<string>();

        await using var host = await ContentServerHost.StartAsync(_library.Root,
            options: new ContentServerOptions { Log = null, Warn = warnings.Enqueue });

        // (Without its page picture the course also warns of that; only one line is about the link.)
        string warning = Assert.Single(warnings, w => w.StartsWith("Skipped ", StringComparison.Ordinal));
        Assert.StartsWith($"Skipped {link}: it leads outside the library", warning);
        string served = await EverythingServedAsync(host);
        Assert.DoesNotContain(Encoding.ASCII.GetString(Secret), served);
        // The link's own name must not show up either, for example "fremd" or "leck.mp3". The name
        // "seiten" would also match inside the legitimate word "seitenbilder", so that word is
        // taken out first.
        Assert.DoesNotContain(Path.GetFileName(link), served.Replace("seitenbilder", "", StringComparison.OrdinalIgnoreCase));
        // The rest of the book is still delivered.
        Assert.Contains("igel_01.mp3", served);
        Assert.Contains("l1.mp3", served);
    }

    [Fact]
    public async Task Links_that_stay_inside_the_library_are_followed_and_loops_end()
    {
        MakeLink("books/1001/igel_02.mp3", _library.PathOf("books/1002/ton/l1.mp3"));
        // Points at its own grandparent folder: ton/extra/zurueck leads to ton, which contains
        // extra/zurueck again, so a walk that follows links without keeping track would go round
        // in circles.
        MakeLink("books/1002/ton/extra/zurueck", _library.PathOf("books/1002/ton"));

        await using var served = await Serve();
        var book = Catalogue.Parse(await new HttpClient().GetStringAsync(served.CatalogueUrl(TestLibrary.PictureBook)));
        using var client = new HttpClient();

        Assert.Equal(_library.Read("books/1002/ton/l1.mp3"), await client.GetByteArrayAsync((string)book.Resources["igel_02.mp3"]["resource"]!));
        var course = Catalogue.Parse(await client.GetStringAsync(served.CatalogueUrl(TestLibrary.Course)));
        using var zip = new ZipArchive(new MemoryStream(await client.GetByteArrayAsync((string)course.Resources["ton"]["resource"]!)));
        // The link back up is entered once (its files are inside), never round and round.
        Assert.Equal(["extra/l2.mp3", "l1.mp3"], zip.Entries.Select(e => e.FullName).Where(n => !n.Contains("zurueck")).Order(StringComparer.Ordinal));
        // Two real files plus the same two reached through one pass of the link make four entries;
        // further rounds would add more, so a limit of ten leaves slack but still catches a loop.
        Assert.True(zip.Entries.Count < 10, string.Join(", ", zip.Entries.Select(e => e.FullName)));
    }

    [Fact]
    public async Task File_turned_into_a_link_after_the_build_is_not_followed()
    {
        await using var served = await Serve();
        using var client = new HttpClient();
        // Fetched before the swap below, so the address comes from the build that still saw a
        // regular file.
        var book = Catalogue.Parse(await client.GetStringAsync(served.CatalogueUrl(TestLibrary.PictureBook)));

        byte[] built = _library.Read("books/1001/igel_01.mp3");
        File.Delete(_library.PathOf("books/1001/igel_01.mp3"));
        MakeLink("books/1001/igel_01.mp3", Path.Combine(_outside, "geheim.mp3"));
        using var response = await client.GetAsync((string)book.Resources["igel_01.mp3"]["resource"]!);

        // The server answers from the build's own copy, never from what the name now leads to.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(built, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("books/1001", "ordner")]
    [InlineData("books/1001/cover.jpg", "geheim.mp3")]
    public void Book_folder_or_cover_leading_outside_stops_the_build_with_the_reason(string link, string target)
    {
        // Both names already exist in the library and have to make way for the link; a folder and
        // a file need different delete calls.
        if (Directory.Exists(_library.PathOf(link)))
            Directory.Delete(_library.PathOf(link), recursive: true);
        else
            File.Delete(_library.PathOf(link));
        MakeLink(link, Path.Combine(_outside, target));

        // Here the build throws instead of skipping the link with a warning as in the first test,
        // and the message has to carry the reason.
        var error = Assert.Throws<LibraryFormatException>(() => LibraryBuilder.Build(_library.Root));

        Assert.Contains("outside the library", error.Message);
    }

    [Fact]
    public async Task With_a_public_base_no_address_comes_from_the_Host_header()
    {
        await using var served = await Serve(new Uri("https://books.example.com/readlet/"));

        // RawGetBodyAsync returns the status line and headers along with the body, so the search
        // below also covers a foreign host name in a header.
        string covers = await RawGetBodyAsync(served, "/index.php?id=60&random=1", "evil.example:666");
        string book = await RawGetBodyAsync(served, "/index.php?id=62&issue=1002&random=1", "evil.example:666");

        Assert.DoesNotContain("evil.example", covers + book);
        Assert.Contains("\"https://books.example.com/readlet/files/covers/cover_1001.jpg\"", covers);
        Assert.Contains("\"https://books.example.com/readlet/files/1002/ton.zip\"", book);
    }

    [Theory]
    [InlineData("http://0.0.0.0:0", null, true)]
    [InlineData("http://0.0.0.0:0", "https://books.example.com/", false)]
    [InlineData("http://127.0.0.1:0", null, false)]
    [InlineData("http://localhost:0", null, false)]
    public async Task Serving_beyond_this_machine_without_a_public_base_warns(string url, string? publicBase, bool warns)
    {
        var warnings = new ConcurrentQueue<string>();

        // Started and stopped again at once: nothing is sent to it.
        await using (await ContentServerHost.StartAsync(_library.Root, url,
            new ContentServerOptions { Log = null, Warn = warnings.Enqueue, PublicBase = publicBase is null ? null : new Uri(publicBase) }))
        {
        }

        Assert.Equal(warns, warnings.Any(w => w.Contains("public base", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The kind of link follows the target, a distinction Windows makes, so the target must exist
    /// when this is called: a missing folder would get a file link. The name itself must be free,
    /// or creating the link throws.
    /// </summary>
    private void MakeLink(string relative, string target)
    {
        string path = _library.PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (Directory.Exists(target))
            Directory.CreateSymbolicLink(path, target);
        else
            File.CreateSymbolicLink(path, target);
    }

    private Task<ContentServerHost> Serve(Uri? publicBase = null) =>
        ContentServerHost.StartAsync(_library.Root, options: new ContentServerOptions { Log = null, Warn = null, PublicBase = publicBase });

    /// <summary>Both catalogues of every book, every file they name and the entry names and bytes of every package, as one text.</summary>
    private static async Task<string> EverythingServedAsync(ContentServerHost host)
    {
        using var client = new HttpClient();
        var all = new StringBuilder();
        string coversJson = await client.GetStringAsync(host.CatalogueUrl());
        all.Append(coversJson);
        var addresses = Catalogue.Parse(coversJson).Addresses().ToList();
        foreach (int issue in host.LastBuild.IssueIds)
        {
            string json = await client.GetStringAsync(host.CatalogueUrl(issue));
            all.Append(json);
            addresses.AddRange(Catalogue.Parse(json).Addresses());
        }
        foreach (string address in addresses)
        {
            // GetByteArrayAsync throws on an error status, so an address that a catalogue names
            // but the server refuses fails the test.
            byte[] body = await client.GetByteArrayAsync(address);
            all.Append(Encoding.Latin1.GetString(body));
            if (address.EndsWith(".zip", StringComparison.Ordinal))
            {
                using var zip = new ZipArchive(new MemoryStream(body));
                all.AppendJoin('\n', zip.Entries.Select(e => e.FullName));
            }
        }
        return all.ToString();
    }

    /// <summary>
    /// Writes the request by hand, so the Host header can differ from the address connected to.
    /// "Connection: close" asks the server to end the stream after its answer; without it
    /// ReadToEndAsync would wait on a connection kept open.
    /// </summary>
    private static async Task<string> RawGetBodyAsync(ContentServerHost host, string target, string hostHeader)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(host.BaseAddress.Host, host.BaseAddress.Port);
        await using var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: {hostHeader}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }
}
