namespace LUMO.Readlet;

/// <summary>
/// A response handler that turns an MPEG body into a clip while it streams in. The audio playback
/// hands one to <see cref="Loader.streamingAudioHandler"/>; the loader only asks whether the clip
/// can be played yet.
/// </summary>
public interface IStreamingAudioHandler
{
    /// <summary>Whether the clip exists and has a length greater than 0. Main thread.</summary>
    bool HasPlayableClip { get; }
}
