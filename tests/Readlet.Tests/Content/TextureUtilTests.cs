/*
 * Checks that TextureUtil turns encoded or raw bytes into textures and cuts sprites from them. The
 * tests work in memory, with a tiny embedded picture as input.
 */
using LUMO.Utils;
using Platform.Imaging;

namespace Readlet.Tests.Content;

public class TextureUtilTests
{
    // A 2 × 1 PNG, both pixels red at half opacity.
    private static readonly byte[] HalfRedPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAAEUlEQVQI12P8z8BQz8DAwAAACoUBgAf2z7MAAAAASUVORK5CYII=");

    [Theory]
    [InlineData(TextureFormat.RGBA32, 128)]
    [InlineData(TextureFormat.RGB24, 255)]
    public void A_picture_decodes_into_a_texture_of_the_asked_format(TextureFormat format, int expectedAlpha)
    {
        var texture = TextureUtil.GetTexture2DFromBytes(HalfRedPng, format, false);

        Assert.NotNull(texture);
        Assert.Equal((2, 1), (texture.width, texture.height));
        // Reads the right-hand pixel, the last one of the single row.
        var (r, g, b, a) = texture.pixels.GetPixel(1, 0);
        Assert.Equal((255, 0, 0), (r, g, b));
        // Half of 255 is 127.5, so 127 and 128 both pass. RGB24 stores no alpha, and its pixels
        // read as opaque.
        Assert.InRange(a, expectedAlpha - 1, expectedAlpha);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })]
    public void Bytes_that_are_no_picture_give_no_texture(byte[]? bytes)
    {
        Assert.Null(TextureUtil.GetTexture2DFromBytes(bytes));
    }

    [Fact]
    public void A_sprite_covers_the_given_rectangle_from_the_origin_with_a_centred_pivot()
    {
        var texture = new Texture2D(8, 4);

        // The width of 6 is smaller than the texture's 8, which shows that the rectangle follows
        // the arguments.
        var sprite = TextureUtil.GetSpriteFromTexture(texture, 6, 4, 100);

        Assert.Equal("TextureAsSprite", sprite.name);
        Assert.Equal(new System.Drawing.RectangleF(0, 0, 6, 4), sprite.rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Equal(100, sprite.pixelsPerUnit);
        // At four bytes a pixel, 16 bytes fit a 2 × 2 square; the 12 bytes below make three
        // pixels, which fill no square.
        Assert.Equal(2, TextureUtil.GetTexture2DFromRawBytes(new byte[16]).width);
        Assert.Throws<ArgumentException>(() => TextureUtil.GetTexture2DFromRawBytes(new byte[12]));
    }
}
