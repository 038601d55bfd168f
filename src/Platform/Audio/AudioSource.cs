using Platform.Core;
using Platform.Hosting;

namespace Platform.Audio;

/// <summary>
/// An audio output: plays one clip into the engine's mix, with volume, pause and a play position
/// that can be read and set. The position advances as the sink takes the sound, so it follows
/// the engine clock on the headless host and the sound card in the window. When the clip has
/// played to its end the output stops by itself with its position at the end; playing it again
/// starts from the beginning. Main thread.
/// </summary>
public sealed partial class AudioSource : Component
{
    private AudioClip? _clip;
    private AudioDecoder? _decoder;
    private bool _playing;
    private bool _paused;
    // Position in samples of one channel of the clip; fractional, since the mix may run at another rate.
    private double _position;
    private bool _seekPending;
    private float[] _buffer = [];
    private int _bufferCount;
    private long _bufferStart;

    /// <summary>0 (silent) to 1 (as recorded).</summary>
    public float volume { get; set; } = 1f;

    /// <summary>0: a plain sound; 1: placed in the room. Kept for the callers that set it; the mix is plain.</summary>
    public float spatialBlend { get; set; }

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            CloseDecoder();
            _clip = value;
        }
    }

    /// <summary>Whether the output is playing (not paused, stopped or at its end).</summary>
    public bool isPlaying => _playing;

    /// <summary>The play position in seconds. Setting it jumps there (clamped to the clip).</summary>
    public float time
    {
        get => _clip is { frequency: > 0 } c ? (float)(_position / c.frequency) : 0f;
        set
        {
            if (_clip is not { frequency: > 0 } c) return;
            var sample = Math.Clamp((double)value * c.frequency, 0, c.samples);
            if (sample == _position) return;
            _position = sample;
            _seekPending = true;
        }
    }

    protected override void OnEnable() => Engine.Current.Audio.Add(this);

    protected override void OnDisable()
    {
        Engine.Current.Audio.Remove(this);
        _playing = false;
    }

    protected override void OnDestroy() => CloseDecoder();

    /// <summary>Starts the clip from the current position (where a pause left it; 0 after a stop or the end).</summary>
    public void Play()
    {
        if (_clip == null || _clip.IsReleased) return;
        if (_position >= _clip.samples)
        {
            _position = 0;
            _seekPending = true;
        }
        _playing = true;
        _paused = false;
    }

    /// <summary>Holds the sound where it is; <see cref="Play"/> or <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _paused = true;
    }

    public void UnPause()
    {
        if (_paused) Play();
    }

    /// <summary>Ends the sound and returns to the start.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        if (_position != 0) { _position = 0; _seekPending = true; }
    }

    /// <summary>Adds this output's next <paramref name="frames"/> stereo frames at <paramref name="rate"/> to <paramref name="mix"/>.</summary>
    internal void MixInto(Span<float> mix, int frames, int rate)
    {
        var c = _clip;
        if (!_playing || c == null) return;
        if (c.IsReleased) { _playing = false; return; }
        if (_decoder == null)
        {
            AudioWarmUp.WaitIfRunning();
            try { _decoder = c.OpenDecoder(); }
            catch (Exception e) when (e is InvalidDataException or IOException) { _decoder = null; }
            if (_decoder == null) { _playing = false; return; }
            _seekPending = true;
        }
        if (MixStretched(mix, frames, rate, c)) return;
        var step = (double)c.frequency / rate;
        var gain = Math.Clamp(volume, 0f, 1f);
        var channels = c.channels;
        for (var i = 0; i < frames; i++)
        {
            var index = (long)_position;
            if (!EnsureBuffered(index, channels))
            {
                // The sound is over before the clip's stated length (a short last frame, a damaged one).
                _playing = false;
                _position = c.samples;
                return;
            }
            var hasNext = EnsureBuffered(index + 1, channels);
            var frac = (float)(_position - index);
            float left, right;
            var a = (int)(index - _bufferStart) * channels;
            var b = hasNext ? a + channels : a;
            if (channels == 1)
            {
                left = right = _buffer[a] + (_buffer[b] - _buffer[a]) * frac;
            }
            else
            {
                left = _buffer[a] + (_buffer[b] - _buffer[a]) * frac;
                right = _buffer[a + 1] + (_buffer[b + 1] - _buffer[a + 1]) * frac;
            }
            mix[i * 2] += left * gain;
            mix[i * 2 + 1] += right * gain;
            _position += step;
        }
        if (_position >= c.samples)
        {
            // At its end the output stops by itself; its position stays there until it plays again.
            _playing = false;
            _position = c.samples;
        }
    }

    /// <summary>Whether sample <paramref name="index"/> is in the buffer, decoding on as needed.</summary>
    private bool EnsureBuffered(long index, int channels)
    {
        var decoder = _decoder!;
        if (_seekPending || index < _bufferStart)
        {
            _seekPending = false;
            try { decoder.Seek(index); }
            catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException) { return false; }
            _bufferStart = index;
            _bufferCount = 0;
        }
        while (index >= _bufferStart + _bufferCount)
        {
            // Keep the last sample: the next one is drawn between it and the first new one.
            var keep = _bufferCount > 0 ? 1 : 0;
            if (_buffer.Length == 0) _buffer = new float[4096 * channels];
            if (keep == 1)
                _buffer.AsSpan((_bufferCount - 1) * channels, channels).CopyTo(_buffer);
            _bufferStart += _bufferCount - keep;
            _bufferCount = keep;
            int read;
            try { read = decoder.Read(_buffer.AsSpan(keep * channels)); }
            // A damaged frame ends the sound where it is, as the end of the file would.
            catch (Exception e) when (e is InvalidDataException or IOException or IndexOutOfRangeException or ArgumentException) { read = 0; }
            var frames = read / channels;
            if (frames == 0) return false;
            _bufferCount += frames;
        }
        return true;
    }

    private void CloseDecoder()
    {
        _stretcher = null;
        _decoder?.Dispose();
        _decoder = null;
        _bufferCount = 0;
        _bufferStart = 0;
        _position = 0;
        _seekPending = false;
    }
}
