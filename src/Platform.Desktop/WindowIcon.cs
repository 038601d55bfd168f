using Platform.Imaging;
using Platform.Logging;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Gives the open window the product's icon (its logo) in the title bar, task bar and window switcher.</summary>
internal static class WindowIcon
{
    /// <summary>Sets <paramref name="encoded"/> (PNG or JPEG) as the window's icon; a picture that does not decode leaves the system's default. Main thread, window open.</summary>
    public static unsafe bool Apply(byte[] encoded)
    {
        if (!ImageDecoder.TryDecode(encoded, out var decoded) || decoded is null)
        {
            Log.Warning("The window icon is not a PNG or JPEG picture; the window keeps the system's icon.");
            return false;
        }
        fixed (byte* pixels = decoded.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = decoded.Width,
                Height = decoded.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The window library copies the pixels; the managed array may go after the call.
            Raylib.SetWindowIcon(image);
        }
        return true;
    }
}
