using LUMO.Readlet;
using Platform.Networking;

namespace Readlet.Tests.Download;

/// <summary>
/// A book file cut short on its way from the real content server (behind a proxy that plays the
/// weak link) keeps its bytes, and the next update asks only for the rest: appended on 206, fetched
/// whole when the answer cannot continue them. Every run ends with the book byte for byte the
/// library's, and a cut file never counts as present.
/// </summary>
public sealed class ResumeTests
{
    private const int Size = 400_000;

    public static TheoryData<string, double> Cuts => new()
    {
        { "resumed", 0.10 },
        { "resumed", 0.50 },
        { "resumed", 0.99 },
        { "file changed in between", 0.50 },
        { "server ignores Range", 0.50 },
        { "wrong Content-Range", 0.50 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public async Task A_cut_file_goes_on_from_its_bytes_or_starts_over_and_ends_byte_identical(string kind, double fraction)
    {
        await using var f = await UpdateFixture.StartAsync();
        var original = Body(1);
        f.WriteLibraryFile("1001/track01.mp3", original);
        f.Server.Rebuild();
        await using var proxy = new CuttingProxy(f.Server.BaseAddress) { FileName = "track01.mp3" };
        var cut = (long)(Size * fraction);
        proxy.Cuts.Enqueue(cut);

        var first = Update(f, proxy, localIssue: null);
        Assert.Equal("loadingResourceError", first.Last);
        Assert.Contains("The network connection was lost", first.Error!.message, StringComparison.Ordinal);
        var target = f.BookFolder + "track01.mp3";
        Assert.False(File.Exists(target), "a cut file counts as present");
        Assert.Equal(cut, DownloadHandlerFile.ResumableLength(target));

        var expected = original;
        switch (kind)
        {
            case "file changed in between":
                expected = Body(2);
                f.WriteLibraryFile("1001/track01.mp3", expected);
                f.Server.Rebuild();
                break;
            case "server ignores Range":
                proxy.IgnoreRange = true;
                break;
            case "wrong Content-Range":
                proxy.WrongContentRangeOnce = true;
                break;
        }
        var second = Update(f, proxy, f.LocalBook());
        Assert.Equal("updateFinished", second.Last);

        Assert.Equal(expected, File.ReadAllBytes(target));
        Assert.False(File.Exists(DownloadHandlerFile.PartialPathOf(target)));
        var requests = proxy.FileRequests.ToList();
        Assert.Equal(("POST", "", 200, cut), requests[0]);
        // The rest is asked for with a GET from the held bytes on; what came back decides.
        Assert.All(requests.Skip(1), r => Assert.Equal(kind == "file changed in between" ? "POST" : "GET", r.Method));
        // A file whose version rose is not continued at all: its kept piece went with the old version.
        Assert.Equal(kind is "server ignores Range" or "file changed in between" ? "" : $"bytes={cut}-", requests[1].Range);
        var answers = requests.Skip(1).Select(r => (r.Status, r.BodyBytes)).ToList();
        switch (kind)
        {
            case "resumed":
                Assert.Equal([(206, Size - cut)], answers);
                break;
            case "wrong Content-Range":
                // The wrong answer is dropped after its head, and the whole file fetched.
                Assert.Equal(3, requests.Count);
                Assert.Equal(206, answers[0].Status);
                Assert.Equal((200, (long)Size), answers[1]);
                break;
            default:
                Assert.Equal([(200, (long)Size)], answers);
                break;
        }
        await f.AssertBookMatchesLibraryAsync(proxy.BaseAddress);
    }

    [Fact]
    public async Task A_file_cut_twice_is_completed_from_both_pieces()
    {
        await using var f = await UpdateFixture.StartAsync();
        f.WriteLibraryFile("1001/track01.mp3", Body(1));
        f.Server.Rebuild();
        await using var proxy = new CuttingProxy(f.Server.BaseAddress) { FileName = "track01.mp3" };
        proxy.Cuts.Enqueue(100_000);
        proxy.Cuts.Enqueue(150_000);

        Assert.Equal("loadingResourceError", Update(f, proxy, null).Last);
        Assert.Equal("loadingResourceError", Update(f, proxy, f.LocalBook()).Last);
        Assert.Equal(250_000, DownloadHandlerFile.ResumableLength(f.BookFolder + "track01.mp3"));
        Assert.Equal("updateFinished", Update(f, proxy, f.LocalBook()).Last);

        Assert.Equal([0L + 100_000, 150_000, 150_000], proxy.FileRequests.Select(r => r.BodyBytes));
        await f.AssertBookMatchesLibraryAsync(proxy.BaseAddress);
    }

    [Fact]
    public async Task A_large_file_cut_between_two_stretches_of_writeback_goes_on_from_its_bytes()
    {
        // Long enough that the disk is asked to start writing several times on the way, cut in between.
        const int large = (20 << 20) + 4321;
        const long cut = (13 << 20) + 17;
        await using var f = await UpdateFixture.StartAsync();
        var original = Body(3, large);
        f.WriteLibraryFile("1001/track01.mp3", original);
        f.Server.Rebuild();
        await using var proxy = new CuttingProxy(f.Server.BaseAddress) { FileName = "track01.mp3" };
        proxy.Cuts.Enqueue(cut);
        var target = f.BookFolder + "track01.mp3";

        Assert.Equal("loadingResourceError", Update(f, proxy, null).Last);
        Assert.Equal(cut, DownloadHandlerFile.ResumableLength(target));
        Assert.Equal("updateFinished", Update(f, proxy, f.LocalBook()).Last);

        Assert.True(original.AsSpan().SequenceEqual(File.ReadAllBytes(target)), "the joined file differs from the library's");
        Assert.Equal([cut, large - cut], proxy.FileRequests.Select(r => r.BodyBytes));
        Assert.False(File.Exists(DownloadHandlerFile.PartialPathOf(target)));
    }

    [Fact]
    public async Task A_kept_piece_of_a_file_that_is_not_what_its_name_says_is_dropped_and_fetched_whole()
    {
        await using var f = await UpdateFixture.StartAsync();
        f.WriteLibraryFile("1001/track01.mp3", Body(1));
        f.Server.Rebuild();
        await using var proxy = new CuttingProxy(f.Server.BaseAddress) { FileName = "track01.mp3" };
        proxy.Cuts.Enqueue(200_000);
        Assert.Equal("loadingResourceError", Update(f, proxy, null).Last);
        // Damaged on the disk: the start no longer is an MP3 file, so the joined file is refused.
        var partial = DownloadHandlerFile.PartialPathOf(f.BookFolder + "track01.mp3");
        using (var stream = File.OpenWrite(partial))
            stream.Write("<html>"u8);

        var refused = Update(f, proxy, f.LocalBook());
        Assert.Equal("loadingResourceError", refused.Last);
        Assert.False(File.Exists(partial));
        Assert.Equal("updateFinished", Update(f, proxy, f.LocalBook()).Last);
        await f.AssertBookMatchesLibraryAsync(proxy.BaseAddress);
    }

    private static UpdateEvents Update(UpdateFixture f, CuttingProxy proxy, Issue? localIssue)
    {
        var controller = f.CreateBookController(localIssue);
        controller.SetServerAddress(proxy.BaseAddress.ToString());
        var events = new UpdateEvents(controller);
        controller.MakeUpdate();
        Assert.True(f.StepUntilRealTime(() => events.Ended), "the update did not end");
        controller.Owner.DestroyImmediate();
        return events;
    }

    /// <summary>An MP3 body of <paramref name="size"/> bytes whose content depends on <paramref name="seed"/>.</summary>
    private static byte[] Body(int seed, int size = Size)
    {
        var body = new byte[size];
        new Random(seed).NextBytes(body);
        byte[] header = [0xFF, 0xFB, 0x90, 0x64];
        header.CopyTo(body, 0);
        return body;
    }
}
