/*
 * Feeds one table of JPEG, PNG and foreign byte arrays to ImageDecoder and requires CanDecode,
 * TryDecode and Decode to agree on them. A row holds a label, the data and the wording expected in
 * the refusal, with null for a picture that must be read. Several of the broken rows come from
 * changing a single byte in a copy of a good file, with FrameOffset finding the place in a JPEG.
 */
using Platform.Imaging;

namespace Platform.Tests.Imaging;

// The cheap check that the download check and the publisher's build ask before they keep a
// picture: it must refuse exactly what the decoder cannot read.
public sealed class ImageProbeTests
{
    public static TheoryData<string, byte[], string?> Pictures()
    {
        var baseline = Fixtures.Bytes("quarters-24x16.jpg");
        // In the PNG row, offset 25 is the colour type: 8 signature bytes, 8 for the chunk's
        // length and name, 8 for width and height and 1 for the bit depth come before it.
        return new()
        {
            { "baseline JPEG", baseline, null },
            { "progressive JPEG", Fixtures.Bytes("quarters-24x16-progressive.jpg"), null },
            { "JPEG with a large EXIF segment before its frame", JpegOrientationTests.WithExif(baseline, 6, false, padding: 60_000), null },
            { "PNG with alpha", Fixtures.Bytes("rgba-3x2.png"), null },
            { "grey PNG", Fixtures.Bytes("grey-2x1.png"), null },
            { "arithmetic-coded JPEG", Fixtures.Bytes("quarters-24x16-arithmetic.jpg"), "arithmetic-coded" },
            { "lossless JPEG", WithFrameMarker(baseline, 0xC3), "lossless" },
            { "hierarchical JPEG", WithFrameMarker(baseline, 0xC5), "hierarchical" },
            { "12-bit JPEG", WithFrameByte(baseline, 0, 12), "12-bit" },
            { "JPEG with two colour components", WithFrameByte(baseline, 5, 2), "2 colour components" },
            { "JPEG cut before its frame", baseline[..60], "ends before its frame header" },
            { "PNG of a colour type that does not exist", WithByte(Fixtures.Bytes("grey-2x1.png"), 25, 5), "colour type 5" },
            { "GIF", "GIF89a\x01\0\x01\0"u8.ToArray(), "neither a JPEG nor a PNG" },
            { "HTML error page", "<html>404</html>"u8.ToArray(), "neither a JPEG nor a PNG" },
            { "nothing", [], "empty" },
        };
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_probe_refuses_exactly_what_the_decoder_cannot_read(string what, byte[] data, string? refusal)
    {
        var accepted = ImageDecoder.CanDecode(data, out var reason);
        var decoded = ImageDecoder.TryDecode(data, out _);

        Assert.True(accepted == (refusal == null), $"{what}: {(accepted ? "accepted" : reason)}");
        Assert.True(decoded == accepted, $"{what}: the probe says {accepted}, the decoder {decoded}");
        if (refusal != null)
        {
            // The probe's reason and the exception's message must both contain the wording, so
            // either route explains the refusal.
            Assert.Contains(refusal, reason);
            Assert.Contains(refusal, Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(data)).Message);
        }
    }

    /// <summary>
    /// Skips the two-byte start marker, then jumps from segment to segment. A stored length counts
    /// its own two bytes but not the marker, so a segment at 2 with length 16 leads to 2 + 2 + 16 =
    /// 20. The data must hold a 0xC0 or 0xC2 frame, since otherwise the walk runs off the array and
    /// throws.
    /// </summary>
    private static int FrameOffset(byte[] jpeg)
    {
        for (var p = 2; ; p += 2 + (jpeg[p + 2] << 8 | jpeg[p + 3]))
            if (jpeg[p + 1] is 0xC0 or 0xC2) return p;
    }

    private static byte[] WithFrameMarker(byte[] jpeg, byte marker) => WithByte(jpeg, FrameOffset(jpeg) + 1, marker);

    // Byte 0 of the frame header is the sample precision, byte 5 the component count.
    private static byte[] WithFrameByte(byte[] jpeg, int index, byte value) => WithByte(jpeg, FrameOffset(jpeg) + 4 + index, value);

    private static byte[] WithByte(byte[] data, int at, byte value)
    {
        // Works on a copy because several rows share the same baseline array.
        var copy = data.ToArray();
        copy[at] = value;
        return copy;
    }
}
