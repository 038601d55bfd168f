namespace ContentServer.Tests;

/// <summary>
/// A running server answers from one build at a time: while the publisher changes files and builds
/// again in another process, no reader gets a catalogue of one build with the bytes of another.
/// </summary>
public sealed class SnapshotServingTests : IDisposable
{
    private readonly TestLibrary _library = new();

    public void Dispose() => _library.Dispose();

    // Far apart in KB, so that a file of the other build can never pass for this one.
    private static readonly int[] Sizes = [10_000, 30_000];

    [Fact]
    public async Task Requests_during_rebuilds_never_mix_a_catalogue_with_the_bytes_of_another_build()
    {
        await using var host = await ContentServerHost.StartAsync(_library.Root, options: new ContentServerOptions { Log = null });
        using var client = new HttpClient();
        string catalogueUrl = host.CatalogueUrl(TestLibrary.PictureBook);
        using var stop = new CancellationTokenSource();
        var checkedVersions = new HashSet<int>();
        var mixed = new List<string>();

        // A reader in a loop: catalogue, its file, catalogue again. When both catalogues are the same
        // build, the file came from that build too and must have its size.
        var reader = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                string before = await client.GetStringAsync(catalogueUrl);
                var book = Catalogue.Parse(before);
                byte[] file = await client.GetByteArrayAsync((string)book.Resources["igel_01.mp3"]["resource"]!);
                string after = await client.GetStringAsync(catalogueUrl);
                if (before != after)
                    continue;
                int announced = book.SizeKbOf("igel_01.mp3");
                lock (checkedVersions)
                {
                    checkedVersions.Add(book.VersionOf("igel_01.mp3"));
                    if ((file.Length + 999) / 1000 != announced)
                        mixed.Add($"version {book.VersionOf("igel_01.mp3")} announces {announced} KB, served {file.Length} bytes");
                }
            }
        });

        const int rounds = 4;
        for (int round = 1; round <= rounds; round++)
        {
            // The publisher's new file sits in the library well before the build takes it up.
            _library.Write("books/1001/igel_01.mp3", Media.Mp3(100 + round, Sizes[round % 2]));
            await Task.Delay(300);
            var built = await ContentServerCommand.RunAsync("build", "--library", _library.Root);
            Assert.Equal(0, built.ExitCode);
            int expected = round + 1;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (Catalogue.Parse(await client.GetStringAsync(catalogueUrl)).VersionOf("igel_01.mp3") != expected)
            {
                Assert.True(DateTime.UtcNow < deadline, $"the server did not take up build {expected}");
                await Task.Delay(50);
            }
            await Task.Delay(200);
        }
        await stop.CancelAsync();
        await reader;

        Assert.Empty(mixed);
        Assert.True(checkedVersions.Count >= rounds, $"checked only versions {string.Join(", ", checkedVersions)}");
    }
}
