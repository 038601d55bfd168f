using NLayer;

namespace Platform.Audio;

/// <summary>
/// Decodes an MP3 file frame by frame as it is read. A jump finds its frame in the frame table,
/// decodes the frames before it that the decoder needs to give the very samples a straight decode
/// gives, and drops the samples before the wanted one.
/// </summary>
internal sealed class Mp3Decoder : AudioDecoder
{
    private readonly byte[] _data;
    private readonly Mp3FrameTable _table;
    private readonly MpegFrameDecoder _decoder = new();
    private readonly Mp3Frame _frame = new();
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
        var start = LeadInStart(target);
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

    /// <summary>
    /// The frame to start decoding at so that <paramref name="target"/> sounds exactly as it does
    /// in a straight decode. Each frame's sound overlaps the one before, and the filter bank
    /// remembers 512 samples: the granules just before the target must be decoded in full, from
    /// all the data they borrow from earlier frames. After a reset the decoder decodes a frame that
    /// borrows nothing, or a frame that borrows no more than the one fed before it holds; from
    /// there on every frame has its data.
    /// </summary>
    private int LeadInStart(int target)
    {
        // Two granules before the target: one frame of MPEG-1, two of MPEG-2 and 2.5.
        var first = Math.Max(0, target - (_table.SamplesPerFrame == 1152 ? 1 : 2));
        var frame = new Mp3Frame();
        var next = new Mp3Frame();
        for (var s = first; s > 0; s--)
        {
            if (!frame.TryRead(_data, _table.Offsets[s]) || frame.MainDataBegin() == 0) return s;
            if (s < first && next.TryRead(_data, _table.Offsets[s + 1]) && next.MainDataBegin() <= frame.MainDataLength()) return s;
        }
        return 0;
    }

    private bool DecodeNext()
    {
        while (_nextFrame < _table.Offsets.Length)
        {
            var offset = _table.Offsets[_nextFrame++];
            if (!_frame.TryRead(_data, offset)) continue;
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
