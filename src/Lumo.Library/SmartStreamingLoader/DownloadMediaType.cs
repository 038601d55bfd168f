namespace LUMO.Library.SmartStreamingLoader;

/// <summary>What a downloaded body is decoded into; any other value is handled as <see cref="Text"/>.</summary>
internal enum DownloadMediaType
{
    Text = 0,
    Bytes = 1,
    Texture = 2,
    Audio = 3,
    AssetPackage = 4,
}
