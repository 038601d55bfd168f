using System.Text.Json.Serialization;

namespace ContentServer.Library;

/// <summary>What the last build knew about one resource or catalogue: its content hash and version.</summary>
internal sealed class ResourceState
{
    [JsonPropertyName("hash")]
    public string Hash { get; set; } = "";

    [JsonPropertyName("version")]
    public int Version { get; set; }

    /// <summary>For packages: SHA-256 of the built ZIP file, so a damaged or missing ZIP is rebuilt.</summary>
    [JsonPropertyName("zipSha256")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? ZipSha256 { get; set; }
}
