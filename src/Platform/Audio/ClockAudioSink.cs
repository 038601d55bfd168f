namespace Platform.Audio;

/// <summary>
/// A sink without a sound card: it takes exactly as much of the mix as the engine clock moved,
/// so play positions advance with stepped frames and tests need no wall clock. It keeps the
/// loudest sample it heard, to tell sound from silence, and counts its openings, standing in for
/// the sound card in the tests of when the device is open.
/// </summary>
public sealed class ClockAudioSink : IAudioSink
{
    private readonly float[] _buffer = new float[1024 * 2];
    private double _owed;

    public int SampleRate { get; } = 44100;

    public bool IsOpen { get; private set; }

    /// <summary>True; a test sets it false to stand in for a device without a clock.</summary>
    public bool HasClock { get; set; } = true;

    /// <summary>How often the sink was opened.</summary>
    public int OpenCount { get; private set; }

    /// <summary>Stereo frames taken so far, silence included.</summary>
    public long FramesPlayed { get; private set; }

    /// <summary>The largest absolute sample taken since the last <see cref="ResetPeak"/>.</summary>
    public float Peak { get; private set; }

    public void ResetPeak() => Peak = 0;

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        OpenCount++;
        _owed = 0;
    }

    public void Close() => IsOpen = false;

    public void Pump(AudioSystem audio, float deltaSeconds)
    {
        if (!IsOpen) return;
        _owed += deltaSeconds * SampleRate;
        var frames = (long)_owed;
        _owed -= frames;
        if (!audio.IsPlaying)
        {
            // Nothing sounds: the silence is counted as played without writing it.
            FramesPlayed += frames;
            return;
        }
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, _buffer.Length / 2);
            var span = _buffer.AsSpan(0, n * 2);
            audio.Mix(span, n, SampleRate);
            foreach (var s in span)
                if (MathF.Abs(s) > Peak) Peak = MathF.Abs(s);
            frames -= n;
            FramesPlayed += n;
        }
    }

    public void Dispose() => Close();
}
