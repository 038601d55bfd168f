namespace Platform.Assets;

/// <summary>A file or body is not a readable asset package: not a ZIP, no valid manifest, or a listed asset that is missing or does not decode.</summary>
public sealed class AssetPackageException : Exception
{
    public AssetPackageException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
