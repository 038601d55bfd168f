namespace LUMO.Readlet;

/// <summary>What a <see cref="Loader"/> does with the response.</summary>
public enum LoaderType
{
    /// <summary>The whole response is received (into memory, or into a file when the loader has a target file).</summary>
    Bytes = 0,

    /// <summary>An MPEG audio file streamed into a playable clip.</summary>
    StreamingAudio = 1,
}
