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
        // Tags at the end are no frames, whatever their text happens to look like.
        var end = EndOfFrames(data);
        int frequency = 0, channels = 0, samplesPerFrame = 0;
        while (p + 4 <= end)
        {
            if (!frame.TryRead(data, p)) { p++; continue; }
            var frameEnd = p + frame.FrameLength;
            // A frame counts when the next one follows it (or the frames end): a stray sync
            // pattern in a tag or in damaged data does not.
            var chained = frameEnd >= end - 4 || next.TryRead(data, frameEnd);
            if (offsets.Count == 0)
            {
                if (!chained) { p++; continue; }
                frequency = frame.SampleRate;
                channels = frame.Channels;
                samplesPerFrame = frame.SampleCount;
                if (frame.IsInfoFrame()) { p = frameEnd; continue; }
            }
            else if (frame.SampleRate != frequency || frame.SampleCount != samplesPerFrame || (!chained && frameEnd < end - 128))
            {
                p++;
                continue;
            }
            if (frameEnd > end) break;
            offsets.Add(p);
            p = frameEnd;
        }
        if (offsets.Count == 0)
            throw new InvalidDataException("The file holds no MPEG audio frames.");
        return new Mp3FrameTable(offsets.ToArray(), frequency, channels, samplesPerFrame);
    }

    /// <summary>Where the frames end: before an ID3v1 tag and an APE tag, if there are any.</summary>
    private static int EndOfFrames(byte[] d)
    {
        var end = d.Length;
        if (end >= 128 && d[end - 128] == 'T' && d[end - 127] == 'A' && d[end - 126] == 'G') end -= 128;
        // An APE tag ends in a 32-byte footer that gives the tag's size without its header.
        if (end >= 32 && d.AsSpan(end - 32, 8).SequenceEqual("APETAGEX"u8))
        {
            var size = d[end - 20] | d[end - 19] << 8 | d[end - 18] << 16 | d[end - 17] << 24;
            var hasHeader = (d[end - 9] & 0x80) != 0;
            var start = (long)end - size - (hasHeader ? 32 : 0);
            if (size >= 32 && start >= 0) end = (int)start;
        }
        return end;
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
