/*
 * Checks how asset packages, which are ZIP archives with a JSON manifest, are opened, read,
 * unloaded and refused. The Package helper builds them in memory, and tests swap the manifest or
 * single entries to produce damaged or oversized variants. A refusal shows up in two ways: Open
 * throws an AssetPackageException, while LoadFromMemory returns null for the same bytes. Loading
 * from a file runs in the background and needs a stepping host to report its result.
 */
using System.IO.Compression;
using System.Text;
using Platform.Assets;
using Platform.Hosting;

namespace Platform.Tests.Assets;

public sealed class AssetPackageTests
{
    private const string Manifest = """
        { "name": "demo", "assets": [
          { "name": "picture", "type": "texture", "path": "pictures/red.jpg" },
          { "name": "greeting", "type": "text", "path": "hello.txt" },
          { "name": "voice", "type": "audio", "path": "voice.mp3" } ] }
        """;

    /// <summary>
    /// Builds a package from the demo files. A null manifest leaves that entry out, and an extra
    /// entry with a demo file's name replaces that file.
    /// </summary>
    private static byte[] Package(string? manifest = Manifest, params (string Name, byte[] Data)[] extra)
    {
        using var memory = new MemoryStream();
        // The archive writes its central directory when it is disposed, so this block has to end
        // before the bytes are taken from the memory stream.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string name, byte[] data)
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(data);
            }
            if (manifest != null)
                Add(AssetPackage.ManifestEntryName, Encoding.UTF8.GetBytes(manifest));
            // A ZIP may hold two entries of the same name, so the demo files are added only where
            // no extra one has taken their place.
            var names = extra.Select(e => e.Name).ToHashSet();
            foreach (var (name, data) in extra)
                Add(name, data);
            if (!names.Contains("pictures/red.jpg")) Add("pictures/red.jpg", Fixtures.Bytes("red-over-blue-16x16.jpg"));
            // The text starts with a UTF-8 byte order mark, which must not turn up in the loaded
            // string.
            if (!names.Contains("hello.txt")) Add("hello.txt", [0xEF, 0xBB, 0xBF, .. "Grüß Gott"u8]);
            if (!names.Contains("voice.mp3")) Add("voice.mp3", Fixtures.Bytes("speech-mono-22k.mp3"));
        }
        return memory.ToArray();
    }

    /// <summary>
    /// The manifest's name wins over the fallback passed to Open. Asking for an asset as the wrong
    /// type gives null, just as an unknown name does.
    /// </summary>
    [Fact]
    public void A_package_hands_out_its_named_pictures_texts_and_clips()
    {
        var package = AssetPackage.Open(Package(), "fallback");

        Assert.Equal("demo", package.name);
        Assert.Equal(["greeting", "picture", "voice"], package.GetAllAssetNames().Order());
        Assert.Equal((16, 16), (package.LoadTexture("picture")!.width, package.LoadTexture("picture")!.height));
        Assert.Equal("Grüß Gott", package.LoadText("greeting"));
        Assert.True(package.LoadAudioClip("voice")!.length > 0.5f);
        Assert.Equal(AssetKind.Audio, package.GetAssetKind("voice"));
        Assert.Null(package.LoadText("picture"));
        Assert.Null(package.LoadTexture("missing"));
    }

    /// <summary>
    /// After unloading, the package hands out nothing more. The flag decides only whether objects
    /// it already gave out are destroyed with it.
    /// </summary>
    [Fact]
    public void Unloading_keeps_what_was_handed_out_unless_asked_to_release_it_too()
    {
        var kept = AssetPackage.Open(Package(), "a");
        var texture = kept.LoadTexture("picture")!;
        kept.Unload(false);
        Assert.True(kept.isUnloaded);
        Assert.Null(kept.LoadText("greeting"));
        Assert.False(texture.isDestroyed);

        var released = AssetPackage.Open(Package(), "b");
        var other = released.LoadTexture("picture")!;
        var clip = released.LoadAudioClip("voice")!;
        released.Unload(true);
        Assert.True(other.isDestroyed);
        Assert.True(clip.IsReleased);
    }

    /// <summary>
    /// Each row breaks one thing and keeps the rest of the package usable where it can, so the
    /// refusal comes from the named cause. The picture bomb claims 3.6 billion pixels in a file of
    /// a few hundred bytes.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "no manifest", Package(manifest: null) },
        { "manifest not JSON", Package("{ nope") },
        { "unknown type", Package("""{ "assets": [ { "name": "x", "type": "video", "path": "hello.txt" } ] }""") },
        { "listed entry missing", Package("""{ "assets": [ { "name": "x", "type": "text", "path": "gone.txt" } ] }""") },
        { "name twice", Package("""{ "assets": [ { "name": "x", "type": "text", "path": "hello.txt" }, { "name": "x", "type": "text", "path": "hello.txt" } ] }""") },
        { "picture does not decode", Package(Manifest, ("pictures/red.jpg", new byte[300])) },
        { "clip holds no sound", Package(Manifest, ("voice.mp3", new byte[300])) },
        { "not a ZIP", new byte[500] },
        { "manifest not an object", Package("[1, 2]") },
        { "manifest a bare string", Package("\"assets\"") },
        { "lone surrogate in a name", Package("""{ "assets": [ { "name": "\ud800", "type": "text", "path": "hello.txt" } ] }""") },
        { "manifest nested too deep", Package(new string('[', 10_000) + new string(']', 10_000)) },
        { "picture bomb", Package(Manifest, ("pictures/red.jpg", PngHeader(60_000, 60_000))) },
    };

    /// <summary>The start of a PNG claiming the given size: all a decoder needs to reserve its pixels.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        var bytes = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        // PNG stores its sizes with the high byte first, while BitConverter follows the machine's
        // order, so the bytes are swapped for a little-endian machine.
        bytes.AddRange(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(width)));
        bytes.AddRange(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(height)));
        bytes.AddRange(new byte[] { 8, 6, 0, 0, 0, 0, 0, 0, 0 });
        bytes.AddRange(new byte[200]);
        return bytes.ToArray();
    }

    /// <summary>
    /// Built once, so the limits are measured on the same bytes that the tests then open.
    /// </summary>
    private static readonly byte[] Full = Package();

    /// <summary>Each limit set to exactly what the demo package needs, and one below.</summary>
    public static TheoryData<string, long> Limits()
    {
        using var zip = new ZipArchive(new MemoryStream(Full), ZipArchiveMode.Read);
        // Length is the unpacked size of an entry, which is what the byte limits count. The
        // manifest comes first because it has a limit of its own; it is left out of the largest
        // entry but included in the total.
        var listed = new[] { AssetPackage.ManifestEntryName, "pictures/red.jpg", "hello.txt", "voice.mp3" }.Select(n => zip.GetEntry(n)!.Length).ToArray();
        return new()
        {
            { nameof(AssetPackageLimits.MaxEntries), zip.Entries.Count },
            { nameof(AssetPackageLimits.MaxManifestBytes), listed[0] },
            { nameof(AssetPackageLimits.MaxEntryBytes), listed.Skip(1).Max() },
            { nameof(AssetPackageLimits.MaxTotalBytes), listed.Sum() },
            { nameof(AssetPackageLimits.MaxPicturePixels), 16 * 16 },
        };
    }

    /// <summary>
    /// Changes one limit and leaves the others at their defaults, so a refusal can be traced to
    /// that limit. The last arm takes any other name as the pixel limit, so a new row in Limits
    /// needs its own arm here.
    /// </summary>
    private static AssetPackageLimits With(string limit, long value) => limit switch
    {
        nameof(AssetPackageLimits.MaxEntries) => new() { MaxEntries = (int)value },
        nameof(AssetPackageLimits.MaxManifestBytes) => new() { MaxManifestBytes = value },
        nameof(AssetPackageLimits.MaxEntryBytes) => new() { MaxEntryBytes = value },
        nameof(AssetPackageLimits.MaxTotalBytes) => new() { MaxTotalBytes = value },
        _ => new() { MaxPicturePixels = value },
    };

    /// <summary>
    /// Limits are inclusive. The 16 by 16 picture needs 256 pixels, so a limit of 256 opens the
    /// package and 255 refuses it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void A_package_just_within_a_limit_opens_and_one_just_over_is_refused_naming_it(string limit, long needed)
    {
        Assert.Equal("demo", AssetPackage.Open(Full, "demo", With(limit, needed)).name);

        var refused = Assert.Throws<AssetPackageException>(() => AssetPackage.Open(Full, "demo", With(limit, needed - 1)));
        Assert.Contains($"({limit})", refused.Message);
        Assert.Null(AssetPackage.LoadFromMemory(Full, "demo", With(limit, needed - 1)));
    }

    [Fact]
    public void Small_bombs_are_refused_by_the_default_limits_before_they_unpack()
    {
        // One entry listed under many names would be unpacked once per name.
        var names = string.Join(",", Enumerable.Range(0, 4000).Select(i => $$"""{ "name": "n{{i}}", "type": "text", "path": "zeros.txt" }"""));
        // The entry holds only 1 MiB, but 4000 names for it add up to nearly 4 GiB, so it is the
        // total that is exceeded and not the size of one entry.
        var manyNames = Package($$"""{ "assets": [ {{names}} ] }""", ("zeros.txt", new byte[1024 * 1024]));
        var zipBomb = Package("""{ "assets": [ { "name": "z", "type": "text", "path": "zeros.txt" } ] }""", ("zeros.txt", new byte[65 * 1024 * 1024]));
        var hugeManifest = Package("""{ "name": " """ + new string(' ', 2 * 1024 * 1024) + """ ", "assets": [] }""");
        // The extra names do not clash with the demo files, so the manifest and the three demo
        // entries come on top: 5004 in all.
        var manyEntries = Package(Manifest, Enumerable.Range(0, 5000).Select(i => ($"e/{i}", Array.Empty<byte>())).ToArray());

        // Makes sure the packages really are small when packed, so that the refusals below cannot
        // be put down to the size of the file.
        Assert.All(new[] { manyNames, zipBomb, hugeManifest, manyEntries }, p => Assert.True(p.Length < 500_000, $"{p.Length} bytes"));
        Assert.Contains("(MaxTotalBytes)", Assert.Throws<AssetPackageException>(() => AssetPackage.Open(manyNames, "names")).Message);
        Assert.Contains("(MaxEntryBytes)", Assert.Throws<AssetPackageException>(() => AssetPackage.Open(zipBomb, "zip")).Message);
        Assert.Contains("(MaxManifestBytes)", Assert.Throws<AssetPackageException>(() => AssetPackage.Open(hugeManifest, "manifest")).Message);
        Assert.Contains("declares 5004 entries", Assert.Throws<AssetPackageException>(() => AssetPackage.Open(manyEntries, "entries")).Message);
        Assert.Contains("(MaxPicturePixels)", Assert.Throws<AssetPackageException>(() => AssetPackage.Open(Package(Manifest, ("pictures/red.jpg", PngHeader(60_000, 60_000))), "picture")).Message);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_package_is_refused_whole(string why, byte[] bytes)
    {
        Assert.Throws<AssetPackageException>(() => AssetPackage.Open(bytes, why));
        Assert.Null(AssetPackage.LoadFromMemory(bytes, why));
    }

    [Fact]
    public void A_package_file_opens_in_the_background_and_reports_on_the_main_thread()
    {
        using var folder = new TempFolder();
        // This manifest has no name, so the package has to take "demo" from the file name.
        File.WriteAllBytes(folder.File("demo.zip"), Package("""{ "assets": [ { "name": "greeting", "type": "text", "path": "hello.txt" } ] }"""));
        File.WriteAllBytes(folder.File("broken.zip"), new byte[100]);
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var reportedOn = new List<int>();

        var good = AssetPackage.LoadFromFileAsync(folder.File("demo.zip"));
        var bad = AssetPackage.LoadFromFileAsync(folder.File("broken.zip"));
        good.completed += _ => reportedOn.Add(Environment.CurrentManagedThreadId);
        // Loading takes real time on another thread, so the host is stepped until both operations
        // are done, for ten seconds at most.
        Assert.True(host.StepUntilRealTime(() => good.isDone && bad.isDone, TimeSpan.FromSeconds(10)));

        Assert.Equal("demo", good.assetPackage!.name);
        Assert.Equal("Grüß Gott", good.assetPackage.LoadText("greeting"));
        // A failed load still finishes. It leaves the package null and puts the reason in the
        // error text instead of throwing.
        Assert.Null(bad.assetPackage);
        Assert.Contains("not a readable ZIP", bad.error);
        Assert.Equal([mainThread], reportedOn);
        var late = 0;
        // A handler added after completion runs at once, without another step of the host, so late
        // subscribers do not miss the result.
        good.completed += _ => late++;
        Assert.Equal(1, late);
    }
}
