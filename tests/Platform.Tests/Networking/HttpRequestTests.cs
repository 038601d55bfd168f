/*
 * Runs requests against a loopback server, local files and unusable addresses, and checks the
 * body, the error text, the progress and the files left behind. Each server test supplies a
 * handler that plays the server's part, sends the request and polls until it is done. Where the
 * moment matters, the handler is held by a task or semaphore until the test has looked at the
 * intermediate state. Time-outs run on a manual clock, so no test waits for real seconds.
 */
using System.Net.Sockets;
using System.Net;
using System.Text;
using Platform.Imaging;
using Platform.Networking;
using Platform.Storage;
using Platform.UI;

namespace Platform.Tests.Networking;

public sealed class HttpRequestTests
{
    /// <summary>
    /// The byte order mark makes the two views of a body differ: the raw bytes keep it, the decoded
    /// text must not begin with it.
    /// </summary>
    private static readonly byte[] GreetingWithBom = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("Grüße aus der Bücherei")];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Get_delivers_the_body_as_bytes_and_text(bool chunked)
    {
        await using var server = new LoopbackHttpServer((_, c, _) =>
            LoopbackHttpServer.RespondAsync(c, 200, "OK", GreetingWithBom, "text/plain; charset=utf-8", chunked));
        using var request = HttpRequest.Get(server.Url("/books/json.txt"));

        request.Send();
        await Polling.UntilDoneAsync(request);

        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal(GreetingWithBom, request.bytes);
        Assert.Equal("Grüße aus der Bücherei", request.text);
        Assert.Equal(1f, request.downloadProgress);
        Assert.Equal(GreetingWithBom.Length, request.downloadedBytes);
        // A chunked response announces no length, which is reported as −1. The progress still has
        // to end at 1.
        Assert.Equal(chunked ? -1 : GreetingWithBom.Length, request.contentLength);
        var received = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/books/json.txt"), (received.Method, received.Target));
    }

    [Fact]
    public async Task Form_post_sends_the_fields_form_encoded()
    {
        await using var server = new LoopbackHttpServer((_, c, _) => LoopbackHttpServer.RespondAsync(c, 200, "OK", "{}"u8.ToArray()));
        using var request = HttpRequest.PostForm(server.Url("/index.php?id=60&random=0.5"),
            [new("random", "0.25"), new("name", "Jürgen & Söhne = 1")]);

        request.Send();
        await Polling.UntilDoneAsync(request);

        Assert.Null(request.error);
        Assert.Equal("{}", request.text);
        var received = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/index.php?id=60&random=0.5"), (received.Method, received.Target));
        Assert.StartsWith("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
        // The plus sign must become a space before unescaping, since a real plus arrives as %2B
        // and would be lost the other way round. Splitting at '&' and '=' is possible because
        // those characters are escaped inside the value.
        var fields = received.BodyText.Split('&')
            .Select(f => f.Split('=').Select(p => Uri.UnescapeDataString(p.Replace('+', ' '))).ToArray())
            .ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(new Dictionary<string, string> { ["random"] = "0.25", ["name"] = "Jürgen & Söhne = 1" }, fields);
    }

    [Fact]
    public async Task Raw_post_sends_the_body_and_content_type_as_given()
    {
        await using var server = new LoopbackHttpServer((_, c, _) => LoopbackHttpServer.RespondAsync(c, 200, "OK", []));
        // The body is already escaped. Encoding it again would turn %3F into %253F.
        using var request = HttpRequest.Post(server.Url("/index.php"), "%3Frandom%3D0.5"u8.ToArray(), "application/x-www-form-urlencoded");

        request.Send();
        await Polling.UntilDoneAsync(request);

        Assert.Null(request.error);
        // A successful response without a body gives an empty array, while null is kept for a
        // request that has no bytes to offer.
        Assert.Empty(request.bytes!);
        var received = Assert.Single(server.Requests);
        Assert.Equal("%3Frandom%3D0.5", received.BodyText);
        Assert.Equal("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
    }

    [Fact]
    public async Task Progress_follows_the_body_as_it_arrives()
    {
        var body = Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray();
        // Holds the server back after the first 50,000 bytes until the test has checked the
        // halfway state. Waiting with the stop token lets the handler end even if an assertion
        // fails before the release.
        var rest = new TaskCompletionSource();
        await using var server = new LoopbackHttpServer(async (_, c, stop) =>
        {
            await c.WriteAsync(LoopbackHttpServer.Head(200, "OK", body.Length));
            await c.WriteAsync(body.AsMemory(0, 50_000));
            await rest.Task.WaitAsync(stop);
            await c.WriteAsync(body.AsMemory(50_000));
        });
        using var request = HttpRequest.Get(server.Url("/big.mp3"));

        request.Send();
        await Polling.UntilAsync(() => request.downloadedBytes == 50_000, "the first quarter arrived");

        Assert.False(request.isDone);
        // 50,000 of 200,000 bytes are exactly 0.25. The bytes themselves stay null until the body
        // is complete.
        Assert.Equal(0.25f, request.downloadProgress);
        Assert.Null(request.bytes);
        rest.SetResult();
        await Polling.UntilDoneAsync(request);
        Assert.Null(request.error);
        Assert.Equal(1f, request.downloadProgress);
        Assert.Equal(body, request.bytes);
    }

    /// <summary>
    /// The second case sends its own reason, "File Missing", yet the error must contain the usual
    /// words for 404, so the text depends on the status code. The error page sent as body is not
    /// offered as a result.
    /// </summary>
    [Theory]
    [InlineData(404, "Not Found", "HTTP/1.1 404 not found")]
    [InlineData(404, "File Missing", "404 not found")]
    [InlineData(500, "Internal Server Error", "HTTP/1.1 500 internal server error")]
    [InlineData(503, "Service Unavailable", "503")]
    public async Task Error_status_fails_with_a_text_naming_the_status(int status, string reason, string expectedFragment)
    {
        await using var server = new LoopbackHttpServer((_, c, _) =>
            LoopbackHttpServer.RespondAsync(c, status, reason, "<html>sorry</html>"u8.ToArray(), "text/html"));
        using var request = HttpRequest.Get(server.Url("/missing.zip"));

        request.Send();
        await Polling.UntilDoneAsync(request);

        Assert.Contains(expectedFragment, request.error, StringComparison.Ordinal);
        Assert.Equal(status, request.responseCode);
        Assert.Null(request.bytes);
        Assert.Null(request.text);
    }

    [Fact]
    public async Task Refused_connection_fails_with_its_reason()
    {
        // Port 0 lets the system pick a free port. Once the listener is stopped nothing listens
        // there, so a connection is refused at once.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var request = HttpRequest.Get($"http://127.0.0.1:{port}/index.php");

        request.Send();
        await Polling.UntilDoneAsync(request);

        Assert.Contains("Connection refused", request.error, StringComparison.Ordinal);
        // No response ever arrived, so there is no status to report.
        Assert.Equal(0, request.responseCode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Connection_dropped_mid_body_is_a_lost_connection_and_leaves_no_file(bool toFile)
    {
        // The handler announces 100,000 bytes, sends 30,000 and returns, which ends the connection
        // in the middle of the body.
        await using var server = new LoopbackHttpServer(async (_, c, _) =>
        {
            await c.WriteAsync(LoopbackHttpServer.Head(200, "OK", 100_000));
            await c.WriteAsync(new byte[30_000]);
        });
        using var folder = new TempFolder();
        var target = folder.File("book.zip");
        File.WriteAllText(target, "an older download");
        using var request = HttpRequest.Get(server.Url("/book.zip"));
        if (toFile)
            request.downloadHandler = new DownloadHandlerFile(target);

        request.Send();
        await Polling.UntilDoneAsync(request);

        Assert.Contains("The network connection was lost", request.error, StringComparison.Ordinal);
        Assert.Null(request.bytes);
        Assert.True(request.downloadProgress < 1f);
        // When the download goes to the file, a failure also removes the older file at the target.
        // Without a file handler the request has nothing to do with that file, and it stays.
        Assert.Equal(toFile ? [] : ["book.zip"], folder.FileNames());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Silent_server_fails_with_a_time_out_and_leaves_no_file(bool midBody)
    {
        // The server falls silent either before the response head or after 10,000 bytes of the
        // body; the time-out must cover both.
        await using var server = new LoopbackHttpServer(async (_, c, stop) =>
        {
            if (midBody)
            {
                await c.WriteAsync(LoopbackHttpServer.Head(200, "OK", 100_000));
                await c.WriteAsync(new byte[10_000]);
            }
            await Task.Delay(Timeout.Infinite, stop);
        });
        using var folder = new TempFolder();
        var clock = new ManualTimeProvider();
        using var request = HttpRequest.Get(server.Url("/book.zip"));
        request.SilenceClock = clock;
        request.timeout = 30;
        request.downloadHandler = new DownloadHandlerFile(folder.File("book.zip"));

        request.Send();
        // The clock may only move once the request has got this far. Moved earlier, the 30 seconds
        // would not be counted from the last sign of life.
        await Polling.UntilAsync(() => midBody ? request.downloadedBytes == 10_000 : !server.Requests.IsEmpty, "the server was reached");
        // At 29 seconds the request must still be running; the one second more reaches the limit
        // of 30 exactly.
        clock.Advance(TimeSpan.FromSeconds(29));
        Assert.False(request.isDone);
        clock.Advance(TimeSpan.FromSeconds(1));
        await Polling.UntilDoneAsync(request);

        Assert.Equal("The request timed out", request.error);
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public async Task Slow_transfer_that_keeps_moving_never_times_out()
    {
        const int Chunk = 1000, Chunks = 6;
        // The first chunk is sent unasked, and each later one needs a release, so the test decides
        // how long the server is silent.
        var release = new SemaphoreSlim(0);
        await using var server = new LoopbackHttpServer(async (_, c, stop) =>
        {
            await c.WriteAsync(LoopbackHttpServer.Head(200, "OK", Chunk * Chunks));
            for (var i = 0; i < Chunks; i++)
            {
                if (i > 0)
                    await release.WaitAsync(stop);
                await c.WriteAsync(new byte[Chunk]);
            }
        });
        var clock = new ManualTimeProvider();
        using var request = HttpRequest.Get(server.Url("/audio.mp3"));
        request.SilenceClock = clock;
        request.timeout = 10;

        request.Send();
        // 4 s between chunks, 20 s in all: twice the time-out, but never 10 s of silence.
        for (var i = 1; i < Chunks; i++)
        {
            // Waiting for the chunk to be counted makes sure that the silence starts anew before
            // the clock moves. If the time-out were measured from the start, the third advance, at
            // 12 seconds, would end the request.
            await Polling.UntilAsync(() => request.downloadedBytes == i * Chunk, $"chunk {i} arrived");
            clock.Advance(TimeSpan.FromSeconds(4));
            release.Release();
        }
        await Polling.UntilDoneAsync(request);

        Assert.Null(request.error);
        Assert.Equal(Chunk * Chunks, request.bytes!.Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Abort_or_dispose_ends_a_running_download_and_deletes_the_partial_file(bool dispose)
    {
        await using var server = new LoopbackHttpServer(async (_, c, stop) =>
        {
            await c.WriteAsync(LoopbackHttpServer.Head(200, "OK", 5_000_000));
            await c.WriteAsync(new byte[10_000]);
            await Task.Delay(Timeout.Infinite, stop);
        });
        using var folder = new TempFolder();
        // Declared without using, because disposing the request is itself one of the two cases.
        var request = HttpRequest.Get(server.Url("/audio.mp3"));
        request.downloadHandler = new DownloadHandlerFile(folder.File("audio.mp3"));
        request.Send();
        await Polling.UntilAsync(() => request.downloadedBytes > 0, "the body started");
        // Shows that a partial file exists by now; otherwise the empty folder at the end would
        // prove nothing.
        Assert.NotEmpty(folder.FileNames());

        if (dispose)
            request.Dispose();
        else
            request.Abort();
        await Polling.UntilDoneAsync(request);

        Assert.Equal("Request aborted", request.error);
        Assert.Empty(folder.FileNames());
        // In the dispose case this is the second call, which must do no harm. The error text could
        // still be read after the first.
        request.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task File_sink_stores_a_large_body_whole(bool fromLocalFile)
    {
        // The extra 123 bytes keep the size from being a round multiple of a buffer, so a lost
        // last piece would be noticed. The fixed seed gives the same content in each run.
        var body = new byte[3 * 1024 * 1024 + 123];
        new Random(7).NextBytes(body);
        using var folder = new TempFolder();
        var source = folder.File("source with space.bin");
        await File.WriteAllBytesAsync(source, body);
        await using var server = new LoopbackHttpServer((_, c, _) => LoopbackHttpServer.RespondAsync(c, 200, "OK", body));
        // The file name contains a space, which AbsoluteUri escapes, so the local case also needs
        // the name to be unescaped again.
        using var request = HttpRequest.Get(fromLocalFile ? new Uri(source).AbsoluteUri : server.Url("/content.zip"));
        var sink = new DownloadHandlerFile(folder.File("content.zip"));
        request.downloadHandler = sink;

        request.Send();
        await Polling.UntilDoneAsync(request);

        Assert.Null(request.error);
        Assert.True(sink.isStored);
        // With a file handler the body is on disk only and not held in memory as well.
        Assert.Null(request.bytes);
        Assert.Equal(1f, request.downloadProgress);
        Assert.Equal(body, await File.ReadAllBytesAsync(folder.File("content.zip")));
        // The full list also shows that no temporary file was left beside the finished one.
        Assert.Equal(["content.zip", "source with space.bin"], folder.FileNames());
    }

    [Fact]
    public async Task File_sink_writes_under_a_temporary_name_and_replaces_the_old_file_only_when_complete()
    {
        var body = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7)).ToArray();
        var rest = new TaskCompletionSource();
        await using var server = new LoopbackHttpServer(async (_, c, stop) =>
        {
            await c.WriteAsync(LoopbackHttpServer.Head(200, "OK", body.Length));
            await c.WriteAsync(body.AsMemory(0, 100_000));
            await rest.Task.WaitAsync(stop);
            await c.WriteAsync(body.AsMemory(100_000));
        });
        using var folder = new TempFolder();
        var target = folder.File("json.txt");
        File.WriteAllText(target, "the older catalogue");
        using var request = HttpRequest.Get(server.Url("/index.php"));
        request.downloadHandler = new DownloadHandlerFile(target);

        request.Send();
        await Polling.UntilAsync(() => request.downloadedBytes == 100_000, "a third arrived");

        // A third of the new body is on disk, but under another name, so a reader of the target
        // still sees the complete old content.
        Assert.Equal("the older catalogue", File.ReadAllText(target));
        // Besides the target there must be exactly one file that AtomicFile recognises as
        // temporary. It is gone again after completion.
        Assert.Single(folder.FileNames(), AtomicFile.IsTemporaryFile);
        rest.SetResult();
        await Polling.UntilDoneAsync(request);
        Assert.Null(request.error);
        Assert.Equal(["json.txt"], folder.FileNames());
        Assert.Equal(body, await File.ReadAllBytesAsync(target));
    }

    [Fact]
    public async Task File_sink_fails_at_once_with_disk_full_when_the_announced_body_does_not_fit()
    {
        using var folder = new TempFolder();
        var free = new DriveInfo(folder.Path).AvailableFreeSpace;
        await using var server = new LoopbackHttpServer(async (_, c, stop) =>
        {
            // Announces 1 GiB more than is free, a margin that small changes in free space during
            // the test do not use up. No body follows, so the failure can only come from comparing
            // the announced length with the disk.
            await c.WriteAsync(LoopbackHttpServer.Head(200, "OK", free + (1L << 30)));
            await Task.Delay(Timeout.Infinite, stop);
        });
        using var request = HttpRequest.Get(server.Url("/huge.zip"));
        request.downloadHandler = new DownloadHandlerFile(folder.File("huge.zip"));

        request.Send();
        await Polling.UntilDoneAsync(request);

        Assert.StartsWith("Disk full", request.error);
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public async Task File_url_reads_a_local_file_with_an_escaped_name()
    {
        using var folder = new TempFolder();
        await File.WriteAllBytesAsync(folder.File("Kapitel 1.txt"), GreetingWithBom);
        // The address carries %20 where the file on disk has a space.
        using var request = HttpRequest.Get("file://" + folder.File("Kapitel%201.txt"));

        request.Send();
        await Polling.UntilDoneAsync(request);

        Assert.Null(request.error);
        // A local file has no HTTP status, so success is shown by the missing error and not by the
        // code.
        Assert.Equal(0, request.responseCode);
        Assert.Equal(GreetingWithBom, request.bytes);
        Assert.Equal("Grüße aus der Bücherei", request.text);
    }

    /// <summary>
    /// .NET reports a missing folder with a different exception than a missing file, but both must
    /// lead to the same error text here, with the full path in it.
    /// </summary>
    [Theory]
    [InlineData("track.mp3")]
    [InlineData("no-such-folder/track.mp3")]
    public async Task Missing_local_file_fails_as_file_not_found(string name)
    {
        using var folder = new TempFolder();
        using var request = HttpRequest.Get(new Uri(folder.File(name)).AbsoluteUri);

        request.Send();
        await Polling.UntilDoneAsync(request);

        Assert.StartsWith("FileNotFoundException", request.error);
        Assert.Contains(folder.File(name), request.error);
    }

    /// <summary>
    /// One address has no scheme at all, the other has one that is not supported. Neither needs any
    /// waiting: the request is done when Send returns.
    /// </summary>
    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/book.zip")]
    public void Address_that_cannot_be_requested_ends_at_once(string url)
    {
        using var request = HttpRequest.Get(url);

        request.Send();

        Assert.True(request.isDone);
        Assert.StartsWith("Malformed URL", request.error);
        // A request can only be sent once, even if the first attempt never reached the network.
        Assert.Throws<InvalidOperationException>(request.Send);
    }

    [Fact]
    public async Task Texture_handler_decodes_the_picture_or_fails_on_broken_data()
    {
        var png = Fixtures.Bytes("rgba-3x2.png");
        // The first 40 bytes hold the PNG signature and the header chunk (8 + 25 = 33 bytes) but
        // no pixel data. The server answers 200 for both, so the second request can only fail in
        // decoding.
        await using var server = new LoopbackHttpServer((r, c, _) =>
            LoopbackHttpServer.RespondAsync(c, 200, "OK", r.Target == "/cover.png" ? png : png[..40], "image/png"));
        using var good = HttpRequest.Get(server.Url("/cover.png"));
        using var broken = HttpRequest.Get(server.Url("/broken.png"));
        var goodHandler = new DownloadHandlerTexture();
        var brokenHandler = new DownloadHandlerTexture();
        good.downloadHandler = goodHandler;
        broken.downloadHandler = brokenHandler;

        good.Send();
        broken.Send();
        await Polling.UntilDoneAsync(good);
        await Polling.UntilDoneAsync(broken);

        Assert.Null(good.error);
        Assert.Equal((3, 2), (goodHandler.texture!.width, goodHandler.texture.height));
        Assert.Equal((255, 0, 0, 255), goodHandler.texture.pixels.GetPixel(0, 0));
        Assert.StartsWith("Image decoding failed", broken.error);
        Assert.Null(brokenHandler.texture);
        // A picture that cannot be decoded fails the whole request, and its raw bytes are withheld
        // although they were received.
        Assert.Null(broken.bytes);
    }
}
