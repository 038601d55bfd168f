using System.Text.Json.Serialization;

namespace ContentServer.Library;

/// <summary>The publisher's description of a library: "library.json" at the library's root.</summary>
internal sealed class LibraryDefinition
{
    /// <summary>Title of the covers catalogue.</summary>
    [JsonPropertyName("title")]
    public string Title { get; init; } = "";

    /// <summary>Id of the covers catalogue ("id" of its "issue").</summary>
    [JsonPropertyName("id")]
    public int Id { get; init; }

    /// <summary>The books in shelf order.</summary>
    [JsonPropertyName("books")]
    public List<BookDefinition> Books { get; init; } = [];
}
