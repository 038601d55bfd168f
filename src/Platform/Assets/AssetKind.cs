namespace Platform.Assets;

/// <summary>What an asset of a package is, as named by the manifest's "type".</summary>
public enum AssetKind
{
    /// <summary>"texture": a JPEG or PNG picture.</summary>
    Texture,

    /// <summary>"text": UTF-8 text.</summary>
    Text,

    /// <summary>"audio": an MPEG audio clip.</summary>
    Audio,
}
