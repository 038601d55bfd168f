using Platform.Imaging;
using Platform.Logging;
using Raylib_cs;

namespace Platform.Desktop;

internal sealed unsafe partial class TextureCache
{
    // A picture drawn at ever new places or sizes (a scroll by parts of pixels, a resize) gets a
    // new copy at most this often; between copies it is drawn from its own pixels.
    private const int FramesBetweenCopies = 30;

    private long _frame;

    /// <summary>Whether pictures drawn much smaller than their pixels come from copies made for their place (on unless turned off).</summary>
    public bool Copies { get; set; } = true;

    /// <summary>Copies made so far.</summary>
    public int CopiesMade { get; private set; }

    /// <summary>
    /// The device texture to draw <paramref name="texture"/> from over upright quad
    /// <paramref name="p0"/> (top left), <paramref name="p1"/> (top right), <paramref name="p3"/>
    /// (bottom left) showing texels <paramref name="uv"/>, and the texture coordinates of the quad's
    /// edges: a copy made for that place where the picture is drawn much smaller than its pixels,
    /// else its own pixels.
    /// </summary>
    public bool TryGetForQuad(Platform.Imaging.Texture2D texture, System.Numerics.Vector2 p0, System.Numerics.Vector2 p1,
        System.Numerics.Vector2 p3, Platform.Core.Rect uv, out Raylib_cs.Texture2D native, out Platform.Core.Rect coords)
    {
        coords = default;
        if (!TryGet(texture, out native))
            return false;
        coords = Platform.Core.Rect.MinMax(uv.x / native.Width, uv.y / native.Height, uv.xMax / native.Width, uv.yMax / native.Height);
        var gpu = (GpuTexture)texture.NativeHandle!;
        // Pixel art keeps its hard edges.
        if (gpu.Filter == FilterMode.Point || !Copies)
            return true;
        if (PictureScaling.FootprintOf(p0, p1, p3, uv) is not { } wanted)
            return true;
        if (gpu.Scaled.Id == 0 || !gpu.ScaledFor.Matches(wanted))
        {
            if (_frame - gpu.ScaledFrame < FramesBetweenCopies || !MakeScaled(gpu, texture.pixels, wanted))
                return true;
        }
        native = gpu.Scaled;
        var at = gpu.ScaledFor;
        coords = Platform.Core.Rect.MinMax(at.PhaseX / native.Width, at.PhaseY / native.Height,
            (at.PhaseX + at.Width) / native.Width, (at.PhaseY + at.Height) / native.Height);
        return true;
    }

    private bool MakeScaled(GpuTexture gpu, ImageData pixels, Footprint at)
    {
        DropScaled(gpu);
        gpu.ScaledFrame = _frame;
        var copy = PictureScaling.Resample(pixels, at);
        if (!Upload(copy, out var scaled))
            return false;
        // Every pixel of the quad falls on a texel's centre, where mixing neighbours adds nothing:
        // the nearest texel is the same colour and far cheaper to fetch on software GL.
        Raylib.SetTextureFilter(scaled, TextureFilter.Point);
        gpu.Scaled = scaled;
        gpu.ScaledFor = at;
        CopiesMade++;
        return true;
    }

    private static void DropScaled(GpuTexture gpu)
    {
        if (gpu.Scaled.Id != 0 && Raylib.IsWindowReady())
            Raylib.UnloadTexture(gpu.Scaled);
        gpu.Scaled = default;
    }
}
