using NLayer;

namespace Platform.Audio;

/// <summary>
/// Decodes an MP3 file frame by frame as it is read. A jump finds its frame in the frame table,
/// decodes a few frames before it so that the decoder has the data they lend it, and drops the
/// samples before the wanted one: nothing before that is decoded.
/// </summary>
internal sealed class Mp3Decoder : AudioDecoder
{
    // Layer III frames may borrow up to 511 bytes from the frames before them, and each frame's
    // sound overlaps the previous one: this much earlier data makes a jump sound as if played through.
    private const int LeadInBytes = 1024;

    private readonly byte[] _data;
    private readonly Mp3FrameTable _table;
    private readonly MpegFrameDecoder _decoder = new();
    private readonly Mp3Frame _frame = new();
    private readonly object? _layer3;
    private readonly float[] _frameSamples;
    private int _nextFrame;
    private int _pendingStart;
    private int _pendingCount;

    public Mp3Decoder(byte[] data) : this(data, Mp3FrameTable.Build(data)) { }

    public Mp3Decoder(byte[] data, Mp3FrameTable table)
    {
        _data = data;
        _table = table;
        _frameSamples = new float[table.SamplesPerFrame * 2];
        _layer3 = NLayerFixes.Layer3Of(_decoder);
    }

    public override int Read(Span<float> interleaved)
    {
        var written = 0;
        while (written < interleaved.Length)
        {
            if (_pendingCount == 0 && !DecodeNext()) break;
            var n = Math.Min(_pendingCount, interleaved.Length - written);
            _frameSamples.AsSpan(_pendingStart, n).CopyTo(interleaved[written..]);
            _pendingStart += n;
            _pendingCount -= n;
            written += n;
        }
        return written;
    }

    public override void Seek(long sample)
    {
        var spf = _table.SamplesPerFrame;
        var target = (int)Math.Clamp(sample / spf, 0, _table.Offsets.Length);
        var start = target;
        var lead = 0;
        while (start > 0 && (lead < LeadInBytes || target - start < 2))
        {
            start--;
            lead += _table.Offsets[start + 1] - _table.Offsets[start];
        }
        _decoder.Reset();
        _nextFrame = start;
        _pendingCount = 0;
        while (_nextFrame < target && DecodeNext()) { }
        _pendingCount = 0;
        if (!DecodeNext()) return;
        var skip = (int)Math.Min(_pendingCount, (sample - (long)target * spf) * _table.Channels);
        _pendingStart += skip;
        _pendingCount -= skip;
    }

    private bool DecodeNext()
    {
        while (_nextFrame < _table.Offsets.Length)
        {
            var offset = _table.Offsets[_nextFrame++];
            if (!_frame.TryRead(_data, offset)) continue;
            NLayerFixes.BeforeFrame(_layer3, _frame);
            int n;
            try
            {
                n = _decoder.DecodeFrame(_frame, _frameSamples, 0);
            }
            catch (Exception e) when (e is IndexOutOfRangeException or InvalidDataException or ArgumentOutOfRangeException)
            {
                // A damaged frame plays as silence, and the frames after it start afresh.
                _decoder.Reset();
                n = 0;
            }
            // Every frame counts for its full length, so positions keep to the frame table.
            var expected = _table.SamplesPerFrame * _table.Channels;
            if (n < expected) Array.Clear(_frameSamples, Math.Max(0, n), expected - Math.Max(0, n));
            _pendingStart = 0;
            _pendingCount = expected;
            return true;
        }
        return false;
    }
}
