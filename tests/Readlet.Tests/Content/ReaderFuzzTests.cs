/*
 * Generates damaged variants of small valid samples and hands each one to a reader, directly or
 * through a file in a temporary folder. A theory receives the name of a damage kind, Mutations
 * turns sample, kind and seed into a sequence of texts, and the loop checks what the reader
 * answers for each. An exception that a test does not catch fails it, so several loops need little
 * or no assertion. Most assertions carry the damaged text as their message, which makes a failing
 * input visible. One separate test covers extreme nesting on a thread with a small stack.
 */
using System.IO.Compression;
using System.Text;
using ContentServer;
using Harwick.ContentManagement;
using LUMO.Library.Utils;
using LUMO.Readlet;
using Platform.Assets;
using Platform.Logging;
using Readlet.Tests.Shell;

namespace Readlet.Tests.Content;

/// <summary>
/// Mutated catalogues, content descriptions, text tables, product profiles, asset packages,
/// subtitles and library definitions, from a fixed seed: whatever arrives, the readers answer with
/// their documented results (a model, none, or their one documented error) and never throw anything else.
/// </summary>
public sealed class ReaderFuzzTests : IDisposable
{
    /// <summary>
    /// Applies to each kind in each theory, not to the class as a whole. The library definition
    /// test takes only a third, 50, because every round there runs a build.
    /// </summary>
    private const int MutationsPerKind = 150;

    /// <summary>
    /// Evaluated once for the class; without the samples the static initialisation throws, and then
    /// every test here fails, not just the one that reads the sample book.
    /// </summary>
    private static readonly string Samples = SampleLibrary.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("samples/library not found");

