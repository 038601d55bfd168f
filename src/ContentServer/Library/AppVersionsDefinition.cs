using System.Text.Json.Serialization;

namespace ContentServer.Library;

/// <summary>
/// "apps.json" at the library's root: the maker's builds of each app, by app name and branch,
/// e.g. { "apps": { "readlet": { "develop": { "latestVersion": "1.4.0" } } } }.
/// </summary>
internal sealed class AppVersionsDefinition
{
    [JsonPropertyName("apps")]
    public Dictionary<string, Dictionary<string, AppBranchDefinition>> Apps { get; init; } = new(StringComparer.Ordinal);
}
