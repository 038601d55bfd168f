using System.Buffers.Binary;

namespace Platform.Assets;

/// <summary>
/// The size a JPEG or PNG states in its header, read before any pixel is unpacked, so that a
/// picture claiming more pixels than may be held is refused before it is decoded. Any thread.
/// </summary>
public static class PictureHeader
{
    /// <summary>Width and height from the header, or none when the bytes state no size a decoder would accept.</summary>
    public static (int Width, int Height)? ReadSize(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // A PNG states its size in the first chunk; read it directly, as the decoder's own probe
        // gives up on sizes it would refuse anyway and so cannot tell how large the picture claims to be.
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length >= 24 && data.AsSpan(0, 8).SequenceEqual(png) && data.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            var width = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16));
            var height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20));
            return width > 0 && height > 0 ? (width, height) : null;
        }
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            return StbImageSharp.ImageInfo.FromStream(stream) is { } info ? (info.Width, info.Height) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Width × height from the header, or none.</summary>
    public static long? ReadPixelCount(byte[] data) => ReadSize(data) is { } size ? (long)size.Width * size.Height : null;
}
