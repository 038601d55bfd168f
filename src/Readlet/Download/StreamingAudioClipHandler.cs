using Platform.Audio;


namespace LUMO.Readlet;

/// <summary>The handler a <see cref="LoaderType.StreamingAudio"/> request reads an MP3 file with; its clip is playable once it has a length.</summary>
public sealed class StreamingAudioClipHandler : DownloadHandlerAudioClip, IStreamingAudioHandler
{
    public bool HasPlayableClip => clip is { length: > 0 };
}
