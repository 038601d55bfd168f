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

    private static byte[] Package(string? manifest = Manifest, params (string Name, byte[] Data)[] extra)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string name, byte[] data)
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(data);
            }
            if (manifest != null)
                Add(AssetPackage.ManifestEntryName, Encoding.UTF8.GetBytes(manifest));
            var names = extra.Select(e => e.Name).ToHashSet();
            foreach (var (name, data) in extra)
                Add(name, data);
            if (!names.Contains("pictures/red.jpg")) Add("pictures/red.jpg", Fixtures.Bytes("red-over-blue-16x16.jpg"));
            if (!names.Contains("hello.txt")) Add("hello.txt", [0xEF, 0xBB, 0xBF, .. "Grüß Gott"u8]);
            if (!names.Contains("voice.mp3")) Add("voice.mp3", Fixtures.Bytes("speech-mono-22k.mp3"));
        }
        return memory.ToArray();
    }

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
    };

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
        File.WriteAllBytes(folder.File("demo.zip"), Package("""{ "assets": [ { "name": "greeting", "type": "text", "path": "hello.txt" } ] }"""));
        File.WriteAllBytes(folder.File("broken.zip"), new byte[100]);
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var reportedOn = new List<int>();

        var good = AssetPackage.LoadFromFileAsync(folder.File("demo.zip"));
        var bad = AssetPackage.LoadFromFileAsync(folder.File("broken.zip"));
        good.completed += _ => reportedOn.Add(Environment.CurrentManagedThreadId);
        Assert.True(host.StepUntilRealTime(() => good.isDone && bad.isDone, TimeSpan.FromSeconds(10)));

        Assert.Equal("demo", good.assetPackage!.name);
        Assert.Equal("Grüß Gott", good.assetPackage.LoadText("greeting"));
        Assert.Null(bad.assetPackage);
        Assert.Contains("not a readable ZIP", bad.error);
        Assert.Equal([mainThread], reportedOn);
        var late = 0;
        good.completed += _ => late++;
        Assert.Equal(1, late);
    }
}
