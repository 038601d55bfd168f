/*
 * Validates a four-byte MPEG audio header inside a larger byte array and then serves the bits
 * behind it to the decoder. TryRead has to succeed first: it fills the properties and keeps a
 * reference to the array rather than a copy. Reset derives the readable bit range from those
 * values, and ReadBits walks through it. One instance can be pointed at offset after offset; a
 * failed TryRead returns before it stores anything, so the previous frame's state stays.
 */
using NLayer;

namespace Platform.Audio;

/// <summary>One MPEG audio frame inside a file's bytes, as the decoder reads it: header fields and the bits after them.</summary>
internal sealed class Mp3Frame : IMpegFrame
{
    /// <summary>
    /// Kilobits per second: the row is the layer minus one, the column the header's bit rate index.
    /// Index 15 has no column because TryRead rejects it before the lookup.
    /// </summary>
    private static readonly int[,] BitRatesV1 =
    {
        { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448 },
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 },
        { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 },
    };
    private static readonly int[,] BitRatesV2 =
    {
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256 },
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },
    };
    /// <summary>
    /// The row is the version (1, 2, 2.5), the column the header's rate index; TryRead rejects
    /// index 3, which has no column.
    /// </summary>
    private static readonly int[,] SampleRates = { { 44100, 48000, 32000 }, { 22050, 24000, 16000 }, { 11025, 12000, 8000 } };

    private byte[] _data = [];
    private int _offset;
    /// <summary>
    /// Both bit positions count from the start of the array, not of the frame.
    /// </summary>
    private int _bitPosition;
    private int _endBit;

    public int SampleRate { get; private set; }
    public int SampleRateIndex { get; private set; }
    public int FrameLength { get; private set; }
    public int BitRate { get; private set; }
    public MpegVersion Version { get; private set; }
    public MpegLayer Layer { get; private set; }
    public MpegChannelMode ChannelMode { get; private set; }
    public int ChannelModeExtension { get; private set; }
    public int SampleCount { get; private set; }
    public int BitRateIndex { get; private set; }
    public bool IsCopyrighted { get; private set; }
    public bool HasCrc { get; private set; }
    public bool IsCorrupted => false;
    public int Channels => ChannelMode == MpegChannelMode.Mono ? 1 : 2;

    /// <summary>Reads the header at <paramref name="offset"/>; false when there is no valid frame header there.</summary>
    public bool TryRead(byte[] data, int offset)
    {
        // The length test comes first so that the four header bytes can be indexed. The sync
        // pattern is eleven set bits, hence the 0xE0 mask on the second byte.
        if (offset + 4 > data.Length || data[offset] != 0xFF || (data[offset + 1] & 0xE0) != 0xE0) return false;
        var b1 = data[offset + 1];
        var b2 = data[offset + 2];
        var b3 = data[offset + 3];
        var versionBits = (b1 >> 3) & 3;
        var layerBits = (b1 >> 1) & 3;
        var bitRateIndex = b2 >> 4;
        var rateIndex = (b2 >> 2) & 3;
        // These are the reserved values, plus bit rate index 0 (free format), which gives no rate
        // to compute a length from.
        if (versionBits == 1 || layerBits == 0 || bitRateIndex is 0 or 15 || rateIndex == 3) return false;
        var v = versionBits == 3 ? 0 : versionBits == 2 ? 1 : 2;
        var layer = 4 - layerBits;
        var kbps = v == 0 ? BitRatesV1[layer - 1, bitRateIndex] : BitRatesV2[layer - 1, bitRateIndex];
        var rate = SampleRates[v, rateIndex];
        var padding = (b2 >> 1) & 1;
        var bitRate = kbps * 1000;
        int length, samples;
        switch (layer)
        {
            case 1: length = (12 * bitRate / rate + padding) * 4; samples = 384; break;
            case 2: length = 144 * bitRate / rate + padding; samples = 1152; break;
            // Versions 2 and 2.5 carry half the samples in layer III, hence 72 instead of 144.
            // Version 1 at 128 kbit/s and 44100 Hz gives 144 * 128000 / 44100 = 417 bytes, or 418
            // with padding.
            default: length = (v == 0 ? 144 : 72) * bitRate / rate + padding; samples = v == 0 ? 1152 : 576; break;
        }
        if (length <= 4) return false;
        _data = data;
        _offset = offset;
        Version = v switch { 0 => MpegVersion.Version1, 1 => MpegVersion.Version2, _ => MpegVersion.Version25 };
        Layer = layer switch { 1 => MpegLayer.LayerI, 2 => MpegLayer.LayerII, _ => MpegLayer.LayerIII };
        BitRateIndex = bitRateIndex;
        BitRate = bitRate;
        SampleRateIndex = rateIndex;
        SampleRate = rate;
        FrameLength = length;
        SampleCount = samples;
        // The bit is inverted: zero means a two-byte checksum follows the header.
        HasCrc = (b1 & 1) == 0;
        ChannelMode = (b3 >> 6) switch
        {
            0 => MpegChannelMode.Stereo,
            1 => MpegChannelMode.JointStereo,
            2 => MpegChannelMode.DualChannel,
            _ => MpegChannelMode.Mono,
        };
        ChannelModeExtension = (b3 >> 4) & 3;
        IsCopyrighted = (b3 & 8) != 0;
        // Has to come after the assignments, since it uses the offset, FrameLength and HasCrc.
        Reset();
        return true;
    }

    /// <summary>
    /// Whether this is the encoder's information frame ("Xing", "Info" or "VBRI"), which carries
    /// no sound: the information sits right after the side information.
    /// </summary>
    public bool IsInfoFrame()
    {
        // The side information's size depends on version and channels. For version 1 the tag is
        // sought at byte 4 + 32 = 36 in stereo and 4 + 17 = 21 in mono, while VBRI is sought at 36
        // in either case.
        int side = Version == MpegVersion.Version1 ? (Channels == 1 ? 17 : 32) : (Channels == 1 ? 9 : 17);
        return Has(4 + side, "Xing"u8) || Has(4 + side, "Info"u8) || Has(36, "VBRI"u8);
    }

    /// <summary>How many bytes of sound data this frame borrows from the frames before it (layer III's main-data offset; 0 for layers I and II).</summary>
    public int MainDataBegin()
    {
        if (Layer != MpegLayer.LayerIII) return 0;
        var at = _offset + 4 + (HasCrc ? 2 : 0);
        if (at + 2 > _data.Length) return 0;
        // The offset is the first nine bits in version 1 and the first eight otherwise: bytes 0x12
        // 0x80 give 37 or 18.
        var bits = _data[at] << 8 | _data[at + 1];
        return Version == MpegVersion.Version1 ? bits >> 7 : bits >> 8;
    }

    /// <summary>How many bytes of sound data this frame carries after its side information, for itself and the frames after it.</summary>
    public int MainDataLength()
    {
        if (Layer != MpegLayer.LayerIII) return 0;
        var side = Version == MpegVersion.Version1 ? (Channels == 1 ? 17 : 32) : (Channels == 1 ? 9 : 17);
        // A 417-byte version 1 stereo frame without checksum leaves 417 - 4 - 32 = 381 bytes.
        return Math.Max(0, FrameLength - 4 - (HasCrc ? 2 : 0) - side);
    }

    /// <summary>
    /// Checks against the end of the array, so a tag that would run past it is a mismatch, not an
    /// exception.
    /// </summary>
    private bool Has(int at, ReadOnlySpan<byte> tag) =>
        _offset + at + tag.Length <= _data.Length && _data.AsSpan(_offset + at, tag.Length).SequenceEqual(tag);

    public void Reset()
    {
        // Reading starts behind the header and the optional checksum.
        _bitPosition = (_offset + 4 + (HasCrc ? 2 : 0)) * 8;
        // Capped at the array's end, so a last frame that is cut short runs out of bits instead of
        // indexing past the data.
        _endBit = Math.Min(_data.Length, _offset + FrameLength) * 8;
    }

    public int ReadBits(int bitCount)
    {
        if (bitCount < 1 || bitCount > 32) throw new ArgumentOutOfRangeException(nameof(bitCount));
        // Too few bits left returns -1 and leaves the position where it was.
        if (_bitPosition + bitCount > _endBit) return -1;
        var value = 0;
        for (var i = 0; i < bitCount; i++)
        {
            var p = _bitPosition++;
            // Bits come most significant first: position 35 is byte 4, shifted right by 4.
            value = (value << 1) | ((_data[p >> 3] >> (7 - (p & 7))) & 1);
        }
        return value;
    }
}
