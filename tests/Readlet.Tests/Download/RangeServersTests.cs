/*
 * Drives the Loader through a proxy that cuts the first answer after a set number of bytes, then
 * loads the same address again into the same target. The kept partial file links the two loads:
 * its length becomes the start of the Range request, and the answer's status decides whether it is
 * extended or replaced. The proxy's request log shows which way was taken, and comparing the bytes
 * shows that no old and new parts were mixed.
 */
using ContentServer.Export;
using ContentServer.Tests;
using LUMO.Readlet;
using Platform.Core;
using Platform.Networking;

namespace Readlet.Tests.Download;

/// <summary>
/// Both servers a publisher runs, serve and nginx on the exported tree, answer what a resumed
/// download asks: the first, cut request is the app's POST (its answer must carry a validator), the
/// second a GET with Range and If-Range, answered 206 with the rest, or 200 with the whole file when
/// the file changed in between. The loader ends with the file byte for byte.
/// </summary>
public sealed class RangeServersTests
{
    /// <summary>
    /// Length of each test body, used both for the cut and for the expected byte counts: a fraction
    /// of 0.10 cuts after 30,000 bytes and leaves 270,000.
    /// </summary>
    private const int Size = 300_000;

    /// <summary>
    /// Four rows for each server: three cut positions with an unchanged file, and one cut in the
    /// middle with a changed file.
    /// </summary>
    public static TheoryData<string, double, bool> Rows()
    {
        var rows = new TheoryData<string, double, bool>();
        foreach (var server in new[] { "serve", "nginx" })
        {
            foreach (var cut in new[] { 0.10, 0.50, 0.99 })
                rows.Add(server, cut, false);
            rows.Add(server, 0.50, true);
        }
        return rows;
    }

    [SkippableTheory]
    [MemberData(nameof(Rows))]
    public async Task A_cut_file_is_continued_with_206_or_fetched_whole_after_a_change(string server, double fraction, bool changed)
    {
        if (server == "nginx")
            NginxServer.RequireInstalled();
        await using var f = await UpdateFixture.StartAsync();
        var original = Body(1);
        f.WriteLibraryFile("1001/track01.mp3", original);
        f.Server.Rebuild();
        // Stays null for the serve rows; await using accepts null and then disposes nothing.
        await using var nginx = server == "nginx" ? await NginxServer.ExportAndStartAsync(f.LibraryPath, Path.Combine(f.DataPath, "..", "nginx"), Path.Combine(f.DataPath, "..", "build")) : null;
        var origin = nginx?.BaseAddress ?? f.Server.BaseAddress;
        await using var proxy = new CuttingProxy(origin) { FileName = "track01.mp3" };
        var url = proxy.BaseAddress + "files/1001/track01.mp3";
        var target = Path.Combine(f.DataPath, "track01.mp3");
        var cut = (long)(Size * fraction);
        // One cut is queued, so the first answer is broken off and the second request gets its
        // full answer.
        proxy.Cuts.Enqueue(cut);

        var first = Load(f, url, target);
        Assert.Contains("The network connection was lost", first.Error, StringComparison.Ordinal);
        // The bytes received before the break must all be kept, or the next request would start at
        // the wrong place.
        Assert.Equal(cut, DownloadHandlerFile.ResumableLength(target));

        var expected = original;
        if (changed)
        {
            // Same length but another seed, so the size cannot give the change away and a spliced
            // file would fail the comparison.
            expected = Body(2);
            f.WriteLibraryFile("1001/track01.mp3", expected);
            // Later than the first answer, as a publisher's change is: the validators tell it apart.
            File.SetLastWriteTimeUtc(Path.Combine(f.LibraryPath, "books", "1001", "track01.mp3"), DateTime.UtcNow.AddMinutes(5));
            f.Server.Rebuild();
            // nginx serves an exported tree, which does not follow the library until it is
            // exported again.
            if (nginx != null)
                StaticExport.Export(f.LibraryPath, nginx.ExportDirectory, nginx.BaseAddress, Path.Combine(f.DataPath, "..", "build"));
        }
        var second = Load(f, url, target);
        Assert.Equal("", second.Error);
        Assert.Equal(changed ? 0 : cut, second.Resumed);
        Assert.Equal(1f, second.Progress);

        Assert.Equal(expected, File.ReadAllBytes(target));
        // Each entry is method, Range header, status and body bytes. With a cut at 150,000 the
        // second is GET, bytes=150000-, 206 and 150,000 bytes; after a change it is 200 with all
        // 300,000.
        Assert.Equal(
            [("POST", "", 200, cut), ("GET", $"bytes={cut}-", changed ? 200 : 206, changed ? Size : Size - cut)],
            proxy.FileRequests);
    }

    [Fact]
    public async Task A_kept_piece_that_is_already_the_whole_file_gets_416_and_the_file_is_fetched_whole()
    {
        await using var f = await UpdateFixture.StartAsync();
        var body = Body(3);
        f.WriteLibraryFile("1001/track01.mp3", body);
        f.Server.Rebuild();
        await using var proxy = new CuttingProxy(f.Server.BaseAddress) { FileName = "track01.mp3" };
        var url = proxy.BaseAddress + "files/1001/track01.mp3";
        var target = Path.Combine(f.DataPath, "track01.mp3");
        // Killed between the last byte and the rename: every byte is kept, with the file's own validator.
        proxy.Cuts.Enqueue(Size - 1);
        Load(f, url, target);
        // OpenWrite keeps the existing bytes but starts at position 0, hence the seek. Adding the
        // last byte, at index 299,999, makes the partial file complete without its having been
        // renamed.
        using (var stream = File.OpenWrite(DownloadHandlerFile.PartialPathOf(target)))
        {
            stream.Seek(0, SeekOrigin.End);
            stream.Write(body.AsSpan(Size - 1));
        }

        var result = Load(f, url, target);

        Assert.Equal("", result.Error);
        Assert.Equal(body, File.ReadAllBytes(target));
        // Skips the cut first request. The second Load makes two requests by itself: the range
        // starting at 300,000 lies past the end and gets 416, then the whole file is fetched.
        Assert.Equal([(416, 0L), (200, (long)Size)], proxy.FileRequests.Skip(1).Select(r => (r.Status, r.BodyBytes)));
    }

    /// <summary>
    /// Runs one load to its end, successful or not, and returns its result. An empty Error means
    /// success; Resumed is the number of bytes taken over from an earlier attempt.
    /// </summary>
    private static (string Error, long Resumed, float Progress) Load(UpdateFixture f, string url, string target)
    {
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        f.Host.Add(loader.Owner);
        loader.targetFilePath = target;
        loader.targetFileCheck = new DownloadedFileCheck("track01.mp3");
        loader.resumeTargetFile = true;
        var ended = false;
        loader.completeEvent.AddListener(_ => ended = true);
        loader.errorEvent.AddListener(_ => ended = true);
        loader.LoadURL(url, LoaderType.Bytes);
        Assert.True(f.StepUntilRealTime(() => ended), "the request did not end");
        // Read before the loader is destroyed, which happens here so that it is gone before the
        // next load uses the same target.
        var result = (loader.Error, loader.data!.resumedFrom, loader.Progress);
        loader.Owner.DestroyImmediate();
        return result;
    }

    private static byte[] Body(int seed)
    {
        var body = new byte[Size];
        new Random(seed).NextBytes(body);
        // The body is checked as track01.mp3, and random bytes alone would not pass for audio, so
        // each body begins with the same fixed header.
        byte[] header = [0xFF, 0xFB, 0x90, 0x64];
        header.CopyTo(body, 0);
        return body;
    }
}
