using Platform.Networking;

namespace Platform.Audio;

/// <summary>
/// Receives an MP3 file and makes it a clip on the background thread: the bytes are kept as they
/// are and only the frame headers are read (for the length and the seek table), so the clip is
/// ready as soon as the file is in and its sound is decoded while it plays. A body that holds no
/// MPEG audio fails the request with an error text starting "Audio decoding failed".
/// </summary>
public class DownloadHandlerAudioClip : DownloadHandlerBuffer
{
    /// <summary>How the error text of a request whose body holds no MPEG audio begins.</summary>
    public const string DecodingFailedError = "Audio decoding failed";

    private AudioClip? _clip;

    /// <summary>The clip once the file is in, otherwise none. Main thread.</summary>
    public AudioClip? clip => IsDisposed ? null : Volatile.Read(ref _clip);

    /// <summary>The name the clip will carry.</summary>
    public string clipName { get; set; } = "";

    /// <inheritdoc/>
    protected internal override void Complete()
    {
        base.Complete();
        AudioClip clip;
        try
        {
            clip = AudioClip.FromMp3(clipName, base.bytes!);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or EndOfStreamException)
        {
            throw new InvalidDataException($"{DecodingFailedError}: {e.Message}", e);
        }
        Volatile.Write(ref _clip, clip);
    }
}
