using Platform.Imaging;

namespace Platform.Tests.Imaging;

// A picture of four quarters (red, green over blue, white) with an EXIF segment put in front of
// its frame, as a phone writes it, for each of the eight orientations and both byte orders.
public sealed class JpegOrientationTests
{
    private const string R = "red", G = "green", B = "blue", W = "white";

    [Theory]
    [InlineData(1, 24, 16, R, G, B, W)]
    [InlineData(2, 24, 16, G, R, W, B)] // mirrored left to right
    [InlineData(3, 24, 16, W, B, G, R)] // half a turn
    [InlineData(4, 24, 16, B, W, R, G)] // mirrored top to bottom
    [InlineData(5, 16, 24, R, B, G, W)] // mirrored along the falling diagonal
    [InlineData(6, 16, 24, B, R, W, G)] // a quarter turn clockwise
    [InlineData(7, 16, 24, W, G, B, R)] // mirrored along the rising diagonal
    [InlineData(8, 16, 24, G, W, R, B)] // a quarter turn anticlockwise
    public void A_jpeg_shows_the_way_up_its_exif_orientation_says(int orientation, int width, int height, string topLeft, string topRight, string bottomLeft, string bottomRight)
    {
        foreach (var bigEndian in new[] { false, true })
        {
            var image = ImageDecoder.Decode(WithExif(Fixtures.Bytes("quarters-24x16.jpg"), orientation, bigEndian));

            Assert.Equal((width, height), (image.Width, image.Height));
            Assert.Equal(
                [topLeft, topRight, bottomLeft, bottomRight],
                new[] { Colour(image, 2, 2), Colour(image, width - 3, 2), Colour(image, 2, height - 3), Colour(image, width - 3, height - 3) });
        }
    }

    [Fact]
    public void A_progressive_jpeg_is_turned_too_and_a_jpeg_without_exif_stays_as_stored()
    {
        var turned = ImageDecoder.Decode(WithExif(Fixtures.Bytes("quarters-24x16-progressive.jpg"), 6, bigEndian: false));
        var plain = ImageDecoder.Decode(Fixtures.Bytes("quarters-24x16.jpg"));

        Assert.Equal((16, 24, B), (turned.Width, turned.Height, Colour(turned, 2, 2)));
        Assert.Equal((24, 16, R), (plain.Width, plain.Height, Colour(plain, 2, 2)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(0xFFFF)]
    public void An_orientation_outside_the_eight_leaves_the_picture_as_stored(int orientation)
    {
        var image = ImageDecoder.Decode(WithExif(Fixtures.Bytes("quarters-24x16.jpg"), orientation, bigEndian: true));

        Assert.Equal((24, 16, R), (image.Width, image.Height, Colour(image, 2, 2)));
    }

    /// <summary>The JPEG with an APP1 EXIF segment right after its start marker, holding only the orientation.</summary>
    internal static byte[] WithExif(byte[] jpeg, int orientation, bool bigEndian, int padding = 0)
    {
        var tiff = new List<byte>();
        void U16(int v) => tiff.AddRange(bigEndian ? [(byte)(v >> 8), (byte)v] : [(byte)v, (byte)(v >> 8)]);
        void U32(int v) { if (bigEndian) { U16(v >> 16); U16(v); } else { U16(v); U16(v >> 16); } }
        tiff.AddRange(bigEndian ? "MM"u8.ToArray() : "II"u8.ToArray());
        U16(42);
        U32(8);
        U16(2); // entries
        U16(0x010F); U16(2); U32(4); U32(0x00656E6F); // make: "one", ASCII in the value field
        U16(0x0112); U16(3); U32(1); U16(orientation); U16(0);
        U32(0); // no further directory
        tiff.AddRange(new byte[padding]);
        var segment = "Exif\0\0"u8.ToArray().Concat(tiff).ToArray();
        var length = segment.Length + 2;
        return [.. jpeg[..2], 0xFF, 0xE1, (byte)(length >> 8), (byte)length, .. segment, .. jpeg[2..]];
    }

    private static string Colour(ImageData image, int x, int y) => image.GetPixel(x, y) switch
    {
        ( > 200, < 60, < 60, _) => R,
        ( < 60, > 200, < 60, _) => G,
        ( < 60, < 60, > 200, _) => B,
        ( > 200, > 200, > 200, _) => W,
        var other => other.ToString(),
    };
}
