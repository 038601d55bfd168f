using Platform.Hosting;
using Platform.Scheduling;

namespace Platform.Audio;

/// <summary>
/// The engine's mix: every enabled <see cref="AudioSource"/> adds its sound, and the sink takes
/// the sum once per frame, after the components' steps. The sink's device is open only while it
/// is of use: while sound plays, while the app expects a tap to play (<see cref="SoundExpected"/>),
/// and for <see cref="DeviceIdleSeconds"/> after that, so an idle app keeps no audio thread
/// running. A device without a clock, which costs a core while open, is kept open only while
/// sound plays and for those seconds after it. Main thread.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Seconds the device stays open after the last sound when none is expected.</summary>
    public const float DeviceIdleSeconds = 3f;

    private readonly List<AudioSource> _sources = new();
    private IAudioSink _sink = new ClockAudioSink();
    private bool _soundExpected;
    private DelayedCall? _closing;

    /// <summary>Where the mix goes; the clock sink until a host gives a sound card. The old sink is disposed.</summary>
    public IAudioSink Sink
    {
        get => _sink;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(_sink, value)) return;
            _sink.Dispose();
            _sink = value;
        }
    }

    /// <summary>
    /// Set while the app expects a tap to play soon (a book is open): the device is opened now and
    /// kept open, and the decoder is made ready in the background, so the first sound starts at
    /// once. Cleared, the device closes <see cref="DeviceIdleSeconds"/> after the last sound.
    /// </summary>
    public bool SoundExpected
    {
        get => _soundExpected;
        set
        {
            if (_soundExpected == value) return;
            _soundExpected = value;
            if (value) AudioWarmUp.Start();
            UpdateDevice();
        }
    }

    /// <summary>Whether any output plays: the window keeps drawing frames then, so the sound is fed.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in _sources)
                if (s.isPlaying) return true;
            return false;
        }
    }

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);

    /// <summary>Hands the frame's sound to the sink; while something plays, the next frame is asked for so the sink stays fed.</summary>
    internal void Tick(float deltaSeconds)
    {
        var playing = IsPlaying;
        UpdateDevice(playing);
        if (_sink.IsOpen) _sink.Pump(this, deltaSeconds);
        if (playing) Engine.RequestFrame();
    }

    /// <summary>Writes the next <paramref name="frames"/> stereo frames of the mix at <paramref name="rate"/> into <paramref name="interleaved"/>.</summary>
    public void Mix(Span<float> interleaved, int frames, int rate)
    {
        interleaved[..(frames * 2)].Clear();
        // Backwards: an output that ends may be removed by a listener later, never during the mix.
        for (var i = _sources.Count - 1; i >= 0; i--)
            _sources[i].MixInto(interleaved, frames, rate);
        for (var i = 0; i < frames * 2; i++)
            interleaved[i] = Math.Clamp(interleaved[i], -1f, 1f);
    }

    private void UpdateDevice() => UpdateDevice(IsPlaying);

    // Opened at once when sound is due, in the frame that mixes it; closed by a delayed call, which
    // also wakes a sleeping window for it.
    private void UpdateDevice(bool playing)
    {
        // A device without a clock is kept open only while it has something to play.
        if (playing || (_soundExpected && _sink.HasClock))
        {
            _closing?.Cancel();
            _closing = null;
            _sink.Open();
            return;
        }
        if (!_sink.IsOpen || _closing is { IsPending: true } || !Engine.HasCurrent) return;
        _closing = Engine.Current.Scheduler.Delay(CloseWhenIdle, DeviceIdleSeconds, realTime: true);
    }

    private void CloseWhenIdle()
    {
        _closing = null;
        if (!IsPlaying && !(_soundExpected && _sink.HasClock)) _sink.Close();
    }

    internal void Shutdown()
    {
        _sources.Clear();
        _soundExpected = false;
        _closing = null;
        _sink.Dispose();
        _sink = new ClockAudioSink();
    }
}
