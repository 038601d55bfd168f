/*
 * Runs the persistent cache against a folder that is already in a bad state or that others are
 * changing: old partial files, a folder or file in the way, a neighbour thread, neighbour
 * processes. Each test starts a StreamingFixture, which gives it a server, a data folder and an
 * engine, then prepares the folder and loads through loaders from NewLoader. A load finishes only
 * while Await steps frames, so the folder must be prepared before that. CacheFile gives the place
 * where a body must lie, and the server's request list tells a cache hit from a fetch.
 */
using System.Diagnostics;
using LUMO.Library.SmartStreamingLoader;
using Loader = LUMO.Library.SmartStreamingLoader.SmartStreamingLoader;

namespace Lumo.Library.Tests.SmartStreamingLoader;

/// <summary>The cache folder as other runs and other processes leave it: leftovers, things in the way, a neighbour writing.</summary>
public sealed class CacheFolderTests
{
    private static Loader NewLoader() => new() { CacheMode = CacheMode.Persistent };

    /// <summary>
    /// The body lies under the hash of its address, and its record under the same name plus
    /// ".length". PersistentCachePath depends on the data folder the fixture configures, so call
    /// this only after StreamingFixture.Start.
    /// </summary>
    private static string CacheFile(string uri) => Path.Combine(Loader.PersistentCachePath, DownloadElement.GetHashString(uri));

