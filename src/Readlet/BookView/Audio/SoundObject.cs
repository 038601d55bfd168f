using Platform.Audio;


namespace LUMO.Readlet;

/// <summary>
/// The handle of one sound, one per sound path: the output that plays it, its callbacks and where
/// it stands. The playback keeps it until the sound is stopped; a stopped handle is dead.
/// </summary>
public class SoundObject
{
    public delegate void OnPlayStartFunction(SoundObject sndObject);
    public delegate void OnPlayProgressFunction(float playPosition);
    public delegate void OnCompleteFunction(SoundObject sndObject);

    /// <summary>The output; created on the first play, destroyed when the sound is stopped.</summary>
    public AudioSource? audioSource;
    public string soundPath = "";
    /// <summary>The clip's length cut to whole milliseconds; the end is recognised when the position reaches it.</summary>
    public float optimizedClipLength = -1f;
    public OnPlayStartFunction? onPlayStart;
    public OnPlayProgressFunction? onPlaying;
    public OnCompleteFunction? onComplete;
    public bool isPlaying;
    /// <summary>The start of the current play has been reported.</summary>
    public bool wasPlaying;
    /// <summary>Further plays after the current one; −1 repeats without end.</summary>
    public int repeatCount;
    /// <summary>The path names no file on the device, so the clip comes from the app's resources.</summary>
    public bool isInAppResources;
    public Loader? dataLoader;

    /// <summary>Whether the sound should be playing (false when paused, stopped or ended).</summary>
    public bool IsPlaying => isPlaying;
}
