namespace Platform.Audio;

/// <summary>
/// A sink without a sound card: it takes exactly as much of the mix as the engine clock moved,
/// so play positions advance with stepped frames and tests need no wall clock. It keeps the
/// loudest sample it heard, to tell sound from silence.
/// </summary>
public sealed class ClockAudioSink : IAudioSink
{
    private readonly float[] _buffer = new float[1024 * 2];
    private double _owed;

    public int SampleRate { get; } = 44100;

    /// <summary>Stereo frames taken so far.</summary>
    public long FramesPlayed { get; private set; }

    /// <summary>The largest absolute sample taken since the last <see cref="ResetPeak"/>.</summary>
    public float Peak { get; private set; }

    public void ResetPeak() => Peak = 0;

    public void Pump(AudioSystem audio, float deltaSeconds)
    {
        _owed += deltaSeconds * SampleRate;
        var frames = (long)_owed;
        _owed -= frames;
        if (!audio.HasOutputs)
        {
            // Nothing to mix: the silence is counted as played without writing it.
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

    public void Dispose()
    {
    }
}
