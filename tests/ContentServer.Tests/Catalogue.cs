using System.Text.Json.Nodes;

namespace ContentServer.Tests;

/// <summary>Reading a catalogue the way the app does: the "issue" object and its resources by id.</summary>
public sealed class Catalogue
{
    private Catalogue(JsonObject issue)
    {
        Issue = issue;
        Resources = issue["resources"]!.AsArray().Select(r => r!.AsObject()).ToDictionary(r => (string)r["id"]!);
    }

    public JsonObject Issue { get; }

    public IReadOnlyDictionary<string, JsonObject> Resources { get; }

    public int Version => (int)Issue["version"]!;

    public int Id => (int)Issue["id"]!;

    public static Catalogue Parse(string json) => new(JsonNode.Parse(json)!["issue"]!.AsObject());

    public static Catalogue Load(string path) => Parse(File.ReadAllText(path));

    public int VersionOf(string id) => (int)Resources[id]["version"]!;

    public int SizeKbOf(string id) => (int)Resources[id]["additionalData"]!["downloadInfo"]!["resourceDownloadSizeInKB"]!;

    /// <summary>Every address the catalogue names: cover pictures and resource files.</summary>
    public IEnumerable<string> Addresses() =>
        Resources.Values.SelectMany(r => r["preview"] is JsonNode preview
            ? [(string)preview!]
            : r["resource"] is JsonArray many ? many.Select(a => (string)a!) : [(string)r["resource"]!]);
}
