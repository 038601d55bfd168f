/*
 * Decodes small PNG and JPEG files and checks size, pixels, row order and the handling of damaged
 * data. The PNG tests compare exact values, while the JPEG test allows a small difference because
 * that format is lossy. BrokenData derives its cases from the good files, and the theory runs each
 * through both Decode and TryDecode. The last test goes through Texture2D, which must not lose its
 * picture to a failed load.
 */
using Platform.Imaging;

namespace Platform.Tests.Imaging;

public sealed class ImageDecoderTests
{
    [Fact]
    public void Png_decodes_to_its_exact_pixels_with_alpha()
    {
        var image = ImageDecoder.Decode(Fixtures.Bytes("rgba-3x2.png"));

        Assert.Equal((3, 2), (image.Width, image.Height));
        // Four bytes per pixel with no padding between rows: 3 * 2 * 4 = 24.
        Assert.Equal(3 * 2 * 4, image.Pixels.Length);
        Assert.Equal((255, 0, 0, 255), image.GetPixel(0, 0));
        Assert.Equal((0, 255, 0, 255), image.GetPixel(1, 0));
        Assert.Equal((0, 0, 255, 255), image.GetPixel(2, 0));
        Assert.Equal((255, 255, 255, 255), image.GetPixel(0, 1));
        Assert.Equal((0, 0, 0, 255), image.GetPixel(1, 1));
        // Red and green stay at 255 beside an alpha of 128, so the colours are not multiplied by
        // alpha.
        Assert.Equal((255, 255, 0, 128), image.GetPixel(2, 1));
    }

    [Fact]
    public void Grey_png_is_expanded_to_opaque_rgba()
    {
        var image = ImageDecoder.Decode(Fixtures.Bytes("grey-2x1.png"));

        Assert.Equal((2, 1), (image.Width, image.Height));
        Assert.Equal((0, 0, 0, 255), image.GetPixel(0, 0));
        Assert.Equal((200, 200, 200, 255), image.GetPixel(1, 0));
    }

    [Fact]
    public void Jpeg_decodes_with_the_top_row_first()
    {
        var image = ImageDecoder.Decode(Fixtures.Bytes("red-over-blue-16x16.jpg"));

        Assert.Equal((16, 16), (image.Width, image.Height));
        // Rows 2 and 13 lie well away from the colour border in the middle, where JPEG blurs. A
        // picture turned upside down would swap the two results.
        AssertNear((254, 0, 0), image.GetPixel(8, 2));
        AssertNear((0, 0, 254), image.GetPixel(8, 13));
        Assert.Equal(255, image.GetPixel(0, 15).A);
    }

    public static TheoryData<string, byte[]> BrokenData()
    {
        var png = Fixtures.Bytes("rgba-3x2.png");
        var jpeg = Fixtures.Bytes("red-over-blue-16x16.jpg");
        var corruptPng = png.ToArray();
        // Byte 20 is the highest byte of the height in the PNG header, so flipping it gives an
        // absurd height and a checksum that no longer matches.
        corruptPng[20] ^= 0xFF;
        return new()
        {
            { "empty", [] },
            { "text", "<html>404</html>"u8.ToArray() },
            { "png header only", png[..40] },
            { "png with a damaged header", corruptPng },
            { "jpeg header only", jpeg[..20] },
            { "jpeg cut short", jpeg[..(jpeg.Length / 2)] },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void Broken_data_fails_cleanly(string what, byte[] data)
    {
        // Recording the exception lets the message name the case and what came instead, including
        // the case where decoding succeeded.
        var failure = Record.Exception(() => ImageDecoder.Decode(data));

        Assert.True(failure is ImageDecodeException, $"{what}: {failure?.GetType().Name ?? "decoded"}");
        Assert.False(ImageDecoder.TryDecode(data, out var image));
        Assert.Null(image);
    }

    [Fact]
    public void Texture_keeps_its_picture_when_new_data_is_broken()
    {
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(Fixtures.Bytes("rgba-3x2.png")));
        var version = texture.Version;

        Assert.False(texture.LoadImage([1, 2, 3]));

        // An unchanged version also shows that the failed load did not report the texture as
        // changed.
        Assert.Equal((3, 2, version), (texture.width, texture.height, texture.Version));
        Assert.Equal((255, 0, 0, 255), texture.pixels.GetPixel(0, 0));
    }

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual)
    {
        const int Tolerance = 8;
        Assert.True(Math.Abs(expected.R - actual.R) <= Tolerance && Math.Abs(expected.G - actual.G) <= Tolerance
            && Math.Abs(expected.B - actual.B) <= Tolerance && actual.A == 255, $"expected about {expected}, got {actual}");
    }
}
