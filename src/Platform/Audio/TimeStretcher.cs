using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// Plays a decoder's sound faster or slower with its pitch kept (waveform-similarity overlap-add):
/// frames of about 25 ms are taken from the sound at the speed's pace and laid over each other
/// at a fixed pace, each one moved by up to 8 ms to where it best continues the one before, so
/// that voices keep their pitch and no seam clicks. It works block by block as the sound plays,
/// reading the decoder only forwards; a jump is a <see cref="Reset"/>. The speed may change
/// between blocks without a seam. Main thread (the mix).
/// </summary>
internal sealed class TimeStretcher
{
    private readonly AudioDecoder _decoder;
    private readonly int _channels;
    private readonly int _frame;
    private readonly int _hop;
    private readonly int _tolerance;
    private readonly int _coarseStep;
    private readonly float[] _window;
    private readonly float[] _accumulator;
    private readonly float[] _block;
    private readonly float[] _readBuffer;
    // Decoded sound from _inStart on: interleaved, and as one mono channel for the search.
    private float[] _input = [];
    private float[] _mono = [];
    private long _inStart;
    private int _inCount;
    private bool _inEnded;
    private double _nominal;
    private long _previous;
    private bool _flushed;
    private int _blockRead;
    private int _blockCount;
    private double _blockNominal;
    private double _blockSpeed = 1;

