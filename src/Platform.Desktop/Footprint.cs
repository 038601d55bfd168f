using Platform.Core;

namespace Platform.Desktop;

/// <summary>
/// Where and how large a picture is drawn, to the fraction of a pixel: what a copy made for it
/// depends on.
/// </summary>
/// <param name="PhaseX">How far into its first pixel column the picture starts (0 to 1).</param>
/// <param name="PhaseY">How far into its first pixel row the picture starts (0 to 1).</param>
/// <param name="Width">Drawn width in pixels.</param>
/// <param name="Height">Drawn height in pixels.</param>
/// <param name="Uv">The part of the picture drawn, in its texels.</param>
public readonly record struct Footprint(float PhaseX, float PhaseY, float Width, float Height, Rect Uv)
{
    /// <summary>The copy's size: every pixel the picture touches.</summary>
    public (int Width, int Height) CopySize =>
        (Math.Max(1, (int)MathF.Ceiling(PhaseX + Width)), Math.Max(1, (int)MathF.Ceiling(PhaseY + Height)));

    /// <summary>Whether a copy made for this footprint shows the same as one made for <paramref name="other"/>.</summary>
    public bool Matches(Footprint other) =>
        Near(PhaseX, other.PhaseX) && Near(PhaseY, other.PhaseY) && Near(Width, other.Width) && Near(Height, other.Height)
        && Uv.x == other.Uv.x && Uv.y == other.Uv.y && Uv.width == other.Uv.width && Uv.height == other.Uv.height;

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-3f;
}
