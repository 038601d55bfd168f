using Platform.Networking;
using Platform.UI;

namespace Platform.Imaging;

/// <summary>
/// Keeps the body like <see cref="DownloadHandlerBuffer"/> and decodes it as a JPEG or PNG into a
/// <see cref="Texture2D"/> on the background thread, so the main thread only uploads it. A body that
/// does not decode fails the request with an error text starting "Image decoding failed".
/// </summary>
public sealed class DownloadHandlerTexture : DownloadHandlerBuffer
{
    private Texture2D? _texture;

    /// <summary>The decoded texture once the request is done without error, otherwise null. Main thread.</summary>
    public Texture2D? texture => IsDisposed ? null : Volatile.Read(ref _texture);

    /// <inheritdoc/>
    protected internal override void Complete()
    {
        base.Complete();
        ImageData image;
        try
        {
            image = ImageDecoder.Decode(base.bytes!);
        }
        catch (ImageDecodeException e)
        {
            throw new InvalidDataException($"Image decoding failed: {e.Message}", e);
        }
        Volatile.Write(ref _texture, new Texture2D(image));
    }
}
