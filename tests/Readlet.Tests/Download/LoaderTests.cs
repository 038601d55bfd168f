/*
 * Tests the Loader on its own, without an update controller around it: how it escapes addresses,
 * what it sends to a web server, how it reads a local path and when it gives up on a silent
 * transfer. Load places a loader in the fixture's host and returns a Watched, whose Outcome is
 * filled by the loader's events. The tests step the host until that happens and then examine the
 * loader and the server's request list.
 */
using ContentServer;
using LUMO.Readlet;
using Platform.Core;
using Readlet.Tests.Content;

namespace Readlet.Tests.Download;

public sealed class LoaderTests
{
    /// <summary>
    /// Characters not allowed in an address become their UTF-8 bytes in percent form, so ö turns
    /// into %C3%B6. Separators such as ? and &amp; stay, and an existing %20 is not escaped again
    /// to %2520.
    /// </summary>
    [Theory]
    [InlineData("http://h/a b.mp3", "http://h/a%20b.mp3")]
    [InlineData("http://h/index.php?id=60&issue=7", "http://h/index.php?id=60&issue=7")]
    [InlineData("http://h/%20already.mp3", "http://h/%20already.mp3")]
    [InlineData("http://h/Hörbuch \"1\".mp3", "http://h/H%C3%B6rbuch%20%221%22.mp3")]
    public void Addresses_are_escaped_as_uri_strings(string address, string escaped)
    {
        Assert.Equal(escaped, Loader.EscapeUriString(address));
    }

    [Fact]
    public async Task Web_addresses_are_posted_with_a_random_number_in_query_and_body()
    {
        await using var f = await UpdateFixture.StartAsync();
        var catalogue = Load(f, f.Server.CatalogueUrl(UpdateFixture.BookId));
        var file = Load(f, f.Server.FileUrl("1001/track01.mp3"));
        Assert.True(f.StepUntilRealTime(() => catalogue.Done && file.Done));

        Assert.Equal("complete", catalogue.Outcome);
        Assert.Equal(File.ReadAllBytes(Path.Combine(f.LibraryPath, "books", "1001", "track01.mp3")), file.Loader.data!.bytes);
        var requests = f.Server.Requests.OrderBy(r => r.PathAndQuery.Length).ToList();
        // The number follows a ? when the address has no query yet and an & when it has one, as in
        // the next check. The pattern also admits exponent notation such as 1E-05.
        Assert.Matches(@"^/files/1001/track01\.mp3\?random=[0-9.E-]+$", requests[0].PathAndQuery);
        Assert.Matches(@"^/index\.php\?id=60&issue=1001&random=[0-9.E-]+$", requests[1].PathAndQuery);
        Assert.All(requests, r => Assert.Equal("POST", r.Method));
        Assert.All(requests, r => Assert.Matches(@"^\?random=[0-9.E-]+$", r.Body));
    }

    [Fact]
    public async Task A_bare_path_is_read_as_a_local_file_and_keeps_its_unescaped_address()
    {
        await using var f = await UpdateFixture.StartAsync();
        // The space in the name matters: it must still be a plain space in the loader's Url, not
        // %20.
        var path = Path.Combine(f.DataPath, "mein titel.mp3");
        File.WriteAllText(path, "lokal");

        var local = Load(f, path);
        Assert.True(f.StepUntilRealTime(() => local.Done));

        Assert.Equal("complete", local.Outcome);
        Assert.Equal("file://" + path, local.Loader.Url);
        Assert.Equal("lokal", local.Loader.data!.text);
        Assert.Empty(f.Server.Requests);
    }

    [Fact]
    public async Task A_transfer_that_stands_still_times_out_after_the_set_frame_time()
    {
        await using var f = await UpdateFixture.StartAsync();
        f.Server.Faults.Set("track01.mp3", FaultKind.Stall);
        var stalled = Load(f, f.Server.FileUrl("1001/track01.mp3"), timeOut: 1f);

        // Counts how often the condition is asked while the host steps, which serves as the number
        // of frames.
        var frames = 0;
        Assert.True(f.StepUntilRealTime(() => { frames++; return stalled.Done; }));

        Assert.Equal("error", stalled.Outcome);
        Assert.Equal("Loader timed out", stalled.Loader.Error);
        Assert.False(stalled.Loader.isLoading);
        // One second of standstill at 60 frames a second.
        Assert.True(frames >= 60, $"timed out after {frames} frames");
    }

    /// <summary>
    /// Outcome stays empty until the complete or the error event arrives, so Done is true after
    /// either.
    /// </summary>
    private sealed class Watched(Loader loader)
    {
        public Loader Loader { get; } = loader;
        public string Outcome { get; set; } = "";
        public bool Done => Outcome.Length > 0;
    }

    private static Watched Load(UpdateFixture f, string url, float timeOut = 25f)
    {
        var owner = new SceneObject("Loader");
        f.Host.Add(owner);
        var loader = owner.AddComponent<Loader>();
        // Set before LoadURL, so the limit holds from the start of the transfer.
        loader.maxTimeGoneBeforeTimeOut = timeOut;
        var watched = new Watched(loader);
        // Both listeners are attached before loading starts, so that an early event is not missed.
        loader.completeEvent.AddListener(_ => watched.Outcome = "complete");
        loader.errorEvent.AddListener(_ => watched.Outcome = "error");
        loader.LoadURL(url, LoaderType.Bytes);
        return watched;
    }
}
