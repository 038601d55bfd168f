using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using ContentServer.Library;

namespace ContentServer.Serving;

/// <summary>
/// A built library as the server sees it: the catalogues with addresses relative to the server's
/// base, and the file behind every address. Immutable; a rebuild replaces it whole.
/// </summary>
internal sealed class BuiltLibrary
{
    private readonly JsonObject _covers;
    private readonly IReadOnlyDictionary<int, JsonObject> _books;
    private readonly IReadOnlyDictionary<string, string> _routes;
    private readonly IReadOnlyDictionary<string, FixedAnswer> _fixed;
    private readonly IReadOnlyList<string> _servedRoots;

    /// <summary>The folders whose files may be answered (the library and its build).</summary>
    public IReadOnlyList<string> ServedRoots => _servedRoots;
    private readonly ConcurrentDictionary<(int? Issue, string Base), byte[]> _answers = new();

    public BuiltLibrary(JsonObject covers, IReadOnlyDictionary<int, JsonObject> books, IReadOnlyDictionary<string, string> routes,
        IReadOnlyDictionary<string, FixedAnswer> fixedAnswers, IReadOnlyList<string> servedRoots)
    {
        _servedRoots = servedRoots;
        _covers = covers;
        _books = books;
        _routes = routes;
        _fixed = fixedAnswers;
    }

    /// <summary>
    /// The build published in <paramref name="outputDirectory"/> (its snapshot file); none while there is
    /// none, or when it cannot be read or names an object that is gone.
    /// </summary>
    public static BuiltLibrary? Load(string outputDirectory, IReadOnlyDictionary<string, FixedAnswer> fixedAnswers, IReadOnlyList<string> servedRoots)
    {
        string path = Path.Combine(outputDirectory, LibraryBuilder.SnapshotFileName);
        try
        {
            if (JsonNode.Parse(File.ReadAllBytes(path)) is not JsonObject snapshot
                || snapshot["covers"] is not JsonObject covers || snapshot["books"] is not JsonObject bookNodes
                || snapshot["routes"] is not JsonObject routeNodes)
                return null;
            var books = new Dictionary<int, JsonObject>();
            foreach (var (id, node) in bookNodes)
                books[int.Parse(id, System.Globalization.CultureInfo.InvariantCulture)] = (JsonObject)node!.DeepClone();
            var routes = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (address, node) in routeNodes)
            {
                string file = Path.GetFullPath(Path.Combine(outputDirectory, node!.GetValue<string>()));
                if (!File.Exists(file))
                    return null;
                routes[address] = file;
            }
            // Books in covers-catalogue order, as a build hands them over.
            var ordered = new Dictionary<int, JsonObject>();
            foreach (var resource in covers["issue"]?["resources"]?.AsArray().OfType<JsonObject>() ?? [])
            {
                if (resource["issueId"] is JsonValue v && v.TryGetValue(out int issue) && books.Remove(issue, out var catalogue))
                    ordered[issue] = catalogue;
            }
            foreach (var (issue, catalogue) in books)
                ordered[issue] = catalogue;
            return new BuiltLibrary((JsonObject)covers.DeepClone(), ordered, routes, fixedAnswers, servedRoots);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException
            or InvalidOperationException or FormatException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The book ids in catalogue order.</summary>
    public IEnumerable<int> BookIds => _books.Keys;

    /// <summary>Every file address ("files/...") with the file behind it.</summary>
    public IReadOnlyDictionary<string, string> Routes => _routes;

    /// <summary>Answers that do not depend on the server's address: the app versions and download pages.</summary>
    public IReadOnlyDictionary<string, FixedAnswer> FixedAnswers => _fixed;

    /// <summary>The catalogue answer with absolute addresses under <paramref name="baseAddress"/>; none for an unknown book.</summary>
    /// <param name="issueId">A book's id, or none for the covers catalogue.</param>
    /// <param name="baseAddress">Absolute, ending in "/".</param>
    public byte[]? CatalogueAnswer(int? issueId, string baseAddress)
    {
        JsonObject? catalogue = issueId is int id ? _books.GetValueOrDefault(id) : _covers;
        if (catalogue is null)
            return null;
        // Clients reach a server by a handful of names at most; the cache stays small.
        if (_answers.Count > 64)
            _answers.Clear();
        return _answers.GetOrAdd((issueId, baseAddress), _ => Absolute(catalogue, baseAddress));
    }

    /// <summary>
    /// The file served at <paramref name="relativeAddress"/> ("files/..."); none if the library has no
    /// such address, or if the file has since become a link that leads out of the library and its build.
    /// </summary>
    public string? FileFor(string relativeAddress) =>
        _routes.GetValueOrDefault(relativeAddress) is { } file && IsServable(file) ? file : null;

    /// <summary>Whether <paramref name="file"/> really lies in the library folder or its build folder.</summary>
    public bool IsServable(string file) =>
        RealPath.Of(file) is { } real && _servedRoots.Any(root => RealPath.IsInside(real, root));

    /// <summary>The fixed answer at <paramref name="relativeAddress"/> ("api/...", "apps/..."); none if there is none.</summary>
    public FixedAnswer? FixedFor(string relativeAddress) => _fixed.GetValueOrDefault(relativeAddress);

    private static byte[] Absolute(JsonObject catalogue, string baseAddress)
    {
        var copy = (JsonObject)catalogue.DeepClone();
        if (copy["issue"]?["resources"] is JsonArray resources)
        {
            foreach (var resource in resources.OfType<JsonObject>())
            {
                if (resource["preview"] is JsonValue preview)
                    resource["preview"] = baseAddress + preview.GetValue<string>();
                if (resource["resource"] is JsonValue single)
                    resource["resource"] = baseAddress + single.GetValue<string>();
                else if (resource["resource"] is JsonArray many)
                {
                    for (int i = 0; i < many.Count; i++)
                        many[i] = baseAddress + many[i]!.GetValue<string>();
                }
            }
        }
        return LibraryBuilder.Serialize(copy);
    }
}
