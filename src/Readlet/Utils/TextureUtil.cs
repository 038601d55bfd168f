using System.Drawing;
using System.Numerics;
using Platform.Imaging;

namespace LUMO.Utils;

/// <summary>Turns picture files into textures and textures into drawable images. Decoding may run on any thread.</summary>
public static class TextureUtil
{
    /// <summary>Name of every image made by <see cref="GetSpriteFromTexture"/>.</summary>
    public const string SpriteName = "TextureAsSprite";

    /// <summary>
    /// A new texture holding the decoded JPEG or PNG <paramref name="bytes"/>, or null when they are not a
    /// picture. <paramref name="mipMap"/> is accepted for the callers' sake: the engine draws without mip levels.
    /// </summary>
    public static Texture2D? GetTexture2DFromBytes(byte[]? bytes, TextureFormat textureFormat, bool mipMap)
    {
        _ = mipMap;
        if (bytes == null || !ImageDecoder.TryDecode(bytes, out var image))
        {
            return null;
        }
        if (textureFormat == TextureFormat.RGB24)
        {
            var pixels = image!.Pixels;
            for (var alpha = 3; alpha < pixels.Length; alpha += 4)
            {
                pixels[alpha] = byte.MaxValue;
            }
        }
        return new Texture2D(image!);
    }

    /// <summary>The same with RGBA pixels and without mip levels.</summary>
    public static Texture2D? GetTexture2DFromBytes(byte[]? bytes) => GetTexture2DFromBytes(bytes, TextureFormat.RGBA32, false);

    /// <summary>A square texture filled with raw RGBA8 pixels, top row first.</summary>
    /// <exception cref="ArgumentException">The bytes are not the pixels of a square RGBA8 picture.</exception>
    public static Texture2D GetTexture2DFromRawBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var side = (int)Math.Round(Math.Sqrt(bytes.Length / 4.0));
        if (side == 0 || side * side * 4 != bytes.Length)
        {
            throw new ArgumentException($"{bytes.Length} bytes are not the RGBA8 pixels of a square picture.", nameof(bytes));
        }
        return new Texture2D(new ImageData(side, side, bytes));
    }

    /// <summary>An image of the rectangle (0, 0, <paramref name="width"/>, <paramref name="height"/>) of the texture, pivot in its centre.</summary>
    /// <exception cref="ArgumentException">The rectangle is empty or larger than the texture.</exception>
    public static Sprite GetSpriteFromTexture(Texture2D texture, int width, int height, float newPixelsPerUnit)
    {
        var sprite = Sprite.Create(texture, new RectangleF(0, 0, width, height), new Vector2(0.5f, 0.5f), newPixelsPerUnit);
        sprite.name = SpriteName;
        return sprite;
    }
}
