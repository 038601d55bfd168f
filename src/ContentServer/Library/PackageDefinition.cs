using System.Text.Json.Serialization;

namespace ContentServer.Library;

/// <summary>A sub folder of a book that is delivered as one ZIP package.</summary>
internal sealed class PackageDefinition
{
    /// <summary>The folder inside the book folder whose files become the package's entries.</summary>
    [JsonPropertyName("folder")]
    public string Folder { get; init; } = "";

    /// <summary>
    /// Path below <see cref="Folder"/> whose files are the entries ("" = the folder itself); set
    /// for packages taken from the folder layout, never read from library.json.
    /// </summary>
    [JsonIgnore]
    public string ContentPath { get; init; } = "";

    /// <summary>Resource id; the package is served as id + ".zip". Defaults to the folder name.</summary>
    [JsonPropertyName("id")]
    public string? Id { get; init; }

    /// <summary>Display title of the package file ("resourceTitle"); defaults to the id.</summary>
    [JsonPropertyName("title")]
    public string? Title { get; init; }

    /// <summary>Folder inside the book folder on the device where the archive is saved ("" = the book folder).</summary>
    [JsonPropertyName("targetFolder")]
    public string TargetFolder { get; init; } = "";

    /// <summary>Folder inside the target folder into which the archive is extracted ("" = the target folder).</summary>
    [JsonPropertyName("extractFolder")]
    public string ExtractFolder { get; init; } = "";
}
