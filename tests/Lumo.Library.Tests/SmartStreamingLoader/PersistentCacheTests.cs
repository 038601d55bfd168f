/*
 * Checks what a loader in persistent mode writes to the cache folder, when it reads it back, and
 * when it must distrust or remove it. The usual path is to load once, call Restart on the fixture
 * for a new engine on the same data folder, clear the server's request list and load again with a
 * new loader. The request list then shows whether the network was used, and the captured activity
 * lines show which way the load took. Await steps the engine's frames, so tasks are started and
 * awaited on the test's own thread.
 */
using LUMO.Library.SmartStreamingLoader;
using Platform.Core;
using Platform.Imaging;
using Platform.Logging;
using Loader = LUMO.Library.SmartStreamingLoader.SmartStreamingLoader;

namespace Lumo.Library.Tests.SmartStreamingLoader;

public sealed class PersistentCacheTests
{
    /// <summary>
    /// Activity logging is on because several tests compare the logged lines to tell a file read
    /// from a memory hit.
    /// </summary>
    private static Loader NewLoader() => new() { CacheMode = CacheMode.Persistent, logActivity = true };

    private static string CacheFile(string uri) => Path.Combine(Loader.PersistentCachePath, DownloadElement.GetHashString(uri));

    [Fact]
    public void After_a_restart_texts_bytes_and_pictures_come_from_the_cache_folder_without_the_network()
    {
        using var f = StreamingFixture.Start();
        string a = f.Url("a.txt"), b = f.Url("b.txt"), pic = f.Url("pic.jpg");
        var first = NewLoader();
        // The files are written through one kind of call and read back below partly through
        // another, such as LoadManyTexts and then LoadText, so the cached file must not depend on
        // the method that fetched it.
        f.Await(first.LoadManyTexts([a]));
        f.Await(first.LoadRawBytesOfFile(b));
        f.Await(first.LoadTexture(pic));
        // The cache keeps the bytes as served and not a decoded picture, so they can be compared
        // directly.
        Assert.Equal(StreamingFixture.Picture, File.ReadAllBytes(CacheFile(pic)));

        f.Restart();
        // Clearing comes after the first loads, so any address in the list later is a fetch made
        // after the restart.
        f.Server.ClearRequests();
        var loader = NewLoader();

        Assert.Equal("Text A", f.Await(loader.LoadText(a)));
        Assert.Equal("Text B"u8.ToArray(), f.Await(loader.LoadRawBytesOfFile(b)));
        Assert.Equal(Platform.Imaging.ImageDecoder.Decode(StreamingFixture.Picture).Height, f.Await(loader.LoadManyTextures([pic]))[0]!.height);
        Assert.Empty(f.Requested());
        // Restart also began a new log, so the first five lines belong to the first load above.
        // Their order is part of the check.
        Assert.Equal(["Request file: " + a, "Found in cache: " + a, "Load from temp folder: " + a, "Load from file: " + CacheFile(a), "Finish file: " + a],
            f.Activity().Take(5));
        Assert.Equal(1f, loader.GetProgressOf(a));
    }

