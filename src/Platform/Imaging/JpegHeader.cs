namespace Platform.Imaging;

/// <summary>
/// What a JPEG's marker segments say before its picture data: the coding process of its frame
/// and the EXIF orientation. Reads only segment headers, skipping each by its length, so it costs
/// next to nothing even for a large photograph.
/// </summary>
internal static class JpegHeader
{
    /// <summary>Whether <paramref name="data"/> starts like a JPEG (start-of-image marker).</summary>
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>
    /// Why the picture decoder cannot read this JPEG, or null when it can: only 8-bit baseline,
    /// extended sequential and progressive Huffman-coded frames are read.
    /// </summary>
    public static string? Unsupported(ReadOnlySpan<byte> data)
    {
        var p = 2;
        while (p + 4 <= data.Length)
        {
            if (data[p] != 0xFF) return DamagedMarkers;
            var marker = data[p + 1];
            if (marker == 0xFF) { p++; continue; }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { p += 2; continue; }
            var length = data[p + 2] << 8 | data[p + 3];
            if (length < 2) return DamagedMarkers;
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                if (marker is 0xC3 or 0xC7 or 0xCB or 0xCF) return "The JPEG is lossless-coded, which is not supported.";
                if (marker >= 0xC9) return "The JPEG is arithmetic-coded, which is not supported.";
                if (marker is 0xC5 or 0xC6) return "The JPEG is hierarchical (differential), which is not supported.";
                if (p + 10 > data.Length) return EndsInsideFrameHeader;
                if (data[p + 4] != 8) return $"The JPEG has {data[p + 4]}-bit samples; only 8-bit ones are supported.";
                if ((data[p + 5] << 8 | data[p + 6]) == 0 || (data[p + 7] << 8 | data[p + 8]) == 0) return "The JPEG's frame header gives no size.";
                if (data[p + 9] is not (1 or 3 or 4)) return $"The JPEG has {data[p + 9]} colour components; 1, 3 or 4 are supported.";
                return null;
            }
            if (marker is 0xDA or 0xD9) return "The JPEG has no frame header before its picture data.";
            p += 2 + length;
        }
        return EndsBeforeFrameHeader;
    }

    internal const string EndsBeforeFrameHeader = "The JPEG ends before its frame header.";
    internal const string EndsInsideFrameHeader = "The JPEG ends inside its frame header.";

    internal const string DamagedMarkers = "The JPEG's markers are damaged.";

    /// <summary>
    /// Whether a refusal says that the picture is coded in a way the decoder does not read (not
    /// that its header is damaged or that too little of the file was given to tell).
    /// </summary>
    public static bool IsUnsupportedCoding(string? reason) =>
        reason is not null and not EndsBeforeFrameHeader and not EndsInsideFrameHeader and not DamagedMarkers;

    /// <summary>The EXIF orientation (1 to 8) of the APP1 segment before the picture data; 1 when there is none or it is unreadable.</summary>
    public static int Orientation(ReadOnlySpan<byte> data)
    {
        var p = 2;
        while (p + 4 <= data.Length && data[p] == 0xFF)
        {
            var marker = data[p + 1];
            if (marker == 0xFF) { p++; continue; }
            if (marker is 0xDA or 0xD9) break;
            var length = data[p + 2] << 8 | data[p + 3];
            if (length < 2 || p + 2 + length > data.Length) break;
            var segment = data.Slice(p + 4, length - 2);
            if (marker == 0xE1 && segment.StartsWith("Exif\0\0"u8))
            {
                var found = TiffOrientation(segment[6..]);
                if (found != 0) return found;
            }
            p += 2 + length;
        }
        return 1;
    }

    // The orientation tag (0x0112) of the first image directory; 0 when absent or malformed.
    private static int TiffOrientation(ReadOnlySpan<byte> tiff)
    {
        if (tiff.Length < 8) return 0;
        bool little;
        if (tiff[0] == 'I' && tiff[1] == 'I') little = true;
        else if (tiff[0] == 'M' && tiff[1] == 'M') little = false;
        else return 0;
        if (U16(tiff, 2, little) != 42) return 0;
        var ifd = (long)U16(tiff, little ? 6 : 4, little) << 16 | (uint)U16(tiff, little ? 4 : 6, little);
        if (ifd < 8 || ifd + 2 > tiff.Length) return 0;
        var count = U16(tiff, (int)ifd, little);
        for (var i = 0; i < count; i++)
        {
            var entry = (int)ifd + 2 + i * 12;
            if (entry + 12 > tiff.Length) return 0;
            if (U16(tiff, entry, little) != 0x0112) continue;
            // A SHORT (type 3) holding one value, kept in the entry's first two value bytes.
            if (U16(tiff, entry + 2, little) != 3) return 0;
            var value = U16(tiff, entry + 8, little);
            return value is >= 1 and <= 8 ? value : 0;
        }
        return 0;
    }

    private static int U16(ReadOnlySpan<byte> b, int at, bool little) =>
        little ? b[at] | b[at + 1] << 8 : b[at] << 8 | b[at + 1];

    /// <summary>
    /// The picture as it is meant to be seen: <paramref name="stored"/> turned and mirrored as EXIF
    /// <paramref name="orientation"/> says (2 mirrors, 3 turns half round, 4 flips, 5 transposes,
    /// 6 turns a quarter clockwise, 7 transverses, 8 turns a quarter anticlockwise).
    /// </summary>
    public static ImageData Orient(ImageData stored, int orientation)
    {
        if (orientation is < 2 or > 8) return stored;
        int w = stored.Width, h = stored.Height;
        var swaps = orientation >= 5;
        int ow = swaps ? h : w, oh = swaps ? w : h;
        var source = stored.Pixels;
        var pixels = new byte[source.Length];
        for (var y = 0; y < oh; y++)
        {
            for (var x = 0; x < ow; x++)
            {
                var (sx, sy) = orientation switch
                {
                    2 => (w - 1 - x, y),
                    3 => (w - 1 - x, h - 1 - y),
                    4 => (x, h - 1 - y),
                    5 => (y, x),
                    6 => (y, h - 1 - x),
                    7 => (w - 1 - y, h - 1 - x),
                    _ => (w - 1 - y, x),
                };
                var from = (sy * w + sx) * 4;
                var to = (y * ow + x) * 4;
                pixels[to] = source[from];
                pixels[to + 1] = source[from + 1];
                pixels[to + 2] = source[from + 2];
                pixels[to + 3] = source[from + 3];
            }
        }
        return new ImageData(ow, oh, pixels);
    }
}
