namespace Platform.Audio;

/// <summary>Reads one clip's samples in order for one output, and jumps to a sample. Main thread.</summary>
internal abstract class AudioDecoder : IDisposable
{
    /// <summary>Fills <paramref name="interleaved"/> from the current sample on; the number of floats written, 0 at the end.</summary>
    public abstract int Read(Span<float> interleaved);

    /// <summary>Continues from sample <paramref name="sample"/> of one channel.</summary>
    public abstract void Seek(long sample);

    public virtual void Dispose()
    {
    }
}
