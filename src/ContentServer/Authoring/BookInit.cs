using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml;
using System.Xml.Linq;
using ContentServer.Library;
using Platform.Audio;

namespace ContentServer.Authoring;

/// <summary>
/// Makes a book from a folder of dropped files: page pictures and MP3s, directly in the folder (one
/// chapter) or in sub folders (one chapter each, in name order). It writes the book's
/// ContentData.xml, names the page pictures as devices look for them, adds the book to
/// library.json, and says what it assumed, so that the publisher only has to edit titles.
/// </summary>
public static class BookInit
{
    private const string CategoryId = "Audio";

    /// <summary>Makes book <paramref name="id"/> of <paramref name="libraryDirectory"/> from <paramref name="folder"/>; answers what it assumed, line by line.</summary>
    /// <param name="folder">The dropped files: the book's folder in the library ("books/" + id), or any other folder, whose files are then copied there.</param>
    /// <param name="force">Replace an existing ContentData.xml (otherwise refused).</param>
    /// <exception cref="LibraryFormatException">The book cannot be made (an existing description without <paramref name="force"/>, no MP3, a folder in use).</exception>
    public static IReadOnlyList<string> Run(string libraryDirectory, int id, string title, string folder, bool force)
    {
        if (id <= 0)
            throw new ArgumentException("--id must be a positive whole number, e.g. 1005.");
        if (string.IsNullOrWhiteSpace(title))
            throw new ArgumentException("--title must not be empty.");
        string library = Path.GetFullPath(libraryDirectory);
        string source = Path.GetFullPath(folder);
        if (!Directory.Exists(source))
            throw new LibraryFormatException($"The folder {source} does not exist.");
        string idText = id.ToString(CultureInfo.InvariantCulture);
        string book = Path.Combine(library, LibraryBuilder.BooksFolderName, idText);
        string relativeBook = $"{LibraryBuilder.BooksFolderName}/{idText}";
        var said = new List<string>();

        string contentData = Path.Combine(book, BookContentCheck.ContentDataName);
        if (File.Exists(contentData) && !force)
            throw new LibraryFormatException($"{relativeBook}/{BookContentCheck.ContentDataName} exists already; give --force to replace it (your edits in it are then lost).");
        if (!SamePath(source, book))
        {
            if (Directory.Exists(book) && Directory.EnumerateFileSystemEntries(book).Any() && !force)
                throw new LibraryFormatException($"{relativeBook} exists already and holds files; make the book from that folder, or give --force to copy into it.");
            CopyFolder(source, book);
            said.Add($"copied the files of {source} to {relativeBook}");
        }

        var chapters = Chapters(book, title, PicturePlaces(contentData));
        if (chapters.Sum(c => c.Audio.Count) == 0)
            throw new LibraryFormatException($"{relativeBook} holds no MP3 file; drop the book's audio (MP3) and page pictures (JPEG) into it.");

        var usedIds = new HashSet<string>(StringComparer.Ordinal);
        var root = new XElement("inhalt");
        foreach (var chapter in chapters)
        {
            said.Add(chapter.Folder is null
                ? $"chapter \"{chapter.Id}\": the files directly in {relativeBook}"
                : $"chapter \"{chapter.Id}\": the files in {relativeBook}/{chapter.Folder}");
            var chapterElement = new XElement("kapitel", new XAttribute("id", chapter.Id));
            root.Add(chapterElement);
            foreach (var (dataSetId, audio) in DataSets(book, chapter, usedIds, relativeBook, said))
            {
                var category = new XElement("kategorie",
                    new XAttribute("id", CategoryId), new XAttribute("contentType", "audio"), new XAttribute("usesMediaProgressBar", "true"));
                chapterElement.Add(new XElement("dataSet", new XAttribute("id", dataSetId), category));
                foreach (string file in audio)
                {
                    string? tagged = SafeTitle(Path.Combine(book, file));
                    string name = tagged ?? TitleFromName(file);
                    said.Add($"  entry \"{name}\" plays {file} (title from {(tagged is null ? "the file name" : "its ID3 tag")})");
                    category.Add(new XElement("eintrag", new XElement("anzeigename", name), new XElement("dateiname", file)));
                }
            }
        }
        WriteXml(contentData, new XDocument(new XDeclaration("1.0", "utf-8", null), root));
        said.Add($"wrote {relativeBook}/{BookContentCheck.ContentDataName}");

        string? cover = Cover(book);
        said.Add(cover is null
            ? $"no cover picture: put cover.jpg (portrait, 2:3, e.g. 600 × 900 px) into {relativeBook} before build"
            : $"cover: {relativeBook}/{cover}");
        said.Add(AddToLibrary(library, id, title, cover));
        said.Add($"next: edit the titles in {relativeBook}/{BookContentCheck.ContentDataName} (anzeigename, kapitel id), then run build");
        return said;
    }

