/*
 * Checks how downloads are queued, shared and reported, first through the loader and once on the
 * queue directly. Requests are made without stepping frames, so several are pending together; the
 * fixture's Await then steps the engine until a task ends. The order of transfers is read from the
 * server's request list, the decisions behind it from the activity log. Failures come from missing
 * files, a server fault set for one file, and a picture that cannot be decoded.
 */
using ContentServer;
using LUMO.Library.SmartStreamingLoader;
using Platform.Logging;
using Loader = LUMO.Library.SmartStreamingLoader.SmartStreamingLoader;

namespace Lumo.Library.Tests.SmartStreamingLoader;

public sealed class StreamingQueueTests
{
    /// <summary>
    /// Leaves CacheMode at its default and turns on the activity log that the assertions read.
    /// </summary>
    private static Loader NewLoader() => new() { logActivity = true };

    [Fact]
    public void A_batch_downloads_newest_first_and_a_repeated_request_jumps_ahead_of_the_waiting_ones()
    {
        using var f = StreamingFixture.Start();
        var loader = NewLoader();
        string a = f.Url("a.txt"), b = f.Url("b.txt"), c = f.Url("c.txt");

        // All three are queued before the download starts, and the newest, c, is taken first. With
        // a and b waiting, b would be next.
        var batch = loader.LoadManyTexts([a, b, c]);
        // Asking for a again moves it ahead of b while c is already under way, which gives the
        // order c, a, b.
        var again = loader.LoadText(a);

        // Results follow the order of the request, not the order of the transfers.
        Assert.Equal(["Text A", "Text B", "Text C"], f.Await(batch));
        Assert.Equal("Text A", f.Await(again));
        Assert.Equal(["c.txt", "a.txt", "b.txt"], f.Requested());
        Assert.Equal(
            ["Request file: " + a, "Add to queue: " + a, "Request file: " + b, "Add to queue: " + b,
             "Request file: " + c, "Add to queue: " + c, "Start downloading queue", "Downloading: " + c,
             "Request file: " + a, "Raise priority in queue: " + a],
            f.Activity().Take(10));
        Assert.Contains("Finish downloading queue", f.Activity());
        Assert.Equal("Finish files", f.Activity().Last(l => l.StartsWith("Finish file", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_loads_of_a_new_uri_share_one_transfer_and_the_next_load_comes_from_memory()
    {
        using var f = StreamingFixture.Start();
        var loader = NewLoader();
        var a = f.Url("a.txt");

        var first = loader.LoadText(a);
        // The first load is still running, so this one joins its transfer instead of queueing
        // another.
        var second = loader.LoadText(a);
        Assert.Equal(("Text A", "Text A"), (f.Await(first), f.Await(second)));
        f.Log.Sink.Clear();
        var third = loader.LoadText(a);

        Assert.Equal("Text A", f.Await(third));
        Assert.Equal(["a.txt"], f.Requested());
        // The log was cleared after the first two loads, so these four lines are the whole path of
        // a load answered from memory.
        Assert.Equal(["Request file: " + a, "Found in cache: " + a, "Load from cache pool: " + a, "Finish file: " + a], f.Activity());
        Assert.Equal(1f, loader.GetProgressOf(a));
        // An address that was never requested reports 0 rather than failing.
        Assert.Equal(0f, loader.GetProgressOf(f.Url("never.txt")));
    }

    [Theory]
    [InlineData(CacheMode.RamPool)]
    [InlineData(CacheMode.Persistent)]
    public void A_uri_asked_for_again_as_soon_as_its_load_ends_is_answered(CacheMode mode)
    {
        using var f = StreamingFixture.Start();
        var loader = new Loader { CacheMode = mode, logActivity = true };
        var a = f.Url("a.txt");

        // Continuations run inline as the download is announced, before the queue has let go of it.
        async Task<string?> AgainWhenDone() => await loader.LoadText(a) is { } first ? first + (await loader.LoadText(a)) : null;

        // If the second call waited for a download that had already been announced, it would never
        // end and Await would give up. One request also shows that the file was not fetched twice.
        Assert.Equal("Text AText A", f.Await(AgainWhenDone()));
        Assert.Equal(["a.txt"], f.Requested());
    }

    [Fact]
    public void A_failed_download_gives_an_empty_result_in_its_place_and_the_queue_goes_on()
    {
        using var f = StreamingFixture.Start();
        var loader = NewLoader();
        // The file exists, but the server answers with an error, so this failure differs from the
        // 404 of the missing files.
        f.Server.Faults.Set("b.txt", FaultKind.ServerError);

        var single = loader.LoadText(f.Url("missing.txt"));
        Assert.Null(f.Await(single));
        var many = loader.LoadManyTextures([f.Url("pic.jpg"), f.Url("missing.jpg"), f.Url("broken.jpg")]);
        var texts = loader.LoadManyTexts([f.Url("a.txt"), f.Url("b.txt")]);

        var textures = f.Await(many);
        Assert.NotNull(textures[0]);
        Assert.True(textures[0]!.width > 100);
        Assert.Null(textures[1]);
        // Unlike the missing picture, this one downloads completely and fails only on decoding;
        // both leave null at their own index, so the other results keep their places.
        Assert.Null(textures[2]);
        Assert.Equal(["Text A", null], f.Await(texts));
        Assert.Contains(f.Log.Lines(LogLevel.Error), l => l.Contains("404", StringComparison.Ordinal));
        Assert.Contains(f.Log.Lines(LogLevel.Error), l => l.StartsWith("Image decoding failed", StringComparison.Ordinal));
        // A failed transfer is logged as finished too.
        Assert.Contains("Finish downloading: " + f.Url("b.txt"), f.Activity());
    }

    [Fact]
    public void A_uri_held_as_another_media_type_is_refused_until_clean_up()
    {
        using var f = StreamingFixture.Start();
        var loader = NewLoader();
        var pic = f.Url("pic.jpg");
        // Loading the picture as text succeeds and ties its address to the text type.
        f.Await(loader.LoadText(pic));

        // The call itself does not throw; the exception is carried by the task and surfaces in
        // Await, so only that part stands inside Assert.Throws.
        var texture = loader.LoadTexture(pic);

        var error = Assert.Throws<ArgumentException>(() => f.Await(texture));
        Assert.StartsWith("Requested media type does not match cached file.", error.Message);
        Assert.Equal(pic, error.ParamName);
        loader.CleanUp();
        Assert.NotNull(f.Await(loader.LoadTexture(pic)));
    }

    [Fact]
    public void An_empty_batch_runs_the_queue_through_at_once()
    {
        using var f = StreamingFixture.Start();
        var loader = NewLoader();

        var result = f.Await(loader.LoadManyTexts([]));

        Assert.Empty(result);
        // With nothing to fetch, the queue still logs its start and its end and the batch still
        // completes, so a caller awaiting an empty list does not hang.
        Assert.Equal(["Start downloading queue", "Finish downloading queue", "Finish files"], f.Activity());
    }

    [Fact]
    public void Asset_packages_audio_and_bytes_arrive_decoded_and_clean_up_unloads_pooled_packages()
    {
        using var f = StreamingFixture.Start();
        var loader = NewLoader();

        var package = f.Await(loader.LoadAssetPackage(f.Url("pack.zip")))!;
        var bytes = f.Await(loader.LoadRawBytesOfManyFiles([f.Url("a.txt")]));

        Assert.Equal("demo", package.name);
        Assert.Equal("Hallo aus dem Paket", package.LoadText("hello"));
        var cover = package.LoadTexture("cover")!;
        Assert.True(package.LoadAudioClip("voice")!.length > 1f);
        Assert.True(f.Await(loader.LoadAudioClip(f.Url("voice.mp3")))!.length > 1f);
        Assert.Equal("Text A"u8.ToArray(), bytes[0]);
        loader.CleanUp();
        Assert.True(package.isUnloaded);
        // The package is unloaded, but a texture taken from it earlier stays usable by whoever
        // holds it.
        Assert.False(cover.isDestroyed);
    }

    [Fact]
    public void The_queue_reports_progress_by_where_an_element_stands()
    {
        using var f = StreamingFixture.Start();
        var queue = new SmartStreamingQueue();
        string a = f.Url("a.txt"), b = f.Url("b.txt");
        var finished = new List<string>();
        queue.OnDownloadComplete.AddListener(e => finished.Add(e.URI));

        queue.Add(a, DownloadMediaType.Text, false);
        queue.Add(b, DownloadMediaType.Text, false);
        // Starts with b, the one added last, so a is left waiting with progress 0.
        queue.Download();
        // b is already being transferred, so this neither queues it again nor downloads it as
        // bytes: it appears only once in the finished list.
        queue.Add(b, DownloadMediaType.Bytes, false);

        Assert.True(queue.IsElementBeingDownloaded(b));
        Assert.Equal(0f, queue.GetProgressOf(a));
        var wait = queue.WaitForDownload(a);
        Assert.True(f.StepUntil(() => wait.IsCompleted));
        Assert.Equal([b, a], finished);
        Assert.Equal(1f, queue.GetProgressOf(a));
        Assert.False(queue.IsDownloading);
        // Waiting for an address the queue has never seen returns a completed task, so such a
        // caller is not blocked.
        Assert.True(queue.WaitForDownload(f.Url("never.txt")).IsCompleted);
    }

    [Fact]
    public void A_uri_names_the_same_cache_file_in_every_run()
    {
        // This is the MD5 digest of "abc" in upper-case hex. The name has to be stable across
        // runs, because a changed hash would no longer find files stored earlier.
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", DownloadElement.GetHashString("abc"));
        // The address contains a space and a non-ASCII letter, so both methods must agree on such
        // characters as well.
        Assert.Equal(DownloadElement.GenerateFileName("http://h/ä b"), DownloadElement.GetHashString("http://h/ä b"));
    }
}
