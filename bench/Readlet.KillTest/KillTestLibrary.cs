using System.Text;
using ContentServer;

namespace Readlet.KillTest;

/// <summary>
/// The library the kill test serves: book 9001 with three MP3 files of 8 MB, a few small files and
/// a package "paket" of hundreds of files (saved into media/, extracted into media/audio/), and a
/// small package "beilage" extracted into the book folder itself. Version
/// 2 changes two of the large files, the content description, a sixth of "paket" and "beilage", adds a
/// file and package entries, and drops a file. All content comes from fixed seeds, so what the
/// device must end with is known byte for byte.
/// </summary>
internal sealed class KillTestLibrary
{
    public const int BookId = 9001;
    public const int PackageEntries = 300;
    private const int LargeFileBytes = 8 * 1024 * 1024;

    public KillTestLibrary(string root)
    {
        Root = root;
        Directory.CreateDirectory(BookFolder);
        File.WriteAllText(Path.Combine(root, LibraryBuilder.DefinitionFileName), $$"""
            {
              "title": "Kill-Test", "id": 1,
              "books": [
                { "id": {{BookId}}, "title": "Großes Buch",
                  "packages": [
                    { "folder": "paket", "targetFolder": "media", "extractFolder": "audio" },
                    { "folder": "beilage" }
                  ] }
              ]
            }
            """);
        File.WriteAllBytes(Path.Combine(BookFolder, "cover.jpg"), Jpeg(0, "cover"));
    }

    public string Root { get; }

    private string BookFolder => Path.Combine(Root, "books", BookId.ToString());

    /// <summary>What the book folder on the device holds once version <paramref name="version"/> is complete: path relative to the book folder ("/" separated) → content.</summary>
    public static Dictionary<string, byte[]> Expected(int version)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, content) in LooseFiles(version))
            files[name] = content;
        foreach (var (name, content) in PackageFiles(version))
            files["media/audio/" + name] = content;
        foreach (var (name, content) in SupplementFiles(version))
            files[name] = content;
        return files;
    }

    /// <summary>Replaces the book's files with those of <paramref name="version"/>.</summary>
    public void Write(int version)
    {
        foreach (var file in Directory.EnumerateFiles(BookFolder, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(file) != "cover.jpg")
                File.Delete(file);
        }
        foreach (var (name, content) in LooseFiles(version))
            WriteFile(name, content);
        foreach (var (name, content) in PackageFiles(version))
            WriteFile("paket/" + name, content);
        foreach (var (name, content) in SupplementFiles(version))
            WriteFile("beilage/" + name, content);
    }

    private void WriteFile(string relative, byte[] content)
    {
        var path = Path.Combine(BookFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    private static IEnumerable<(string Name, byte[] Content)> LooseFiles(int version)
    {
        // The version a file last changed in seeds its content.
        yield return ("big1.mp3", Mp3(version, LargeFileBytes));
        yield return ("big2.mp3", Mp3(1 + 10, LargeFileBytes));
        yield return ("big3.mp3", Mp3(version + 20, LargeFileBytes));
        yield return ("ContentData.xml", Encoding.UTF8.GetBytes($"<inhalt version=\"{version}\"><kapitel id=\"1\"/></inhalt>"));
        yield return ("pagePreview_1.jpg", Jpeg(1, "seite eins"));
        if (version == 1)
            yield return ("gone.mp3", Mp3(30, 50_000));
        else
            yield return ("new.mp3", Mp3(40, 60_000));
    }

    private static IEnumerable<(string Name, byte[] Content)> PackageFiles(int version)
    {
        var count = version == 1 ? PackageEntries : PackageEntries + 20;
        for (var i = 0; i < count; i++)
        {
            var changed = version > 1 && i % 6 == 0;
            var text = $"Eintrag {i}, Fassung {(changed ? version : 1)}\n" + new string((char)('a' + i % 26), 200 + i % 700);
            yield return ($"teil{i / 100}/eintrag{i:D3}.txt", Encoding.UTF8.GetBytes(text));
        }
    }

    /// <summary>A small package without folders: extracted into the book folder, where its archive waits under its own name.</summary>
    private static IEnumerable<(string Name, byte[] Content)> SupplementFiles(int version)
    {
        yield return ("beilage/hinweise.txt", Encoding.UTF8.GetBytes($"Hinweise, Fassung {version}"));
        yield return ("beilage/loesungen.txt", Encoding.UTF8.GetBytes("Lösungen"));
    }

    /// <summary>MPEG audio frames (128 kbit/s, 44.1 kHz) with seeded payload: taken for MP3 by the app, never decoded here.</summary>
    internal static byte[] Mp3(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        for (var at = 0; at + 4 <= length; at += 417)
        {
            bytes[at] = 0xFF;
            bytes[at + 1] = 0xFB;
            bytes[at + 2] = 0x90;
            bytes[at + 3] = 0x00;
        }
        return bytes;
    }

    private static byte[] Jpeg(int seed, string text) => [0xFF, 0xD8, 0xFF, 0xE0, (byte)seed, .. Encoding.UTF8.GetBytes(text), 0xFF, 0xD9];
}
