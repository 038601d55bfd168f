using StbImageSharp;

namespace Platform.Imaging;

/// <summary>
/// Decodes JPEG and PNG bytes into RGBA8 <see cref="ImageData"/> in managed code, without any
/// window or graphics device. Thread-safe: decode large pictures off the main thread.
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
        return new ImageData(result.Width, result.Height, result.Data);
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
