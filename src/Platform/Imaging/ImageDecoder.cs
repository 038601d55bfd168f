using StbImageSharp;

namespace Platform.Imaging;

/// <summary>
/// Decodes JPEG and PNG bytes into RGBA8 <see cref="ImageData"/> in managed code, without any
/// window or graphics device. Thread-safe: decode large pictures off the main thread. A JPEG
/// comes out the way up its EXIF orientation says, as a phone's photograph is meant to be seen.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Decodes <paramref name="encoded"/>; grey, RGB and palette images are expanded to RGBA.</summary>
    /// <exception cref="ImageDecodeException">The bytes are not a decodable JPEG or PNG.</exception>
    public static ImageData Decode(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        if (encoded.Length == 0)
            throw new ImageDecodeException("The image data is empty.");
        if (!CanDecode(encoded, out var reason))
            throw new ImageDecodeException(reason);
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports broken data with plain exceptions (and index errors on truncation).
            throw new ImageDecodeException($"The image data could not be decoded: {e.Message}", e);
        }
        if (result?.Data == null || result.Width <= 0 || result.Height <= 0)
            throw new ImageDecodeException("The image data could not be decoded.");
        var image = new ImageData(result.Width, result.Height, result.Data);
        return JpegHeader.IsJpeg(encoded) ? JpegHeader.Orient(image, JpegHeader.Orientation(encoded)) : image;
    }

    /// <summary>
    /// Whether <see cref="Decode"/> can read these bytes, judged from their headers alone (cheap:
    /// no picture data is decoded). Refuses what is not a JPEG or PNG, and JPEGs the decoder does
    /// not read: arithmetic-coded, lossless, hierarchical, not 8-bit. Pass the whole file, or at
    /// least all of it up to the JPEG's frame header, which comes after its EXIF and colour profile
    /// segments: a head that ends before it is refused. Broken picture data past the headers is
    /// only found by decoding.
    /// </summary>
    public static bool CanDecode(ReadOnlySpan<byte> head) => CanDecode(head, out _);

    /// <summary>Like <see cref="CanDecode(ReadOnlySpan{byte})"/>, with the reason for a refusal (English, for logs).</summary>
    public static bool CanDecode(ReadOnlySpan<byte> head, out string reason)
    {
        string? why;
        if (JpegHeader.IsJpeg(head)) why = JpegHeader.Unsupported(head);
        else if (PngHeader.IsPng(head)) why = PngHeader.Unsupported(head);
        else why = head.IsEmpty ? "The image data is empty." : "The data is neither a JPEG nor a PNG.";
        reason = why ?? "";
        return why == null;
    }

    /// <summary>Like <see cref="Decode"/>, answering false instead of throwing for broken data.</summary>
    public static bool TryDecode(byte[] encoded, out ImageData? image)
    {
        try
        {
            image = Decode(encoded);
            return true;
        }
        catch (ImageDecodeException)
        {
            image = null;
            return false;
        }
    }
}
