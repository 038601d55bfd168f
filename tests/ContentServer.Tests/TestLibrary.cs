/*
 * Lays out a complete library in a fresh temporary folder, so that content server tests can build
 * from real files and change them at will. The constructor writes the library description, covers,
 * content XML and media through Write, which like Read resolves its path with PathOf under Root.
 * The two content documents name files by the path a reader would use, so the folders written here
 * and the names in the XML must stay in step. BuiltZip looks at a build's output folder instead,
 * and Dispose removes the library again.
 */
using System.Text;

namespace ContentServer.Tests;

/// <summary>
/// A small library in a temporary folder: a picture book of plain files and a course whose
/// content comes as packages (one declared with its folders, one taken from the layout).
/// </summary>
public sealed class TestLibrary : IDisposable
{
    /// <summary>
    /// Both ids appear again in LibraryJson and in the books/1001 and books/1002 folders, so a
    /// changed number has to change in all three places.
    /// </summary>
    public const int PictureBook = 1001;
    public const int Course = 1002;

    /// <summary>
    /// For the course, the file books/1002/ton/l1.mp3 is addressed as media/audio/l1.mp3:
    /// targetFolder and extractFolder together replace the source folder "ton". The folder "bilder"
    /// is on disk but deliberately absent from the list of packages.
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

    /// <summary>
    /// The picture book has no packages, so igel_01.mp3 is named without a folder and lies right
    /// beside this document. The data set id S02 returns in the file name pagePreview_S02.jpg.
    /// </summary>
    public const string PictureBookContent = """
        <inhalt>
          <kapitel id="Eins">
            <dataSet id="S02">
              <kategorie id="Lesen" contentType="audio" usesMediaProgressBar="true">
                <eintrag><anzeigename>Seite 2</anzeigename><dateiname>igel_01.mp3</dateiname></eintrag>
              </kategorie>
            </dataSet>
          </kapitel>
        </inhalt>
        """;

    // The course's audio is extracted into media/audio (its package's target and extract folders).
    public const string CourseContent = """
        <inhalt><kapitel id="L1"><dataSet id="L1"><kategorie id="Dialog" contentType="audio" usesMediaProgressBar="true">
        <eintrag><anzeigename>Dialog</anzeigename><dateiname>media/audio/l1.mp3</dateiname></eintrag>
        <eintrag><anzeigename>Extra</anzeigename><dateiname>media/audio/extra/l2.mp3</dateiname></eintrag>
        </kategorie><kategorie id="Bild" contentType="image" usesMediaProgressBar="false">
        <eintrag><anzeigename>Foto</anzeigename><dateiname>bilder/gross/foto.jpg</dateiname></eintrag>
        </kategorie></dataSet></kapitel></inhalt>
        """;

    public TestLibrary()
    {
        // The system adds a unique ending to the prefix, so tests running side by side each get a
        // folder of their own.
        Root = Directory.CreateTempSubdirectory("content-server-tests-").FullName;
        Write("library.json", Encoding.UTF8.GetBytes(LibraryJson));
        Write("books/1001/cover.jpg", Media.Cover(1, 1200));
        Write("books/1001/ContentData.xml", Encoding.UTF8.GetBytes(PictureBookContent));
        Write("books/1001/igel_01.mp3", Media.Mp3(2, 1500));
        Write("books/1001/pagePreview_S02.jpg", Media.Jpeg(3, 1000));
        Write("books/1002/cover.jpg", Media.Cover(4, 800));
        Write("books/1002/seiten/ContentData.xml", Encoding.UTF8.GetBytes(CourseContent));
        Write("books/1002/seiten/pagePreview_L1.jpg", Media.Jpeg(5, 2500));
        Write("books/1002/ton/l1.mp3", Media.Mp3(6, 3000));
        Write("books/1002/ton/extra/l2.mp3", Media.Mp3(7, 700));
        Write("books/1002/bilder/gross/foto.jpg", Media.Jpeg(8, 900));
    }

    public string Root { get; }

    /// <summary>
    /// Callers write paths with forward slashes on any platform; the separator is swapped here. The
    /// path must not start with a slash, or Path.Combine would drop Root.
    /// </summary>
    public string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    public void Write(string relative, byte[] bytes)
    {
        string path = PathOf(relative);
        // WriteAllBytes does not create folders, so the parents come first. An existing file is
        // overwritten, which lets a test alter a file of the library.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public byte[] Read(string relative) => File.ReadAllBytes(PathOf(relative));

    /// <summary>The ZIP a build in <paramref name="buildFolder"/> made for package <paramref name="packageId"/> of <paramref name="book"/>: its object, named by its digest.</summary>
    public static string BuiltZip(string buildFolder, int book, string packageId)
    {
        // The state file maps a key such as "1002/" plus the package id to an entry holding
        // zipSha256. A missing key throws here, so a package that was not built fails the test at
        // this point.
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(buildFolder, LibraryBuilder.StateFileName)));
        string sha = state.RootElement.GetProperty("entries").GetProperty($"{book}/{packageId}").GetProperty("zipSha256").GetString()!;
        return Path.Combine(buildFolder, LibraryBuilder.ObjectsFolderName, sha + ".zip");
    }

    /// <summary>Reproducible bytes that do not compress, standing in for media.</summary>
    public static byte[] Bytes(int seed, int length)
    {
        byte[] bytes = new byte[length];
        // A fixed seed gives the same bytes on each call, so a test can make the expected content
        // again instead of keeping it.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public void Dispose()
    {
        try
        {
            // A file still held open, or a folder already gone, raises an IOException; it is
            // swallowed so that clean-up does not turn a passed test into a failed one.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
