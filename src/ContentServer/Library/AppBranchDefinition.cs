using System.Text.Json.Serialization;

namespace ContentServer.Library;

/// <summary>One branch of an app in "apps.json": the build testers of that branch should run.</summary>
internal sealed class AppBranchDefinition
{
    /// <summary>Two to four dot-separated numbers, e.g. "1.4.0"; answered as "latestVersion".</summary>
    [JsonPropertyName("latestVersion")]
    public string LatestVersion { get; init; } = "";

    /// <summary>Where the build is fetched (http or https); the download page links to it and forwards there.</summary>
    [JsonPropertyName("downloadUrl")]
    public string? DownloadUrl { get; init; }

    /// <summary>A few words for testers shown on the download page, e.g. what changed.</summary>
    [JsonPropertyName("notes")]
    public string? Notes { get; init; }
}
