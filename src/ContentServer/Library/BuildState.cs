using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentServer.Library;

/// <summary>
/// The build's memory between runs ("state.json" in the build folder). Versions only rise when a
/// resource's hash changes; entries of removed resources stay, so a resource that comes back
/// continues its numbering instead of reusing an old version the device may still hold.
/// </summary>
internal sealed class BuildState
{
    public const int CurrentFormat = 1;

    [JsonPropertyName("format")]
    public int Format { get; set; } = CurrentFormat;

    [JsonPropertyName("entries")]
    public SortedDictionary<string, ResourceState> Entries { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Reads a state file; a missing file is an empty state.</summary>
    public static BuildState Load(string path)
    {
        if (!File.Exists(path))
            return new BuildState();
        try
        {
            var state = JsonSerializer.Deserialize<BuildState>(File.ReadAllBytes(path)) ?? new BuildState();
            // Rebuild the dictionary: deserialisation does not keep the ordinal comparer.
            state.Entries = new SortedDictionary<string, ResourceState>(state.Entries, StringComparer.Ordinal);
            return state;
        }
        catch (JsonException e)
        {
            throw new LibraryFormatException($"The build state {path} is not readable: {e.Message}", e);
        }
    }

    /// <summary>
    /// The version for <paramref name="key"/> given its current hash: unchanged hash keeps the
    /// version, anything else gets the next one (1 for a new entry).
    /// </summary>
    public int VersionFor(string key, string hash, out bool changed)
    {
        if (Entries.TryGetValue(key, out var entry))
        {
            changed = entry.Hash != hash;
            if (changed)
            {
                entry.Hash = hash;
                entry.Version++;
            }
            return entry.Version;
        }
        changed = true;
        Entries[key] = new ResourceState { Hash = hash, Version = 1 };
        return 1;
    }

    public byte[] ToJsonBytes() =>
        JsonSerializer.SerializeToUtf8Bytes(this, new JsonSerializerOptions { WriteIndented = true });
}
