namespace Platform.Assets;

/// <summary>
/// How much an asset package may ask of the process. Opening checks them from the ZIP's directory,
/// the manifest and the pictures' headers before anything is unpacked or decoded; a package over
/// one of them is refused whole, with a message naming the limit.
/// </summary>
/// <remarks>
/// Defaults: 4096 entries (ZIP entries and listed assets alike), 256 MiB unpacked in all, 64 MiB for
/// one entry, 16 777 216 pixels (4096 × 4096) for one picture, 1 MiB of manifest. An asset listed
/// twice over one entry counts twice, as it is unpacked twice.
/// </remarks>
public sealed record AssetPackageLimits
{
    /// <summary>The limits used when a caller names none.</summary>
    public static AssetPackageLimits Default { get; } = new();

    /// <summary>Most entries in the archive, and most assets in the manifest.</summary>
    public int MaxEntries { get; init; } = 4096;

    /// <summary>Most bytes unpacked for the whole package (manifest and every listed asset).</summary>
    public long MaxTotalBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>Most unpacked bytes of one entry.</summary>
    public long MaxEntryBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Most pixels (width × height) of one picture.</summary>
    public long MaxPicturePixels { get; init; } = 4096L * 4096;

    /// <summary>Most bytes of the manifest.</summary>
    public long MaxManifestBytes { get; init; } = 1024 * 1024;
}
