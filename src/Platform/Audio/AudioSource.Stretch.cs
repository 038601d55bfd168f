namespace Platform.Audio;

// Playing faster or slower with the pitch kept: the decoded sound passes a time-stretch stage
// before it is brought to the mix's rate. The play position stays the file's own time.
public sealed partial class AudioSource
{
    public const float MinSpeed = 0.5f;
    public const float MaxSpeed = 3f;

    private TimeStretcher? _stretcher;
    private bool _stretchReady;
    private float[] _stretchA = [];
    private float[] _stretchB = [];
    private double _positionA;
    private double _positionB;
    private double _stretchFrac;
    private float _speed = 1f;

    /// <summary>
    /// How fast the sound plays, pitch kept: 1.5 plays one and a half seconds of the clip in a
    /// second. <see cref="time"/> stays the clip's own time. Clamped to 0.5–3; may change while playing.
    /// </summary>
    public float speed
    {
        get => _speed;
        set => _speed = Math.Clamp(float.IsFinite(value) ? value : 1f, MinSpeed, MaxSpeed);
    }

    /// <summary>Mixes through the time-stretch stage when the speed asks for it; false leaves the frames to the plain path.</summary>
    private bool MixStretched(Span<float> mix, int frames, int rate, AudioClip c)
    {
        if (_stretcher == null && _speed == 1f) return false;
        if (_speed == 1f && !_stretchReady)
        {
            _stretcher = null;
            return false;
        }
        if (_stretcher == null)
        {
            _stretcher = new TimeStretcher(_decoder!, c.channels, c.frequency);
            _stretchA = new float[c.channels];
            _stretchB = new float[c.channels];
            _stretchReady = false;
        }
        if (_seekPending || !_stretchReady)
        {
            _seekPending = false;
            if (_speed == 1f)
            {
                // Back at the plain pace: the plain path takes over from here.
                _stretcher = null;
                _seekPending = true;
                return false;
            }
            if (!StartStretch((long)_position)) { EndAtClipEnd(c); return true; }
        }
        _stretcher.Speed = _speed;
        var step = (double)c.frequency / rate;
        var gain = Math.Clamp(volume, 0f, 1f);
        var stereo = c.channels > 1;
        for (var i = 0; i < frames; i++)
        {
            var f = (float)_stretchFrac;
            var left = _stretchA[0] + (_stretchB[0] - _stretchA[0]) * f;
            var right = stereo ? _stretchA[1] + (_stretchB[1] - _stretchA[1]) * f : left;
            mix[i * 2] += left * gain;
            mix[i * 2 + 1] += right * gain;
            _stretchFrac += step;
            while (_stretchFrac >= 1)
            {
                _stretchFrac -= 1;
                (_stretchA, _stretchB) = (_stretchB, _stretchA);
                _positionA = _positionB;
                _positionB = _stretcher.Position;
                if (!_stretcher.Next(_stretchB)) { EndAtClipEnd(c); return true; }
            }
        }
        _position = Math.Min(c.samples, _positionA + (_positionB - _positionA) * _stretchFrac);
        // A speed back at 1 keeps the stage until the next jump, so the sound goes on without a seam.
        _stretchReady = true;
        return true;
    }

    private bool StartStretch(long sample)
    {
        var s = _stretcher!;
        try { s.Reset(sample); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException) { return false; }
        s.Speed = _speed;
        _positionA = s.Position;
        if (!s.Next(_stretchA)) return false;
        _positionB = s.Position;
        if (!s.Next(_stretchB)) return false;
        _stretchFrac = 0;
        _stretchReady = true;
        return true;
    }

    private void EndAtClipEnd(AudioClip c)
    {
        _playing = false;
        _position = c.samples;
        _stretchReady = false;
    }
}
