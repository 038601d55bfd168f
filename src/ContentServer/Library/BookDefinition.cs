using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace ContentServer.Library;

/// <summary>One book of "library.json"; its files live in "books/" + id.</summary>
internal sealed class BookDefinition
{
    /// <summary>The issue id: names the book's catalogue, its folder here and on the device.</summary>
    [JsonPropertyName("id")]
    public int Id { get; init; }

    /// <summary>Title of the book's catalogue.</summary>
    [JsonPropertyName("title")]
    public string Title { get; init; } = "";

    /// <summary>The cover picture inside the book folder; it is not part of the book's content.</summary>
    [JsonPropertyName("cover")]
    public string Cover { get; init; } = "cover.jpg";

    /// <summary>Texts of the shelf and the about panel, copied unchanged into the cover's "bookInfo".</summary>
    [JsonPropertyName("bookInfo")]
    public JsonObject? BookInfo { get; init; }

    /// <summary>Sub folders of the book folder that are delivered as ZIP packages.</summary>
    [JsonPropertyName("packages")]
    public List<PackageDefinition> Packages { get; init; } = [];
}
