using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using ContentServer.Library;
using ContentServer.Serving;

namespace ContentServer;

/// <summary>
/// Turns a library folder into catalogues: one resource per plain file of a book folder, one ZIP
/// package per sub folder (as declared in "library.json", or laid out like the folder), a cover per book. Sizes in KB (<see cref="SizeUnits"/>),
/// versions from the build state, addresses relative to the server's base ("files/...").
/// </summary>
public static partial class LibraryBuilder
{
    public const string DefinitionFileName = "library.json";
    public const string BooksFolderName = "books";
    public const string DefaultOutputFolderName = "build";
    public const string StateFileName = "state.json";
    public const string CoversCatalogueFileName = "covers.json";
    public const string ZipsFolderName = "zips";
    public const string FilesPrefix = "files/";

    private static readonly JsonSerializerOptions DefinitionOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    internal static readonly JsonSerializerOptions OutputOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonSerializerOptions HashOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string BookCatalogueFileName(int issueId) => $"issue_{issueId}.json";

    /// <summary>Builds the library into <paramref name="outputDirectory"/> (default: its "build" folder).</summary>
    /// <exception cref="LibraryFormatException">The library folder does not describe a valid library.</exception>
    /// <param name="refuseMistakes">
    /// Whether the mistakes a reader would meet (<see cref="LibraryFormatException.Problems"/>) stop the build; when
    /// not, they come as warnings and only what cannot be delivered at all stops it.
    /// </param>
    public static BuildReport Build(string libraryDirectory, string? outputDirectory = null, bool refuseMistakes = true) =>
        Build(libraryDirectory, outputDirectory, seedStatePath: null, refuseMistakes);

    /// <param name="seedStatePath">State to start from when the output folder has none yet (a build moved elsewhere).</param>
    internal static BuildReport Build(string libraryDirectory, string? outputDirectory, string? seedStatePath, bool refuseMistakes)
    {
        string library = Path.GetFullPath(libraryDirectory);
        string output = Path.GetFullPath(outputDirectory ?? Path.Combine(library, DefaultOutputFolderName));
        var scope = new LibraryScope(library);
        var (checkedDefinition, problems) = Check(library, output, scope);
        // A mistake found here would reach readers as a failed download or an empty page: publish nothing.
        if (checkedDefinition is null || (refuseMistakes && problems.Any(p => p.IsError)))
            throw new LibraryFormatException(problems);
        var definition = checkedDefinition;
        var appVersions = AppVersions.Read(library);

        string statePath = Path.Combine(output, StateFileName);
        var state = BuildState.Load(File.Exists(statePath) || seedStatePath is null ? statePath : seedStatePath);
        var run = new BuildRun(library, output, state, scope);

        var covers = new JsonArray();
        var books = new Dictionary<int, JsonObject>();
        foreach (var book in definition.Books)
        {
            var (catalogue, contentKb) = run.BuildBook(book);
            books[book.Id] = catalogue;
            covers.Add(run.BuildCover(book, contentKb));
        }
        var coversCatalogue = run.Catalogue("catalogue/covers", definition.Id, definition.Title, covers);

        bool wrote = AtomicFile.WriteIfChanged(Path.Combine(output, CoversCatalogueFileName), Serialize(coversCatalogue));
        foreach (var (id, catalogue) in books)
            wrote |= AtomicFile.WriteIfChanged(Path.Combine(output, BookCatalogueFileName(id)), Serialize(catalogue));
        wrote |= run.RemoveStaleOutputs(books.Keys);
        wrote |= run.Publish(coversCatalogue, books);
        wrote |= AtomicFile.WriteIfChanged(statePath, state.ToJsonBytes());
        wrote |= run.WroteObjects;

        var served = new BuiltLibrary(coversCatalogue, books, run.Routes, appVersions, [scope.RealRoot, RealPath.Of(output) ?? output]);
        var warnings = scope.Warnings.Concat(problems.Select(p => (p.IsError ? "not refused: " : "") + p)).ToList();
        return new BuildReport(library, output, definition.Books.Select(b => b.Id).ToList(), run.Changes, warnings, wrote, served);
    }

    /// <summary>
    /// Builds into <paramref name="outputDirectory"/>, or the library's "build" folder; a library that
    /// cannot be written to (installed read-only) is built into a temporary folder instead, starting
    /// from its last state, and <paramref name="notice"/> is told where.
    /// </summary>
    internal static BuildReport BuildWherePossible(string libraryDirectory, string? outputDirectory, Action<string>? notice, bool refuseMistakes = true)
    {
        string library = Path.GetFullPath(libraryDirectory);
        string output = outputDirectory ?? Path.Combine(library, DefaultOutputFolderName);
        try
        {
            return Build(library, output, null, refuseMistakes);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException && outputDirectory is null)
        {
            string fallback = Path.Combine(Path.GetTempPath(), "readlet-content-server", ContentHash.OfText(library)[..16]);
            notice?.Invoke($"Library folder not writable ({e.Message}); building into {fallback}");
            return Build(library, fallback, Path.Combine(output, StateFileName), refuseMistakes);
        }
    }

    internal static byte[] Serialize(JsonNode node) => JsonSerializer.SerializeToUtf8Bytes(node, OutputOptions);
}