    public TimeStretcher(AudioDecoder decoder, int channels, int frequency)
    {
        _decoder = decoder;
        _channels = channels;
        _hop = Math.Max(16, (int)(frequency * 0.0125));
        _frame = _hop * 2;
        _tolerance = Math.Max(4, (int)(frequency * 0.008));
        // The search first looks at every few candidates, then around the best one.
        _coarseStep = Math.Max(1, frequency / 11025);
        _window = new float[_frame];
        // A periodic Hann window: two of them half a frame apart add up to exactly 1.
        for (var n = 0; n < _frame; n++) _window[n] = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * n / _frame);
        _accumulator = new float[_frame * channels];
        _block = new float[_hop * channels];
        _readBuffer = new float[_hop * 4 * channels];
    }

    /// <summary>Sound time per time heard: 1.5 plays one and a half seconds of the file in a second.</summary>
    public double Speed { get; set; } = 1;

    /// <summary>Whether the sound is over: every sample up to its end has been handed out.</summary>
    public bool Finished => _flushed && _blockRead >= _blockCount;

    /// <summary>Where in the sound (in samples of one channel) the sample <see cref="Next"/> hands out next belongs.</summary>
    public double Position => _blockRead < _blockCount ? _blockNominal + _blockRead * _blockSpeed : _nominal;

    /// <summary>Starts over at <paramref name="sample"/> of the sound.</summary>
    public void Reset(long sample)
    {
        _decoder.Seek(sample);
        _inStart = sample;
        _inCount = 0;
        _inEnded = false;
        _nominal = sample;
        _previous = -1;
        _flushed = false;
        _blockRead = _blockCount = 0;
        Array.Clear(_accumulator);
    }

    /// <summary>Writes the next frame (one sample per channel) into <paramref name="frame"/>; false once the sound is over.</summary>
    public bool Next(Span<float> frame)
    {
        if (_blockRead >= _blockCount && !ProduceBlock()) return false;
        _block.AsSpan(_blockRead * _channels, _channels).CopyTo(frame);
        _blockRead++;
        return true;
    }

    private bool ProduceBlock()
    {
        if (_flushed) return false;
        var nominal = (long)Math.Round(_nominal);
        Fill(Math.Max(nominal + _tolerance, _previous + _hop) + _frame);
        var end = _inStart + _inCount;
        _blockNominal = _nominal;
        _blockSpeed = Speed;
        if (_inEnded && nominal >= end)
        {
            // The last frame's tail is still in the accumulator: it is the sound's last block.
            _flushed = true;
            EmitBlock();
            return _blockCount > 0;
        }
        var position = _previous < 0 ? nominal : BestMatch(_previous + _hop, nominal, end);
        var frames = _frame * _channels;
        var at = (int)(position - _inStart) * _channels;
        var available = Math.Max(0, Math.Min(frames, _inCount * _channels - at));
        for (var i = 0; i < available; i++)
            _accumulator[i] += _window[i / _channels] * _input[at + i];
        EmitBlock();
        _previous = position;
        _nominal += _hop * Speed;
        Discard(Math.Min(_previous + _hop, (long)_nominal - _tolerance));
        return true;
    }

    /// <summary>Hands out the accumulator's first half, which no later frame touches, and moves the rest up.</summary>
    private void EmitBlock()
    {
        var half = _hop * _channels;
        _accumulator.AsSpan(0, half).CopyTo(_block);
        _accumulator.AsSpan(half).CopyTo(_accumulator);
        _accumulator.AsSpan(half).Clear();
        _blockRead = 0;
        _blockCount = _hop;
    }

    /// <summary>The start near <paramref name="nominal"/> whose frame is most like the one that would follow the last frame.</summary>
    private long BestMatch(long natural, long nominal, long end)
    {
        var low = Math.Max(_inStart, nominal - _tolerance);
        var high = Math.Min(nominal + _tolerance, end - _frame);
        if (high < low || natural + _frame > end) return Math.Clamp(nominal, _inStart, Math.Max(_inStart, end - 1));
        var reference = _mono.AsSpan((int)(natural - _inStart), _frame);
        var best = Search(reference, low, high, _coarseStep, nominal);
        return _coarseStep == 1 ? best : Search(reference, Math.Max(low, best - _coarseStep + 1), Math.Min(high, best + _coarseStep - 1), 1, best);
    }

    private long Search(ReadOnlySpan<float> reference, long low, long high, int step, long fallback)
    {
        var best = fallback;
        var bestScore = double.NegativeInfinity;
        for (var c = low; c <= high; c += step)
        {
            var candidate = _mono.AsSpan((int)(c - _inStart), _frame);
            var (dot, energy) = DotAndEnergy(reference, candidate);
            var score = dot / Math.Sqrt(energy + 1e-9);
            if (score > bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private static (double Dot, double Energy) DotAndEnergy(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var width = Vector<float>.Count;
        var dot = Vector<float>.Zero;
        var energy = Vector<float>.Zero;
        var i = 0;
        for (; i <= a.Length - width; i += width)
        {
            var va = new Vector<float>(a[i..]);
            var vb = new Vector<float>(b[i..]);
            dot += va * vb;
            energy += vb * vb;
        }
        double d = Vector.Sum(dot), e = Vector.Sum(energy);
        for (; i < a.Length; i++)
        {
            d += a[i] * b[i];
            e += b[i] * b[i];
        }
        return (d, e);
    }

    /// <summary>Decodes on until the sound is on hand up to sample <paramref name="until"/> or over.</summary>
    private void Fill(long until)
    {
        while (!_inEnded && _inStart + _inCount < until)
        {
            int read;
            try { read = _decoder.Read(_readBuffer); }
            // A damaged frame ends the sound where it is, as the end of the file would.
            catch (Exception e) when (e is InvalidDataException or IOException or IndexOutOfRangeException or ArgumentException) { read = 0; }
            var frames = read / _channels;
            if (frames == 0) { _inEnded = true; break; }
            Grow(_inCount + frames);
            _readBuffer.AsSpan(0, frames * _channels).CopyTo(_input.AsSpan(_inCount * _channels));
            for (var f = 0; f < frames; f++)
            {
                var sum = 0f;
                for (var ch = 0; ch < _channels; ch++) sum += _readBuffer[f * _channels + ch];
                _mono[_inCount + f] = sum / _channels;
            }
            _inCount += frames;
        }
    }

    private void Grow(int frames)
    {
        if (_mono.Length >= frames) return;
        var size = Math.Max(frames, Math.Max(_mono.Length * 2, _frame * 4));
        Array.Resize(ref _mono, size);
        Array.Resize(ref _input, size * _channels);
    }

    /// <summary>Drops the sound before <paramref name="sample"/>: no later frame reaches back there.</summary>
    private void Discard(long sample)
    {
        var drop = (int)Math.Clamp(sample - _inStart, 0, _inCount);
        if (drop == 0) return;
        _input.AsSpan(drop * _channels, (_inCount - drop) * _channels).CopyTo(_input);
        _mono.AsSpan(drop, _inCount - drop).CopyTo(_mono);
        _inCount -= drop;
        _inStart += drop;
    }
}
