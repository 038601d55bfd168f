using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ContentServer.Tests;

/// <summary>
/// Small files whose bytes are what their names say, as a device checks them: MP3 (a frame header,
/// optionally behind an ID3 title), JPEG (a real picture padded to the wanted length), PNG of
/// any size, and a WAV for the file that only pretends to be an MP3.
/// </summary>
public static class Media
{
    /// <summary>An MPEG audio frame header followed by reproducible bytes, <paramref name="length"/> in all.</summary>
    public static byte[] Mp3(int seed, int length, string? title = null)
    {
        byte[] tag = title is null ? [] : Id3Title(title);
        byte[] bytes = TestLibrary.Bytes(seed, length);
        tag.CopyTo(bytes, 0);
        bytes[tag.Length] = 0xFF;
        bytes[tag.Length + 1] = 0xFB;
        bytes[tag.Length + 2] = 0x90;
        bytes[tag.Length + 3] = 0x64;
        return bytes;
    }

    /// <summary>
    /// A real picture of <paramref name="width"/> × <paramref name="height"/> px that decodes, padded with a
    /// comment of reproducible bytes to <paramref name="length"/> (a few hundred bytes at least).
    /// </summary>
    public static byte[] Jpeg(int seed, int length, int width = 16, int height = 16)
    {
        // One colour: it compresses to a few hundred bytes whatever the size.
        var pixels = new byte[width * height * 3];
        Array.Fill(pixels, (byte)(seed * 37));
        using var encoded = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, encoded, 50);
        byte[] picture = encoded.ToArray();
        int padding = length - picture.Length - 4;
        if (padding < 0)
            throw new ArgumentOutOfRangeException(nameof(length), $"the picture alone takes {picture.Length} bytes");
        var result = new List<byte>(length) { 0xFF, 0xD8 };
        // Comment segments hold at most 65533 bytes each; one is enough here.
        result.AddRange([0xFF, 0xFE, (byte)((padding + 2) >> 8), (byte)(padding + 2)]);
        result.AddRange(TestLibrary.Bytes(seed, padding));
        result.AddRange(picture.AsSpan(2).ToArray());
        return [.. result];
    }

    /// <summary>A cover: a picture of the shelf's 2:3.</summary>
    public static byte[] Cover(int seed, int length) => Jpeg(seed, length, 16, 24);

    /// <summary>A grey PNG of the given size.</summary>
    public static byte[] Png(int width, int height)
    {
        var raw = new byte[(width + 1) * height];
        for (int i = 0; i < raw.Length; i++)
            raw[i] = i % (width + 1) == 0 ? (byte)0 : (byte)128;
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth; colour type 0 = grey
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A WAV file's bytes.</summary>
    public static byte[] Wav(int length)
    {
        byte[] bytes = new byte[length];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        return bytes;
    }

    /// <summary>An ID3v2.3 tag with one title frame in ISO-8859-1 or, with other letters, UTF-16.</summary>
    public static byte[] Id3Title(string title)
    {
        bool latin = title.All(c => c < 256);
        byte[] text = latin ? Encoding.Latin1.GetBytes(title) : [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(title)];
        var frame = new List<byte>();
        frame.AddRange("TIT2"u8.ToArray());
        int size = text.Length + 1;
        frame.AddRange([(byte)(size >> 24), (byte)(size >> 16), (byte)(size >> 8), (byte)size, 0, 0, latin ? (byte)0 : (byte)1]);
        frame.AddRange(text);
        int tagSize = frame.Count;
        return [(byte)'I', (byte)'D', (byte)'3', 3, 0, 0,
            (byte)((tagSize >> 21) & 0x7F), (byte)((tagSize >> 14) & 0x7F), (byte)((tagSize >> 7) & 0x7F), (byte)(tagSize & 0x7F), .. frame];
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        png.Write(head);
        png.Write(data);
        byte[] forCrc = [.. head.AsSpan(4), .. data];
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(forCrc));
        png.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
