namespace Platform.Imaging;

/// <summary>What a PNG's header chunk says, read without inflating anything.</summary>
internal static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>Why the picture decoder cannot read this PNG, or null when it can (every standard kind, interlaced too).</summary>
    public static string? Unsupported(ReadOnlySpan<byte> data)
    {
        if (data.Length < 33 || !data[12..16].SequenceEqual("IHDR"u8)) return "The PNG has no header chunk.";
        var width = (uint)(data[16] << 24 | data[17] << 16 | data[18] << 8 | data[19]);
        var height = (uint)(data[20] << 24 | data[21] << 16 | data[22] << 8 | data[23]);
        int depth = data[24], colour = data[25];
        if (width == 0 || height == 0 || width > 1 << 24 || height > 1 << 24) return $"The PNG's size {width}×{height} is not supported.";
        var depthFits = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!depthFits) return $"The PNG's colour type {colour} with {depth}-bit samples does not exist.";
        if (data[26] != 0 || data[27] != 0 || data[28] > 1) return "The PNG's header names an unknown compression, filter or interlace method.";
        return null;
    }
}
