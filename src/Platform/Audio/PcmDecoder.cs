/*
 * Copies interleaved samples from memory, advancing one position that Seek also sets; Read returns
 * 0 at the end.
 */
namespace Platform.Audio;

/// <summary>Reads samples that are held as they are.</summary>
internal sealed class PcmDecoder(float[] samples, int channels) : AudioDecoder
{
    private long _position;

    public override int Read(Span<float> interleaved)
    {
        var count = (int)Math.Min(interleaved.Length, samples.Length - _position);
        if (count <= 0) return 0;
        samples.AsSpan((int)_position, count).CopyTo(interleaved);
        _position += count;
        return count;
    }

    /// <summary>
    /// Takes a per-channel index: sample 100 in stereo is array position 200.
    /// </summary>
    public override void Seek(long sample) => _position = Math.Clamp(sample * channels, 0, samples.Length);
}
