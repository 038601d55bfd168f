namespace Platform.Storage;

/// <summary>The kinds of files whose bytes <see cref="FileSignature"/> can check, taken from the name's ending.</summary>
public enum FileKind
{
    /// <summary>Any other file: its bytes are not checked.</summary>
    Other,
    Mp3,
    Jpeg,
    Png,
    Xml,
    Zip,
}
