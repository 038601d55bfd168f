using System.Text.Json.Nodes;
using ContentServer;

namespace Readlet.Bench;

/// <summary>
/// A device data folder holding a stored covers catalogue of many books and their cover pictures,
/// made from the sample library's first cover, for measuring a large shelf.
/// </summary>
internal static class ShelfData
{
    public const int FirstIssueId = 5000;

    /// <summary>Writes "Covers/json.txt" with <paramref name="count"/> books and one picture each into <paramref name="dataPath"/>.</summary>
    public static void Write(string dataPath, int count)
    {
        var library = SampleLibrary.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("samples/library not found");
        var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(library, "build", "covers.json")))!;
        var resources = catalogue["issue"]!["resources"]!.AsArray();
        var template = resources[0]!;
        var picture = File.ReadAllBytes(Path.Combine(library, "books", template["issueId"]!.ToString(), "cover.jpg"));
        var covers = Path.Combine(dataPath, "Covers");
        Directory.CreateDirectory(covers);
        var list = new JsonArray();
        for (var i = 0; i < count; i++)
        {
            var id = FirstIssueId + i;
            var resource = template.DeepClone();
            resource["id"] = $"cover_{id}";
            resource["issueId"] = id;
            resource["preview"] = $"http://127.0.0.1:9/files/covers/cover_{id}.jpg";
            resource["additionalData"]!["bookInfo"]!["coverButtonLabel"] = $"Band {i + 1}<br>der Reihe";
            list.Add(resource);
            File.WriteAllBytes(Path.Combine(covers, $"cover_{id}.jpg"), picture);
        }
        catalogue["issue"]!["resources"] = list;
        File.WriteAllText(Path.Combine(covers, "json.txt"), catalogue.ToJsonString());
        File.WriteAllText(Path.Combine(covers, "succeededZipFiles.txt"), "");
    }
}
