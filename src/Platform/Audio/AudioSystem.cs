using Platform.Hosting;

namespace Platform.Audio;

/// <summary>
/// The engine's mix: every enabled <see cref="AudioSource"/> adds its sound, and the sink takes
/// the sum once per frame, after the components' steps. Main thread.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private IAudioSink _sink = new ClockAudioSink();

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

    /// <summary>Whether any output is there to mix at all; without one the mix is silence.</summary>
    internal bool HasOutputs => _sources.Count > 0;

    /// <summary>Hands the frame's sound to the sink; while something plays, the next frame is asked for so the sink stays fed.</summary>
    internal void Tick(float deltaSeconds)
    {
        _sink.Pump(this, deltaSeconds);
        if (IsPlaying) Engine.RequestFrame();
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

    internal void Shutdown()
    {
        _sources.Clear();
        _sink.Dispose();
        _sink = new ClockAudioSink();
    }
}
