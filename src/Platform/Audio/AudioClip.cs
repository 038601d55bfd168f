namespace Platform.Audio;

/// <summary>
/// A piece of sound that outputs can play: a streamed MP3 kept in its encoded form and decoded as
/// it plays, or samples held as they are (short clips from the app's resources). Every output
/// that plays a clip reads it with its own decoder. Main thread, once created.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<AudioDecoder>? _openDecoder;
    private bool _released;

    private AudioClip(string name, int frequency, int channels, long samples, Func<AudioDecoder> openDecoder)
    {
        this.name = name;
        this.frequency = frequency;
        this.channels = channels;
        this.samples = samples;
        _openDecoder = openDecoder;
    }

    /// <summary>The name the clip is found by; the sound's path for the app's clips.</summary>
    public string name;

    /// <summary>Samples per second of one channel.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Length in samples of one channel.</summary>
    public long samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)((double)samples / frequency) : 0f;

    /// <summary>Whether every byte of the clip is on hand, so that it plays to its end without waiting.</summary>
    public bool isFullyLoaded => !_released;

    /// <summary>Whether <see cref="Release"/> has run; a released clip plays nothing.</summary>
    public bool IsReleased => _released;

    /// <summary>
    /// A clip over a whole MP3 file. Only the frame headers are read here (for the length and for
    /// seeking later); the sound is decoded as it plays. Any thread.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes hold no MPEG audio.</exception>
    public static AudioClip FromMp3(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var table = Mp3FrameTable.Build(data);
        return new AudioClip(name, table.Frequency, table.Channels, table.Samples, () => new Mp3Decoder(data, table));
    }

    /// <summary>A clip over interleaved samples from −1 to 1, which it keeps.</summary>
    public static AudioClip FromSamples(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        return new AudioClip(name, frequency, channels, interleaved.Length / channels,
            () => new PcmDecoder(interleaved, channels));
    }

    /// <summary>Drops the clip's data; outputs still holding it fall silent. Main thread.</summary>
    public void Release() => _released = true;

    /// <summary>A decoder of its own for one output; none once released.</summary>
    internal AudioDecoder? OpenDecoder() => _released ? null : _openDecoder?.Invoke();

    public override string ToString() => $"{name} ({length:0.00} s, {frequency} Hz, {channels} ch)";
}