    /// <summary>
    /// Holds the shapes a resource can take: a preview without files, a list of files with a
    /// parallel list of titles containing null, and a single file given as plain text. Damage
    /// therefore reaches each of those branches.
    /// </summary>
    private const string Catalogue = """
        {"issue": {"id": 1002, "version": 3, "title": "Deutsch für unterwegs", "resources": [
          {"id": "c1", "type": "cover", "version": 2, "issueId": 1002, "preview": "https:\/\/cdn.example\/covers\/b1.jpg",
           "additionalData": {"downloadInfo": {"resourceDownloadSizeInKB": 30, "issueDownloadSizeInKB": 5400},
                              "bookInfo": {"coverButtonLabel": "Deutsch<br>für unterwegs"}}},
          {"id": "seiten", "version": 1, "resource": ["https://cdn.example/1002/seiten.zip", "https://cdn.example/1002/b.mp3"],
           "resourceTitle": ["Seiten", null], "additionalData": {"zipData": {"targetFolder": "media", "extractFolder": "audio"}}},
          {"id": "text", "version": 7, "resource": "https://cdn.example/1002/ContentData.xml", "resourceTitle": "Inhalt"}
        ]}}
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the sink is added before
    /// the case and removed after it by Dispose.
    /// </summary>
    private readonly MemoryLogSink _log = new();

    public ReaderFuzzTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    /// <summary>
    /// These names must match the arms of the switch in Mutations exactly, since an unknown name
    /// falls through to the lone surrogates there. That kind is added to each theory separately by
    /// InlineData.
    /// </summary>
    public static TheoryData<string> Kinds => ["truncation", "byte flips", "deep nesting", "huge numbers"];

    [Theory]
    [MemberData(nameof(Kinds))]
    [InlineData("lone surrogates")]
    public void The_catalogue_parser_answers_a_catalogue_or_none(string kind)
    {
        foreach (var text in Mutations(Catalogue, kind, seed: 1))
        {
            // Null is an accepted answer, and so is a catalogue without resources, for which
            // TrueForAll is true. What fails is a half-read one, where a resource is present but
            // its file list is empty.
            var issue = ContentJSONParser.ParseJSONStringToIssue(text);
            // A catalogue read is whole: every resource has its list of files.
            Assert.True(issue == null || issue.resourcesList.TrueForAll(r => r.filesList.Count > 0), text);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    [InlineData("lone surrogates")]
    public void The_stored_catalogue_reader_answers_a_catalogue_or_none(string kind)
    {
        using var data = new TempDataFolder();
        foreach (var text in Mutations(Catalogue, kind, seed: 2))
        {
            // The folder name has to equal the id passed to GetLocalContentIssue, or the reader
            // would find nothing and the test would pass on null alone.
            WriteAsFileText(data.Path + "1002/json.txt", text);
            var issue = ContentManager.GetLocalContentIssue("1002");
            Assert.True(issue == null || issue.resourcesList.TrueForAll(r => r.filesList.Count > 0), text);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    [InlineData("lone surrogates")]
    public void The_content_description_reader_answers_a_description_or_none(string kind)
    {
        var xml = File.ReadAllText(Path.Combine(Samples, "books", "1002", "seiten", "ContentData.xml"));
        foreach (var text in Mutations(xml, kind, seed: 3))
        {
            var description = ContentData.ParseXMLStringToContentData(text);
            Assert.True(description == null || description.GetAllDataSetIds().TrueForAll(id => id != null), text);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    [InlineData("lone surrogates")]
    public void The_text_table_reader_loads_a_table_or_leaves_it_empty(string kind)
    {
        using var env = new ShellEnvironment(ownResources: true);
        var table = File.ReadAllText(Path.Combine(ShellEnvironment.ShippedResources, "Language.xml"));
        foreach (var text in Mutations(table, kind, seed: 4))
        {
            WriteAsFileText(Path.Combine(env.ResourcesPath, "Language.xml"), text);
            // The table is static and outlives a round; clearing it keeps the previous mutation's
            // texts from answering for this one.
            Language.languageStrings = null;
            Language.SetLanguage(Language.LANGUAGE.deutsch);
            // Any key: a loaded table answers texts, an unreadable one none.
            _ = Language.GetText("ERRORMESSAGE_LOADING_COMMON_FALLBACK");
        }
    }

    [Fact]
    public void Documents_nested_far_too_deep_are_refused_without_running_the_stack_out()
    {
        // A small stack, as a pool thread's might be: walking 200 000 levels would end the process.
        var deep = Repeat("<a>", 200_000) + Repeat("</a>", 200_000);
        // The deep part sits inside otherwise valid wrappers, under a string element with the id
        // that is looked up at the end, so that the reader has a reason to descend into it.
        var table = $"<languages><German><string id=\"x\">{deep}</string></German></languages>";
        var description = $"<inhalt><kapitel>{deep}</kapitel></inhalt>";
        using var env = new ShellEnvironment(ownResources: true);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        WriteAsFileText(Path.Combine(env.ResourcesPath, "Language.xml"), table);
        ContentData? read = null;
        Exception? failure = null;
        // A stack overflow cannot be caught and ends the whole test process, while an ordinary
        // exception left unhandled on this thread would do the same. The catch therefore hands the
        // latter over in failure, which is read only after Join.
        var thread = new Thread(() =>
        {
            try
            {
                Language.SetLanguage(Language.LANGUAGE.deutsch);
                read = ContentData.ParseXMLStringToContentData(description);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }, maxStackSize: 256 * 1024);
        thread.Start();
        thread.Join();

        Assert.Null(failure);
        Assert.Null(read);
        Assert.Null(Language.GetText("x"));
        // Null results alone could have other causes; the logged error shows that the depth limit
        // was what refused a document.
        Assert.True(log.Contains(LogLevel.Error, "deeper than 64"));
    }

    private const string Profile = """
        { "productName": "Lesewelt", "publisherName": "Verlag am Fluss", "server": "https://inhalte.example/",
          "brandColor": "#1F5F8B", "accentColor": "#F2A93B", "aboutText": "Über 12 Bücher", "logo": "" }
        """;

    [Theory]
    [MemberData(nameof(Kinds))]
    [InlineData("lone surrogates")]
    public void The_product_profile_reader_answers_a_profile_or_its_one_line_error(string kind)
    {
        using var folder = new TempDataFolder();
        var path = Path.Combine(folder.Path, "profil.json");
        foreach (var text in Mutations(Profile, kind, seed: 5))
        {
            // Escapes stay as written: a lone surrogate escape reaches the reader as JSON.
            WriteAsFileText(path, text);
            // Two outcomes pass: a profile with a product name, or a ProductProfileException whose
            // message stays on one line. Any other exception type escapes the catch and fails the
            // test.
            try
            {
                var profile = ProductProfile.Load(path);
                Assert.False(string.IsNullOrEmpty(profile.ProductName), text);
            }
            catch (ProductProfileException e)
            {
                Assert.DoesNotContain('\n', e.Message);
            }
        }
    }

    private const string Manifest = """
        { "name": "fuzz", "assets": [ { "name": "greeting", "type": "text", "path": "texts/hello.txt" },
                                      { "name": "second", "type": "text", "path": "texts/hello.txt" } ] }
        """;

    [Theory]
    [MemberData(nameof(Kinds))]
    [InlineData("lone surrogates")]
    [InlineData("package bytes")]
    public void The_asset_package_reader_answers_a_package_or_none(string kind)
    {
        // Package bytes are damaged after zipping, the other kinds damage the manifest before it
        // is zipped. Mutations works on strings, and Latin-1 maps the byte values 0 to 255 to the
        // same character codes and back, so the archive passes through it without loss.
        var packages = kind == "package bytes"
            ? Mutations(Encoding.Latin1.GetString(Package(Manifest)), "byte flips latin1", seed: 6).Select(Encoding.Latin1.GetBytes)
            : Mutations(Manifest, kind, seed: 6).Select(Package);
        foreach (var bytes in packages)
        {
            var package = AssetPackage.LoadFromMemory(bytes, "fuzz");
            // A package that loads must keep its promise: each name it lists has to give a text,
            // so an entry whose file cannot be read may not be listed.
            Assert.True(package == null || package.GetAllAssetNames().All(n => package.LoadText(n) != null));
        }
    }

    /// <summary>
    /// The archive must be disposed before ToArray, because only then is the zip directory written;
    /// leaveOpen keeps the memory stream usable afterwards. Each entry stream is closed before the
    /// next entry is created, as create mode allows only one open at a time.
    /// </summary>
    private static byte[] Package(string manifest)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using (var stream = zip.CreateEntry(AssetPackage.ManifestEntryName).Open())
                stream.Write(Encoding.UTF8.GetBytes(manifest));
            using (var stream = zip.CreateEntry("texts/hello.txt").Open())
                stream.Write("Grüß Gott"u8);
        }
        return memory.ToArray();
    }

    private const string Subtitles = "1\n00:00:01,000 --> 00:00:04,000\nHallo <font color=\"#ff0000\">Welt</font>\n\n2\n00:00:05,000 --> 00:00:06,500\nZweite<br>Zeile\nund mehr\n\n3\n00:01:07,250 --> 01:00:00,000\nEnde\n";

    [Theory]
    [MemberData(nameof(Kinds))]
    [InlineData("lone surrogates")]
    public void The_subtitle_reader_answers_the_subtitles_it_can_read(string kind)
    {
        foreach (var text in Mutations(Subtitles, kind, seed: 7))
        {
            // Only an empty text may be refused, which truncation can produce by cutting at 0. The
            // entries are checked even then, so the list must not be null after a refusal.
            Assert.True(SrtParser.TryParseSubtitles(text, out var parsed) || text.Length == 0, text);
            // A subtitle is only kept with times it could read.
            Assert.All(parsed.Entries!, s => Assert.True(float.IsFinite(s.startTime) && float.IsFinite(s.endTime), text));
        }
    }

    private const string LibraryDefinition = """
        { "title": "Fuzz", "id": 1, "books": [ { "id": 7001, "title": "Dateien", "version": 2 } ] }
        """;

    [Theory]
    [MemberData(nameof(Kinds))]
    [InlineData("lone surrogates")]
    public void The_library_definition_reader_builds_or_names_the_fault(string kind)
    {
        using var folder = new TempDataFolder();
        var library = Path.Combine(folder.Path, "library");
        Directory.CreateDirectory(Path.Combine(library, "books", "7001"));
        File.WriteAllText(Path.Combine(library, "books", "7001", "a.txt"), "Text A");
        // Mutations is lazy, so Take stops it after 50 texts and the rest are never made. Each
        // build writes to the same target folder, on top of whatever earlier rounds left there.
        foreach (var text in Mutations(LibraryDefinition, kind, seed: 8).Take(MutationsPerKind / 3))
        {
            WriteAsFileText(Path.Combine(library, LibraryBuilder.DefinitionFileName), text);
            try
            {
                LibraryBuilder.Build(library, Path.Combine(folder.Path, "build"));
            }
            catch (LibraryFormatException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
        }
    }

    /// <summary>Writes the text as UTF-8, as a file would hold it: a lone surrogate becomes a replacement character.</summary>
    private static void WriteAsFileText(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Mutations of <paramref name="text"/> of one kind, the same on every run.</summary>
    private static IEnumerable<string> Mutations(string text, string kind, int seed)
    {
        // One generator serves the whole sequence, so each mutation depends on all the draws
        // before it. To repeat a failing one, run the sequence from its start; adding or removing
        // a draw in a helper changes all later texts for that seed.
        var random = new Random(seed);
        var bytes = Encoding.UTF8.GetBytes(text);
        for (var i = 0; i < MutationsPerKind; i++)
        {
            yield return kind switch
            {
                "truncation" => text[..random.Next(text.Length)],
                "byte flips" => FlipBytes(bytes, random),
                "deep nesting" => Nest(text, random),
                "huge numbers" => HugeNumbers(text, random),
                "byte flips latin1" => Encoding.Latin1.GetString(FlipRaw(Encoding.Latin1.GetBytes(text), random)),
                _ => LoneSurrogates(text, random),
            };
        }
    }

    private static string FlipBytes(byte[] original, Random random)
    {
        // The caller passes the same array every round, so flipping in place would pile up damage
        // from one mutation to the next.
        var bytes = (byte[])original.Clone();
        // The upper bounds are exclusive: one to five flips, each an XOR with 1 to 255. Zero is
        // left out because it would change nothing.
        for (var n = random.Next(1, 6); n > 0; n--)
            bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
        // Invalid sequences arrive as replacement characters, as the loader's text would.
        return Encoding.UTF8.GetString(bytes);
    }

    private static string Nest(string text, Random random)
    {
        // Now and then far beyond any real document; mostly within reach of a stack.
        var depth = random.Next(10) switch { 0 => 100_000, < 5 => 100, _ => 5_000 };
        var at = random.Next(text.Length);
        // The brackets follow the format of the sample: elements for a text that starts with '<',
        // otherwise JSON arrays or objects by a coin toss.
        var (open, close) = text.TrimStart().StartsWith('<') ? ("<a>", "</a>")
            : random.Next(2) == 0 ? ("[", "]") : ("{\"k\":", "}");
        // Half of the time only half the levels are closed: a depth of 100 then gives 100 opening
        // and 50 closing pieces, so readers meet unclosed nesting as well as balanced.
        return text[..at] + Repeat(open, depth) + Repeat(close, random.Next(2) == 0 ? depth : depth / 2) + text[at..];
    }

    /// <summary>
    /// Unlike FlipBytes it returns the bytes undecoded, since decoding as UTF-8 would replace
    /// invalid sequences and wreck far more of a zip archive than the flipped bytes.
    /// </summary>
    private static byte[] FlipRaw(byte[] original, Random random)
    {
        var bytes = (byte[])original.Clone();
        for (var n = random.Next(1, 6); n > 0; n--)
            bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
        return bytes;
    }

    private static string HugeNumbers(string text, Random random)
    {
        // Covers values beyond the range of a double, one step outside the 32-bit integers on
        // either side, a very long digit run, an underflow, and words that JSON does not accept as
        // numbers.
        string[] numbers = ["1e400", "-1e400", "99999999999999999999999999", "-2147483649", "2147483648", "1" + new string('0', 5000), "0.0000000001e-400", "NaN", "Infinity"];
        var builder = new StringBuilder(text);
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            // The search can land inside a number, and only the digits from there on are replaced:
            // hitting the second 0 of 1002 with 1e400 gives 101e400. A later round may also hit
            // digits inserted by an earlier one.
            var digit = IndexOfDigit(builder.ToString(), random.Next(builder.Length));
            if (digit < 0)
                break;
            var end = digit;
            while (end < builder.Length && char.IsAsciiDigit(builder[end]))
                end++;
            builder.Remove(digit, end - digit).Insert(digit, numbers[random.Next(numbers.Length)]);
        }
        return builder.ToString();
    }

    private static string LoneSurrogates(string text, Random random)
    {
        // A doubled backslash puts the escape into the text as six characters for a JSON reader to
        // decode; the single ones are real unpaired characters, and the last piece is the XML
        // form.
        string[] pieces = ["\\ud800", "\\udfff", "\\ud83d", "\ud800", "\udc00", "\\ud800\\u0041", "&#xD800;"];
        var at = random.Next(text.Length);
        // Inside a string when possible, where an escape is read as a character.
        var quote = text.IndexOf('"', at);
        // When a quote follows, two of three pieces go right behind it; the rest stay at the
        // random place, where they may break the syntax itself.
        if (quote >= 0 && random.Next(3) > 0)
            at = quote + 1;
        return text[..at] + pieces[random.Next(pieces.Length)] + text[at..];
    }

    /// <summary>
    /// Searches from the given place to the end and then wraps to the start, so -1 means no digit
    /// anywhere. In "a1bc" from 2 it looks at 2, 3, 0 and 1, and answers 1.
    /// </summary>
    private static int IndexOfDigit(string text, int from)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var at = (from + i) % text.Length;
            if (char.IsAsciiDigit(text[at]))
                return at;
        }
        return -1;
    }

    /// <summary>
    /// The capacity is set to the exact final length, so even 200 000 copies are built without the
    /// buffer growing.
    /// </summary>
    private static string Repeat(string piece, int count) => new StringBuilder(piece.Length * count).Insert(0, piece, count).ToString();
}
