namespace Platform.Imaging;

/// <summary>Encoded image bytes could not be decoded (broken, truncated, or not a JPEG/PNG).</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
    }
}
