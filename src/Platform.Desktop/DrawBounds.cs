using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>
/// The window pixels a drawing step can touch, on the generous side: a repaint of these pixels
/// always covers the whole step, whatever the rounding of glyphs and edges.
/// </summary>
public static class DrawBounds
{
    // Anti-aliased edges, glyphs placed on whole pixels and tessellated arcs spill about a pixel.
    private const float Spill = 1.5f;

    /// <summary>The step's pixels, before any clip; none for steps that paint nothing.</summary>
    public static Rect? Of(in DrawCommand cmd) =>
        cmd.Kind == DrawCommandKind.Text ? OfText(in cmd) : Shape(in cmd) is { } r ? Around(r, Spill) : null;

    /// <summary>
    /// The pixels whose centres a step's shape covers (its outline, not rounded outward): a step
    /// inside another's outline paints no pixel the other does not. Text keeps its generous box.
    /// </summary>
    public static Rect? Outline(in DrawCommand cmd) => cmd.Kind == DrawCommandKind.Text ? OfText(in cmd) : Shape(in cmd);

    private static Rect? Shape(in DrawCommand cmd)
    {
        switch (cmd.Kind)
        {
            case DrawCommandKind.Quad:
                return Rect.MinMax(
                    MathF.Min(MathF.Min(cmd.P0.X, cmd.P1.X), MathF.Min(cmd.P2.X, cmd.P3.X)),
                    MathF.Min(MathF.Min(cmd.P0.Y, cmd.P1.Y), MathF.Min(cmd.P2.Y, cmd.P3.Y)),
                    MathF.Max(MathF.Max(cmd.P0.X, cmd.P1.X), MathF.Max(cmd.P2.X, cmd.P3.X)),
                    MathF.Max(MathF.Max(cmd.P0.Y, cmd.P1.Y), MathF.Max(cmd.P2.Y, cmd.P3.Y)));
            case DrawCommandKind.RoundedRect:
                return Rect.MinMax(cmd.P0.X, cmd.P0.Y, cmd.P2.X, cmd.P2.Y);
            case DrawCommandKind.Circle:
                return Around(cmd.P0, cmd.Size);
            case DrawCommandKind.Triangle:
                return Rect.MinMax(
                    MathF.Min(cmd.P0.X, MathF.Min(cmd.P1.X, cmd.P2.X)), MathF.Min(cmd.P0.Y, MathF.Min(cmd.P1.Y, cmd.P2.Y)),
                    MathF.Max(cmd.P0.X, MathF.Max(cmd.P1.X, cmd.P2.X)), MathF.Max(cmd.P0.Y, MathF.Max(cmd.P1.Y, cmd.P2.Y)));
            case DrawCommandKind.Line:
                return Around(Rect.MinMax(MathF.Min(cmd.P0.X, cmd.P1.X), MathF.Min(cmd.P0.Y, cmd.P1.Y),
                    MathF.Max(cmd.P0.X, cmd.P1.X), MathF.Max(cmd.P0.Y, cmd.P1.Y)), MathF.Max(cmd.Size, 1f));
            default:
                return null;
        }
    }

    /// <summary>Whether a quad is an upright rectangle (its sides along the window's, in either turn of a quarter).</summary>
    public static bool IsUpright(in DrawCommand cmd) =>
        (cmd.P0.Y == cmd.P1.Y && cmd.P1.X == cmd.P2.X && cmd.P2.Y == cmd.P3.Y && cmd.P3.X == cmd.P0.X)
        || (cmd.P0.X == cmd.P1.X && cmd.P1.Y == cmd.P2.Y && cmd.P2.X == cmd.P3.X && cmd.P3.Y == cmd.P0.Y);

    /// <summary>
    /// The whole pixels whose centres lie inside <paramref name="r"/>: those a shape over it paints
    /// (a centre on its left or top edge counts, on its right or bottom edge not, as the device fills).
    /// </summary>
    public static Rect PixelCentres(Rect r) =>
        Rect.MinMax(MathF.Ceiling(r.xMin - 0.5f), MathF.Ceiling(r.yMin - 0.5f), MathF.Ceiling(r.xMax - 0.5f), MathF.Ceiling(r.yMax - 0.5f));

    private static Rect? OfText(in DrawCommand cmd)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0)
            return null;
        var size = cmd.FontSize;
        var font = cmd.Font ?? Font.Default;
        // Without a font of our own the library's bitmap font draws, wider than any glyph here.
        var width = font?.MeasureWidth(cmd.Text, size) ?? cmd.Text.Length * size;
        if (MathF.Abs(cmd.Rotation) > 0.01f)
            return Around(cmd.P0, width + 2f * size + Spill);
        // Overhangs (j, f, accents above capitals) stay within half the size around the line.
        return Rect.MinMax(cmd.P0.X - size / 2f - Spill, cmd.P0.Y - size / 2f - Spill,
                           cmd.P0.X + width + size / 2f + Spill, cmd.P0.Y + 1.5f * size + Spill);
    }

    private static Rect Around(Rect r, float by) => Rect.MinMax(r.xMin - by, r.yMin - by, r.xMax + by, r.yMax + by);

    private static Rect Around(Vector2 center, float radius) =>
        Rect.MinMax(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius);
}
