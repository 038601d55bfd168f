/*
 * Lays out on disk the content that the server tests run against. The constructor makes a uniquely
 * named folder, writes library.json and then the files of both books, all through Write, which
 * resolves names with PathOf. Tests may change files with Write and compare what was served with
 * Read; Dispose removes the whole tree.
 */
using System.Text;

namespace ContentServer.Tests;

/// <summary>
/// A small library in a temporary folder: a picture book of plain files and a course whose
/// content comes as packages (one declared with its folders, one taken from the layout).
/// </summary>
public sealed class TestLibrary : IDisposable
{
    public const int PictureBook = 1001;
    public const int Course = 1002;

    /// <summary>
    /// The ids must match the two constants and the folder names under books/. The folder
    /// bilder/gross exists on disk but is not named here.
    /// </summary>
    public const string LibraryJson = """
        {
          "title": "Testbibliothek",
          "id": 60,
          "books": [
            {
              "id": 1001,
              "title": "Der kleine Igel",
              "bookInfo": { "coverButtonLabel": "Der kleine<br>Igel", "bookAboutTitle": "Der kleine Igel", "bookAbout": "Ein Bilderbuch." }
            },
            {
              "id": 1002,
              "title": "Sprachkurs",
              "packages": [
                { "folder": "seiten", "title": "Seitenbilder" },
                { "folder": "ton", "targetFolder": "media", "extractFolder": "audio" }
              ]
            }
          ]
        }
        """;

    public TestLibrary()
    {
        Root = Directory.CreateTempSubdirectory("content-server-tests-").FullName;
        Write("library.json", Encoding.UTF8.GetBytes(LibraryJson));
        Write("books/1001/cover.jpg", Bytes(1, 1200));
        Write("books/1001/ContentData.xml", Encoding.UTF8.GetBytes("<inhalt><kapitel id=\"Eins\"/></inhalt>"));
        Write("books/1001/igel_01.mp3", Bytes(2, 1500));
        Write("books/1001/pagePreview_S02.jpg", Bytes(3, 1000));
        Write("books/1002/cover.jpg", Bytes(4, 800));
        Write("books/1002/seiten/ContentData.xml", Encoding.UTF8.GetBytes("<inhalt/>"));
        Write("books/1002/seiten/pagePreview_L1.jpg", Bytes(5, 2500));
        Write("books/1002/ton/l1.mp3", Bytes(6, 3000));
        Write("books/1002/ton/extra/l2.mp3", Bytes(7, 700));
        Write("books/1002/bilder/gross/foto.jpg", Bytes(8, 900));
    }

    public string Root { get; }

    /// <summary>
    /// Expects a relative name with forward slashes; a rooted one would make Path.Combine drop
    /// Root.
    /// </summary>
    public string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    public void Write(string relative, byte[] bytes)
    {
        string path = PathOf(relative);
        // Creates missing parent folders and accepts existing ones. An existing file is
        // overwritten, so a test can replace content.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public byte[] Read(string relative) => File.ReadAllBytes(PathOf(relative));

    /// <summary>Reproducible bytes that do not compress, standing in for media.</summary>
    public static byte[] Bytes(int seed, int length)
    {
        byte[] bytes = new byte[length];
        // The fixed seed repeats the same sequence, so a test can recompute Bytes(1, 1200) to
        // check the cover of book 1001.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public void Dispose()
    {
        try
        {
            // An IOException, for instance from a file still held open, is swallowed so that
            // clean-up does not turn a passed test into a failed one.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