    private sealed record Chapter(string Id, string? Folder, List<string> Pictures, List<string> Audio);

    /// <summary>
    /// The files directly in the book folder form the first chapter; each sub folder with media is one
    /// more, in name order. A page picture that an earlier run moved out of its chapter's folder goes
    /// back to that chapter (<paramref name="picturePlaces"/>: data set id → the folder of its audio).
    /// </summary>
    private static List<Chapter> Chapters(string book, string title, IReadOnlyDictionary<string, string> picturePlaces)
    {
        var chapters = new List<Chapter>();
        var top = Media(book, "", recursive: false);
        var subFolders = Directory.EnumerateDirectories(book).Select(Path.GetFileName).OfType<string>()
            .Where(n => !LibraryNames.IsHidden(n)).Order(StringComparer.Ordinal).ToList();
        var moved = top.Pictures.Where(p => picturePlaces.TryGetValue(DataSetIdOf(p), out var folder) && subFolders.Contains(folder)).ToList();
        top.Pictures.RemoveAll(moved.Contains);
        if (top.Audio.Count > 0 || top.Pictures.Count > 0 || subFolders.Count == 0)
            chapters.Add(new Chapter(title, null, top.Pictures, top.Audio));
        foreach (string sub in subFolders)
        {
            var media = Media(Path.Combine(book, sub), sub + "/", recursive: true);
            media.Pictures.AddRange(moved.Where(p => picturePlaces[DataSetIdOf(p)] == sub));
            media.Pictures.Sort((a, b) => string.CompareOrdinal(DataSetIdOf(a), DataSetIdOf(b)));
            if (media.Audio.Count > 0 || media.Pictures.Count > 0)
                chapters.Add(new Chapter(TitleFromName(sub), sub, media.Pictures, media.Audio));
        }
        return chapters;
    }

    /// <summary>The data set a picture stands for: its name without folder, ending and "pagePreview_".</summary>
    private static string DataSetIdOf(string picture)
    {
        string stem = Path.GetFileNameWithoutExtension(picture);
        return stem.StartsWith(BookContentCheck.PreviewPrefix, StringComparison.Ordinal) ? stem[BookContentCheck.PreviewPrefix.Length..] : stem;
    }