    /// <summary>
    /// Each row names a served file and a way to spoil its cached copy. Some keep the length, such
    /// as zeros or "Text X" for "Text A", so comparing lengths is not enough. The last row writes
    /// the correct length 6 as the whole record and still expects a new fetch, so a bare length
    /// does not count as a valid record.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "a.txt", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..3]) },
        { "pic.jpg", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..1000]) },
        { "pic.jpg", path => File.WriteAllBytes(path, new byte[new FileInfo(path).Length]) },
        { "pack.zip", path => File.WriteAllBytes(path, new byte[new FileInfo(path).Length]) },
        { "voice.mp3", path => File.WriteAllBytes(path, new byte[new FileInfo(path).Length]) },
        { "a.txt", path => File.Delete(path + ".length") },
        { "a.txt", path => File.WriteAllBytes(path, "Text X"u8.ToArray()) },
        { "pack.zip", path => { var bytes = File.ReadAllBytes(path); bytes[^30] ^= 0xFF; File.WriteAllBytes(path, bytes); } },
        { "a.txt", path => File.WriteAllText(path + ".length", "6") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_file_is_dropped_and_fetched_again_instead_of_being_handed_out(string file, Action<string> damage)
    {
        using var f = StreamingFixture.Start();
        var uri = f.Url(file);
        f.Await(Load(NewLoader(), file, uri));
        // The damage is done between the load that fills the cache and the restart, so the new
        // engine meets it as a finished file.
        damage(CacheFile(uri));
        f.Restart();
        f.Server.ClearRequests();

        var single = f.Await(Load(NewLoader(), file, uri));
        // The second load goes through the many-files method and must find the repaired file. With
        // the load before it, that makes the single request expected below.
        Assert.True(f.Await(Load(NewLoader(), file, uri, many: true)));

        Assert.True(single);
        Assert.Equal([file], f.Requested());
        // Compares with the file the server reads from, which shows that the damaged copy was
        // really replaced on disk.
        Assert.Equal(File.ReadAllBytes(Path.Combine(f.Server.LibraryDirectory, "books", StreamingFixture.BookId.ToString(), file)),
            File.ReadAllBytes(CacheFile(uri)));
    }

    /// <summary>
    /// Picks the load method by extension and reduces the result to whether it is usable. A null
    /// result gives false in every branch. The last branch expects "Text A", so a.txt is the only
    /// text file this helper fits.
    /// </summary>
    private static async Task<bool> Load(Loader loader, string file, string uri, bool many = false) => Path.GetExtension(file) switch
    {
        ".jpg" => (many ? (await loader.LoadManyTextures([uri]))[0] : await loader.LoadTexture(uri)) is { width: > 100 },
        ".mp3" => (many ? (await loader.LoadManyAudioClips([uri]))[0] : await loader.LoadAudioClip(uri)) is { length: > 1f },
        ".zip" => (many ? (await loader.LoadManyAssetPackages([uri]))[0] : await loader.LoadAssetPackage(uri))?.LoadText("hello") != null,
        _ => (many ? (await loader.LoadManyTexts([uri]))[0] : await loader.LoadText(uri)) == "Text A",
    };

    [Fact]
    public void A_failed_download_leaves_no_cache_file_behind()
    {
        using var f = StreamingFixture.Start();
        var loader = NewLoader();
        var missing = f.Url("missing.txt");

        Assert.Null(f.Await(loader.LoadText(missing)));

        Assert.False(File.Exists(CacheFile(missing)));
        Assert.Equal(0f, loader.GetProgressOf(missing));
        // GetFiles throws if the folder does not exist, so this also relies on the failed load
        // having created it.
        Assert.DoesNotContain(Directory.GetFiles(Loader.PersistentCachePath), p => p.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Loads_of_one_uri_arriving_together_share_one_read_of_its_file()
    {
        using var f = StreamingFixture.Start();
        var pack = f.Url("pack.zip");
        f.Await(NewLoader().LoadAssetPackage(pack));
        f.Restart();
        var loader = NewLoader();

        var first = loader.LoadAssetPackage(pack);
        // Both loads start before any Await steps a frame, on one loader, so the second arrives
        // while the first is still pending.
        var second = loader.LoadAssetPackage(pack);

        Assert.Same(f.Await(first), f.Await(second));
        // Each call logs its own way to the temp folder, but only one file read follows, and both
        // callers get the same package instance.
        Assert.Equal(2, f.Activity().Count(l => l == "Load from temp folder: " + pack));
        Assert.Single(f.Activity(), l => l.StartsWith("Load from file: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Clean_up_keeps_the_cache_files_only_when_asked_to()
    {
        using var f = StreamingFixture.Start();
        var loader = NewLoader();
        var a = f.Url("a.txt");
        f.Await(loader.LoadText(a));

        loader.CleanUp(keepPersistentFiles: true);
        // Drops the lines of the first load, so the file read found below must come from the load
        // after the clean-up. It also shows that the clean-up emptied the memory, or no file would
        // have been read.
        f.Log.Sink.Clear();
        Assert.Equal("Text A", f.Await(loader.LoadText(a)));
        Assert.Contains("Load from file: " + CacheFile(a), f.Activity());

        loader.CleanUp();
        Assert.False(Directory.Exists(Loader.PersistentCachePath));
        // The folder is already gone, so a second clean-up must cope with that, and the next load
        // must be able to create the folder again.
        loader.CleanUp();
        Assert.Equal("Text A", f.Await(loader.LoadText(a)));
        // Two requests for three loads: the first and the last one fetched, the middle one read
        // the kept file.
        Assert.Equal(["a.txt", "a.txt"], f.Requested());
    }

    [Fact]
    public void A_load_kept_in_memory_only_writes_no_file_and_is_answered_from_memory_next_time()
    {
        using var f = StreamingFixture.Start();
        var loader = NewLoader();

        Assert.Equal("Text B", f.Await(loader.LoadText(f.Url("b.txt"), onlyCacheInRam: true)));
        Assert.Equal("Text B", f.Await(loader.LoadText(f.Url("b.txt"), onlyCacheInRam: true)));

        Assert.False(File.Exists(CacheFile(f.Url("b.txt"))));
        // One request for two loads, and no file on disk, so the second answer can only have come
        // from memory.
        Assert.Equal(["b.txt"], f.Requested());
        Assert.Contains("Load from cache pool: " + f.Url("b.txt"), f.Activity());
    }

    [Fact]
    public void The_service_sets_its_loader_up_when_created_and_cleans_the_folder_when_destroyed()
    {
        using var f = StreamingFixture.Start();
        var owner = new SceneObject("Streaming");
        var service = owner.AddComponent<SmartStreamingService>();
        // Set up before the owner joins the host, so the settings are in place when the service
        // starts running.
        service.SetUp(CacheMode.Persistent, cleanUpOnDestroy: true, logActivity: true);
        f.Host.Add(owner);

        Assert.Equal("Text C", f.Await(service.LoadText(f.Url("c.txt"))));
        Assert.True(File.Exists(CacheFile(f.Url("c.txt"))));
        Assert.Contains("Add to queue: " + f.Url("c.txt"), f.Activity());
        service.CacheMode = CacheMode.RamPool;
        // Changing the service's property after its loader exists does not reach that loader,
        // which keeps the mode it was set up with.
        Assert.Equal(CacheMode.Persistent, service.Loader.CacheMode);

        owner.DestroyImmediate();
        // No frame is stepped after the destruction, so the folder must be removed within
        // DestroyImmediate itself.
        Assert.False(Directory.Exists(Loader.PersistentCachePath));
    }
}
