using Platform.Networking;

namespace Platform.Assets;

/// <summary>
/// Keeps the body like <see cref="DownloadHandlerBuffer"/> and opens it as an <see cref="AssetPackage"/>
/// on the background thread. A body that is not a readable package fails the request with an error
/// text starting "Asset package could not be opened".
/// </summary>
public sealed class DownloadHandlerAssetPackage : DownloadHandlerBuffer
{
    private readonly string _name;
    private AssetPackage? _package;

    /// <param name="name">The package's name when its manifest gives none (for instance the address's file name).</param>
    public DownloadHandlerAssetPackage(string name = "package") => _name = name;

    /// <summary>The opened package once the request is done without error, otherwise none. Main thread.</summary>
    public AssetPackage? assetPackage => IsDisposed ? null : Volatile.Read(ref _package);

    /// <inheritdoc/>
    protected internal override void Complete()
    {
        base.Complete();
        try
        {
            Volatile.Write(ref _package, AssetPackage.Open(base.bytes!, _name));
        }
        catch (AssetPackageException e)
        {
            throw new InvalidDataException($"Asset package could not be opened: {e.Message}", e);
        }
    }
}