    [Fact]
    public void Leftovers_of_interrupted_transfers_are_removed_before_the_cache_writes_and_nothing_else()
    {
        using var f = StreamingFixture.Start();
        Directory.CreateDirectory(Loader.PersistentCachePath);
        var hash = DownloadElement.GetHashString("https://elsewhere.example/x.mp3");
        string Named(string name) => Path.Combine(Loader.PersistentCachePath, name);
        // The three name patterns a cut-off transfer can leave: a partial body, a temporary body
        // and a temporary record. The random part lets several writers work on one address without
        // sharing a name.
        string[] stale = [Named($"{hash}.{Guid.NewGuid():N}.download"), Named($"{hash}.{Guid.NewGuid():N}.tmp"), Named($"{hash}.length.{Guid.NewGuid():N}.tmp")];
        // Each has a reason to survive: a body, its record, a foreign ".tmp" file whose name has
        // no hash, and a partial download that is too fresh to count as abandoned.
        string[] kept = [Named(hash), Named(hash + ".length"), Named("notizen.tmp"), Named($"{hash}.{Guid.NewGuid():N}.download")];
        string held = Named($"{hash}.{Guid.NewGuid():N}.download");
        foreach (var path in stale.Concat(kept).Append(held))
            File.WriteAllBytes(path, new byte[1000]);
        // Only age separates the stale download from the fresh one in kept, so the stale files are
        // set back an hour. The foreign file and the held one are aged too, which proves that the
        // name protects the first and the open handle the second.
        foreach (var path in stale.Append(kept[2]).Append(held))
            File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path) - TimeSpan.FromHours(1));
        // A neighbour still writing holds its download file as every writer does.
        using var neighbour = new FileStream(held, FileMode.Open, FileAccess.Write, FileShare.None);

        // Loading an unrelated address is enough to trigger the removal, so it covers the folder
        // and not just the files of the address asked for.
        Assert.Equal("Text A", f.Await(NewLoader().LoadText(f.Url("a.txt"))));

        Assert.All(stale, path => Assert.False(File.Exists(path), path));
        // The neighbour's handle is still open here, because its using lasts until the method
        // ends. Closing it earlier would make the held file just another stale one.
        Assert.All(kept.Append(held), path => Assert.True(File.Exists(path), path));
        // And the transfer itself leaves only its body and record.
        Assert.Equal([CacheFile(f.Url("a.txt")), CacheFile(f.Url("a.txt")) + ".length"],
            Directory.GetFiles(Loader.PersistentCachePath).Where(p => p.Contains(DownloadElement.GetHashString(f.Url("a.txt")), StringComparison.Ordinal)).Order());
    }

    [Fact]
    public void A_folder_where_a_cache_file_belongs_is_moved_aside_and_the_address_fetched()
    {
        using var f = StreamingFixture.Start();
        var a = f.Url("a.txt");
        // The subfolder makes the obstacle non-empty, so a plain non-recursive delete could not
        // clear it.
        Directory.CreateDirectory(Path.Combine(CacheFile(a), "inhalt"));
        // The record's place is blocked as well. Without a record the body would not be accepted
        // later, so both obstacles have to give way for the reload below to stay off the network.
        Directory.CreateDirectory(CacheFile(a) + ".length");

        Assert.Equal("Text A", f.Await(NewLoader().LoadText(a)));
        Assert.Equal("Text A", File.ReadAllText(CacheFile(a)));
        // The pattern wants ".aside-" directly after the hash, so a folder moved away from the
        // ".length" name would not be counted here.
        Assert.Single(Directory.GetDirectories(Loader.PersistentCachePath, Path.GetFileName(CacheFile(a)) + ".aside-*"));

        // A new engine and an emptied request list make the last assertion mean that body and
        // record written after the move are good enough to be read back.
        f.Restart();
        f.Server.ClearRequests();
        Assert.Equal("Text A", f.Await(NewLoader().LoadText(a)));
        Assert.Empty(f.Requested());
    }

    [Fact]
    public void A_file_where_the_cache_folder_belongs_is_moved_aside_and_the_address_fetched()
    {
        using var f = StreamingFixture.Start();
        // Only the parent is created, so that a file can take the very path where the cache folder
        // should be.
        Directory.CreateDirectory(Path.GetDirectoryName(Loader.PersistentCachePath)!);
        File.WriteAllText(Loader.PersistentCachePath, "kein Ordner");

        Assert.Equal("Text B", f.Await(NewLoader().LoadText(f.Url("b.txt"))));
        Assert.True(Directory.Exists(Loader.PersistentCachePath));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Loader.PersistentCachePath)!, Path.GetFileName(Loader.PersistentCachePath) + ".aside-*"));
    }

    [Fact]
    public void Loads_lose_nothing_while_a_neighbour_sharing_the_folder_keeps_replacing_and_dropping_the_file()
    {
        using var f = StreamingFixture.Start();
        var a = f.Url("a.txt");
        var pic = f.Url("pic.jpg");
        // Puts the text in the cache before the neighbour starts, so its first drop or replacement
        // can already hit a finished file. The picture starts uncached.
        f.Await(NewLoader().LoadText(a));
        var fileName = DownloadElement.GetHashString(a);
        var picName = DownloadElement.GetHashString(pic);
        using var stop = new CancellationTokenSource();
        // The neighbour does what another process's cache does: fresh downloads put in place, a
        // broken file dropped, transfers cut off half-way.
        var rounds = 0;
        var neighbour = new Thread(() =>
        {
            // The fixed seed repeats the order of the neighbour's actions, but not how they
            // interleave with the loads.
            var random = new Random(7);
            while (!stop.IsCancellationRequested)
            {
                var (name, body) = random.Next(2) == 0 ? (fileName, "Text A"u8.ToArray()) : (picName, StreamingFixture.Picture);
                // One round in four drops the file, one leaves half a download, and the other two
                // publish a complete body.
                switch (random.Next(4))
                {
                    case 0:
                        CacheFiles.Drop(name);
                        break;
                    case 1:
                        // Writes only the first half, 3 of the 6 bytes of "Text A", and never
                        // publishes it. Such a file must not be served as the body.
                        File.WriteAllBytes(CacheFiles.NewDownloadPath(name), body[..(body.Length / 2)]);
                        break;
                    default:
                        var download = CacheFiles.NewDownloadPath(name);
                        File.WriteAllBytes(download, body);
                        // The body is complete on disk before it is published under its final
                        // name, so the order of these two calls matters.
                        CacheFiles.Publish(name, download);
                        break;
                }
                rounds++;
            }
        });
        neighbour.Start();

        // Losses are collected instead of asserted at once, so that the neighbour is stopped and
        // joined before the test reports them.
        var lost = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            var loader = NewLoader();
            if (f.Await(loader.LoadText(a)) != "Text A")
                lost.Add($"text {i}");
            // The pattern is false for null as well, so a load that gives nothing counts as lost
            // just like a picture that is too small.
            if (f.Await(loader.LoadTexture(pic)) is not { width: > 100 })
                lost.Add($"picture {i}");
        }
        stop.Cancel();
        // Join comes before rounds is read: the neighbour alone writes it, so after its end the
        // plain int needs no lock.
        neighbour.Join();

        // Guards against an empty success: with few rounds the loads would hardly have met a
        // changing file.
        Assert.True(rounds > 100, $"the neighbour wrote only {rounds} times");
        Assert.Empty(lost);
    }

    [Fact]
    public void Two_processes_sharing_the_folder_load_in_a_loop_without_losing_a_load()
    {
        using var f = StreamingFixture.Start();
        string[] uris = [f.Url("a.txt"), f.Url("b.txt"), f.Url("pic.jpg")];
        // Waited for without awaiting: this thread is the engine's, whose frames nobody steps here.
        var neighbours = Enumerable.Range(1, 2).Select(seed => StartNeighbour(f.DataPath, rounds: 25, seed, uris)).ToList();
        try
        {
            foreach (var (process, output) in neighbours)
            {
                Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "a neighbour did not end");
                // The overload with a time limit can return before the redirected output has been
                // fully delivered. This one waits for the end of both streams, so the message
                // below holds the whole output.
                process.WaitForExit();
                Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {output}");
            }
            // There are three addresses, so at least four requests are needed. Fewer would mean
            // the processes hardly disturbed each other's files.
            Assert.True(f.Server.Requests.Count > uris.Length, "the processes never had to fetch again");
        }
        finally
        {
            // Runs after a failed assertion too, so no neighbour outlives the test and keeps using
            // the fixture's data folder.
            foreach (var (process, _) in neighbours)
            {
                if (!process.HasExited)
                    process.Kill();
                process.Dispose();
            }
        }
    }

    private static (Process, System.Text.StringBuilder) StartNeighbour(string dataPath, int rounds, int seed, string[] uris)
    {
        // tests/Lumo.Library.Tests/bin/<Configuration>/<tfm>/ → tests/StreamingNeighbour/bin/<Configuration>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The four Parent steps climb from the framework folder over configuration, bin and
        // project to tests. Configuration and framework names are taken from this test's own path,
        // so the neighbour must have been built with the same ones.
        var dll = Path.Combine(here.Parent!.Parent!.Parent!.Parent!.FullName, "StreamingNeighbour", "bin", here.Parent.Name, here.Name, "StreamingNeighbour.dll");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The neighbour takes its arguments by position: data folder, rounds, seed, then the
        // addresses. ArgumentList passes each as one argument, even when a path contains spaces.
        foreach (var arg in new[] { dll, dataPath, rounds.ToString(), seed.ToString() }.Concat(uris))
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var output = new System.Text.StringBuilder();
        // Output and error lines can arrive on different threads at once, and StringBuilder is not
        // thread-safe, hence the lock on the shared builder.
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        // Both streams are read from the start, because a child process blocks once a redirected
        // pipe that nobody reads is full.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (process, output);
    }
}
