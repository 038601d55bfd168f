/*
 * Walks the chunks of a RIFF WAVE file held in memory. The values of the format chunk are kept
 * until the first data chunk, which ToFloats converts and which ends the walk, so the format has
 * to come before the data. Other chunks are stepped over, and a file without usable data raises
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>Reads a RIFF WAVE file of PCM or float samples into a clip.</summary>
internal static class WavReader
{
    public static AudioClip Read(string name, byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAVE file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var offset = 12;
        while (offset + 8 <= span.Length)
        {
            var id = span.Slice(offset, 4);
            // Compared as unsigned and capped at the bytes left, so a truncated file, or a header
            // with an oversized length, still yields the data that is there, and the cast to int
            // cannot overflow.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(offset + 4, 4)), (uint)(span.Length - offset - 8));
            var body = span.Slice(offset + 8, size);
            // The fields below reach up to byte 15, so a shorter chunk is ignored.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible format names its real kind in its first sub-format bytes.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Both are still zero when no format chunk has been read.
                if (channels < 1 || rate < 1) throw new InvalidDataException("WAVE data before its format.");
                return AudioClip.FromSamples(name, ToFloats(body, format, bits), channels, rate);
            }
            // Chunks are aligned to even offsets: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            offset += 8 + size + (size & 1);
        }
        throw new InvalidDataException("WAVE file without data.");
    }

    private static float[] ToFloats(ReadOnlySpan<byte> body, int format, int bits)
    {
        switch (format, bits)
        {
            case (1, 8):
                {
                    var result = new float[body.Length];
                    // Eight-bit samples are unsigned with silence at 128: 0 becomes -1 and 255
                    // about 0.992.
                    for (var i = 0; i < result.Length; i++) result[i] = (body[i] - 128) / 128f;
                    return result;
                }
            case (1, 16):
                {
                    // The division drops an incomplete sample at the end.
                    var result = new float[body.Length / 2];
                    // Dividing by 32768 maps -32768 to exactly -1 and keeps 32767 just below 1.
                    for (var i = 0; i < result.Length; i++) result[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
                    return result;
                }
            case (1, 32):
                {
                    var result = new float[body.Length / 4];
                    for (var i = 0; i < result.Length; i++) result[i] = BinaryPrimitives.ReadInt32LittleEndian(body[(i * 4)..]) / 2147483648f;
                    return result;
                }
            case (3, 32):
                {
                    var result = new float[body.Length / 4];
                    // Float samples are taken unscaled and unclamped, so they may lie outside
                    // -1..1.
                    for (var i = 0; i < result.Length; i++) result[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
                    return result;
                }
            default:
                throw new InvalidDataException($"WAVE format {format} with {bits} bits is not supported.");
        }
    }
}
