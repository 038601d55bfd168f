namespace Platform.Audio;

/// <summary>
/// Where each sound frame of an MP3 file starts, read from the frame headers alone. It gives the
/// length and lets playback jump to any frame without decoding what lies before it.
/// </summary>
internal sealed class Mp3FrameTable
{
    private Mp3FrameTable(int[] offsets, int frequency, int channels, int samplesPerFrame)
    {
        Offsets = offsets;
        Frequency = frequency;
        Channels = channels;
        SamplesPerFrame = samplesPerFrame;
    }

    public int[] Offsets { get; }
    public int Frequency { get; }
    public int Channels { get; }
    public int SamplesPerFrame { get; }
    public long Samples => (long)Offsets.Length * SamplesPerFrame;

    /// <exception cref="InvalidDataException">No run of MPEG audio frames.</exception>
    public static Mp3FrameTable Build(byte[] data)
    {
        var offsets = new List<int>();
        var frame = new Mp3Frame();
        var next = new Mp3Frame();
        var p = SkipTag(data);
        int frequency = 0, channels = 0, samplesPerFrame = 0;
        while (p + 4 <= data.Length)
        {
            if (!frame.TryRead(data, p)) { p++; continue; }
            var end = p + frame.FrameLength;
            // A frame counts when the next one follows it (or the file ends): a stray sync
            // pattern in a tag or in damaged data does not.
            var chained = end >= data.Length - 4 || next.TryRead(data, end);
            if (offsets.Count == 0)
            {
                if (!chained) { p++; continue; }
                frequency = frame.SampleRate;
                channels = frame.Channels;
                samplesPerFrame = frame.SampleCount;
                if (frame.IsInfoFrame()) { p = end; continue; }
            }
            else if (frame.SampleRate != frequency || frame.SampleCount != samplesPerFrame || (!chained && end < data.Length - 128))
            {
                p++;
                continue;
            }
            if (end > data.Length) break;
            offsets.Add(p);
            p = end;
        }
        if (offsets.Count == 0)
            throw new InvalidDataException("The file holds no MPEG audio frames.");
        return new Mp3FrameTable(offsets.ToArray(), frequency, channels, samplesPerFrame);
    }

    /// <summary>Where the frames begin: after an ID3v2 tag, if there is one.</summary>
    private static int SkipTag(byte[] d)
    {
        if (d.Length < 10 || d[0] != 'I' || d[1] != 'D' || d[2] != '3') return 0;
        var size = ((d[6] & 0x7F) << 21) | ((d[7] & 0x7F) << 14) | ((d[8] & 0x7F) << 7) | (d[9] & 0x7F);
        var footer = (d[5] & 0x10) != 0 ? 10 : 0;
        return Math.Min(d.Length, 10 + size + footer);
    }
}