    /// <summary>From an earlier ContentData.xml: each data set's id → the sub folder its first entry's file lies in.</summary>
    private static Dictionary<string, string> PicturePlaces(string contentData)
    {
        var places = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(contentData))
            return places;
        try
        {
            var document = XDocument.Load(contentData);
            foreach (var dataSet in document.Descendants("dataSet"))
            {
                string? file = dataSet.Descendants("dateiname").FirstOrDefault()?.Value;
                int slash = file?.IndexOf('/') ?? -1;
                if (slash > 0)
                    places.TryAdd((string?)dataSet.Attribute("id") ?? "", file![..slash]);
            }
        }
        catch (XmlException)
        {
            // An unreadable description says nothing about where pictures belong.
        }
        return places;
    }

    private static (List<string> Pictures, List<string> Audio) Media(string folder, string prefix, bool recursive)
    {
        var files = Directory.EnumerateFiles(folder, "*", recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly)
            .Select(f => prefix + Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => !f.Split('/').Any(LibraryNames.IsHidden))
            .Order(StringComparer.Ordinal)
            .ToList();
        var pictures = files.Where(f => IsPagePicture(f, prefix.Length == 0)).ToList();
        var audio = files.Where(f => f.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase)).ToList();
        return (pictures, audio);
    }

    private static bool IsPagePicture(string file, bool top)
    {
        string name = Path.GetFileName(file);
        bool jpeg = name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase);
        return jpeg && !(top && Path.GetFileNameWithoutExtension(name).Equals("cover", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// One data set per page picture, in name order; each MP3 belongs to the picture before it in name
    /// order (those before the first picture to the first). Pictures are renamed to
    /// "pagePreview_" + id + ".jpg" beside ContentData.xml, where devices look for them.
    /// </summary>
    private static List<(string Id, List<string> Audio)> DataSets(string book, Chapter chapter, HashSet<string> usedIds, string relativeBook,
        List<string> said)
    {
        var sets = new List<(string Id, string SortKey, List<string> Audio)>();
        foreach (string picture in chapter.Pictures)
        {
            string wanted = DataSetIdOf(picture);
            string id = UniqueId(SafeId(wanted), chapter, usedIds);
            string target = BookContentCheck.PreviewPrefix + id + BookContentCheck.PreviewSuffix;
            if (picture != target)
            {
                File.Move(Path.Combine(book, picture), Path.Combine(book, target));
                said.Add($"  data set \"{id}\": page picture {picture}, renamed to {target}");
            }
            else
            {
                said.Add($"  data set \"{id}\": page picture {target}");
            }
            // A picture named for devices already sorts by its data set's name, as on the first run.
            sets.Add((id, wanted, []));
        }
        if (sets.Count == 0)
        {
            string id = UniqueId(SafeId(chapter.Folder ?? "S1"), chapter, usedIds);
            said.Add($"  data set \"{id}\": no page picture in this chapter (build will warn; add {BookContentCheck.PreviewPrefix}{id}{BookContentCheck.PreviewSuffix})");
            sets.Add((id, "", []));
        }
        foreach (string audio in chapter.Audio)
        {
            string key = SortKey(audio);
            int index = sets.FindLastIndex(s => string.CompareOrdinal(s.SortKey, key) <= 0);
            sets[Math.Max(index, 0)].Audio.Add(audio);
        }
        return sets.Select(s => (s.Id, s.Audio)).ToList();
    }

    /// <summary>The name that orders pictures and MP3s among each other: without folders and ending.</summary>
    private static string SortKey(string file) => Path.GetFileNameWithoutExtension(file);

    private static string UniqueId(string id, Chapter chapter, HashSet<string> usedIds)
    {
        string candidate = id;
        if (usedIds.Contains(candidate) && chapter.Folder is not null)
            candidate = SafeId(chapter.Folder) + "_" + id;
        for (int n = 2; usedIds.Contains(candidate); n++)
            candidate = id + "_" + n.ToString(CultureInfo.InvariantCulture);
        usedIds.Add(candidate);
        return candidate;
    }

    /// <summary>Letters, digits, "-" and "_": the id also names a file on every device.</summary>
    private static string SafeId(string text)
    {
        var id = new StringBuilder();
        foreach (char c in text)
            id.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return id.Length == 0 ? "S" : id.ToString();
    }

    private static string TitleFromName(string file) =>
        Path.GetFileNameWithoutExtension(file).Replace('_', ' ').Trim();

    private static string? SafeTitle(string path)
    {
        try
        {
            return Id3Title.ReadFile(path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string? Cover(string book)
    {
        foreach (string name in new[] { "cover.jpg", "cover.jpeg", "cover.png" })
        {
            if (File.Exists(Path.Combine(book, name)))
                return name;
        }
        return null;
    }

    /// <summary>Lists the book in library.json (made if missing); a book listed already keeps its entry.</summary>
    private static string AddToLibrary(string library, int id, string title, string? cover)
    {
        string path = Path.Combine(library, LibraryBuilder.DefinitionFileName);
        JsonObject root;
        if (File.Exists(path))
        {
            try
            {
                root = JsonNode.Parse(File.ReadAllBytes(path), documentOptions: new JsonDocumentOptions
                {
                    CommentHandling = JsonCommentHandling.Skip,
                    AllowTrailingCommas = true,
                }) as JsonObject ?? throw new LibraryFormatException($"{LibraryBuilder.DefinitionFileName} is not an object; mend it first.");
            }
            catch (JsonException e)
            {
                throw new LibraryFormatException($"{LibraryBuilder.DefinitionFileName} is not valid JSON ({e.Message}); mend it first.", e);
            }
        }
        else
        {
            root = new JsonObject { ["title"] = "Bibliothek", ["id"] = 60, ["books"] = new JsonArray() };
        }
        if (root["books"] is not JsonArray books)
            root["books"] = books = [];
        if (books.OfType<JsonObject>().Any(b => b["id"] is JsonValue v && v.TryGetValue(out int listed) && listed == id))
            return $"{LibraryBuilder.DefinitionFileName}: book {id.ToString(CultureInfo.InvariantCulture)} is listed already; its entry is kept";
        var entry = new JsonObject { ["id"] = id, ["title"] = title };
        if (cover is not null && cover != "cover.jpg")
            entry["cover"] = cover;
        entry["bookInfo"] = new JsonObject { ["coverButtonLabel"] = title, ["bookAboutTitle"] = title, ["bookAbout"] = "" };
        books.Add(entry);
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions
        {
            WriteIndented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        Library.AtomicFile.WriteIfChanged(path, bytes);
        return $"{LibraryBuilder.DefinitionFileName}: added book {id.ToString(CultureInfo.InvariantCulture)} \"{title}\" at the end of the shelf (bookInfo texts to fill in)";
    }

    private static void WriteXml(string path, XDocument document)
    {
        using var memory = new MemoryStream();
        using (var writer = XmlWriter.Create(memory, new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false) }))
            document.Save(writer);
        Library.AtomicFile.WriteIfChanged(path, memory.ToArray());
    }

    private static void CopyFolder(string source, string target)
    {
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), StringComparison.Ordinal);
}
