using System.Numerics;
using Platform.Core;
using Platform.Imaging;

namespace Platform.Desktop;

/// <summary>
/// Copies of pictures made for the place they are drawn at: a cover shown at half its pixels is
/// sampled far cheaper from a copy of that size (on software GL sampling a large texture scaled
/// down costs several times a copy drawn one to one). Each texel of the copy holds what the
/// device's bilinear sampling of the picture gives at that pixel's centre, so that the copy, drawn
/// over the same quad, shows the same picture.
/// </summary>
public static class PictureScaling
{
    /// <summary>A picture drawn at more than this share of its pixels in both directions is drawn from its own pixels.</summary>
    public const float MaxShare = 0.8f;

    /// <summary>
    /// The footprint of an upright quad <paramref name="p0"/> (top left) … <paramref name="p3"/>
    /// (bottom left) showing <paramref name="uv"/>, when it is drawn much smaller than the picture's
    /// pixels; null when the picture's own pixels serve (turned, mirrored, or about its size or larger).
    /// </summary>
    public static Footprint? FootprintOf(Vector2 p0, Vector2 p1, Vector2 p3, Rect uv)
    {
        if (p0.Y != p1.Y || p0.X != p3.X || uv.width <= 0 || uv.height <= 0)
            return null;
        float width = p1.X - p0.X, height = p3.Y - p0.Y;
        if (width <= 0 || height <= 0)
            return null;
        float sx = width / uv.width, sy = height / uv.height;
        if (sx > 1 || sy > 1 || (sx > MaxShare && sy > MaxShare))
            return null;
        return new Footprint(p0.X - MathF.Floor(p0.X), p0.Y - MathF.Floor(p0.Y), width, height, uv);
    }

    /// <summary>
    /// The copy of <paramref name="source"/> for <paramref name="at"/>, of <see cref="Footprint.CopySize"/>:
    /// texel (i, j) holds the bilinear sample of the source (wrapping at its edges, as the device's
    /// textures do) where the quad's pixel centre (i + ½, j + ½) from the copy's corner falls.
    /// </summary>
    public static ImageData Resample(ImageData source, Footprint at)
    {
        var (width, height) = at.CopySize;
        var columns = Taps(source.Width, width, at.Uv.x, at.Uv.width / at.Width, at.PhaseX);
        var rows = Taps(source.Height, height, at.Uv.y, at.Uv.height / at.Height, at.PhaseY);
        var src = source.Pixels;
        var pixels = new byte[width * height * 4];
        var stride = source.Width * 4;
        for (var y = 0; y < height; y++)
        {
            var (top, bottom, fy) = rows[y];
            int rowTop = top * stride, rowBottom = bottom * stride;
            for (var x = 0; x < width; x++)
            {
                var (left, right, fx) = columns[x];
                int a = rowTop + left * 4, b = rowTop + right * 4, c = rowBottom + left * 4, d = rowBottom + right * 4;
                var o = (y * width + x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    var upper = src[a + k] + (src[b + k] - src[a + k]) * fx;
                    var lower = src[c + k] + (src[d + k] - src[c + k]) * fx;
                    pixels[o + k] = (byte)Math.Clamp(MathF.Round(upper + (lower - upper) * fy), 0f, 255f);
                }
            }
        }
        return new ImageData(width, height, pixels);
    }

    /// <summary>For each copy pixel, the two source texels it mixes and the share of the second.</summary>
    private static (int First, int Second, float Share)[] Taps(int from, int to, float start, float texelsPerPixel, float phase)
    {
        var taps = new (int, int, float)[to];
        for (var i = 0; i < to; i++)
        {
            // Texel centres sit at half texels.
            var at = start + (i + 0.5f - phase) * texelsPerPixel - 0.5f;
            var first = (int)MathF.Floor(at);
            taps[i] = (Wrap(first, from), Wrap(first + 1, from), at - first);
        }
        return taps;
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
