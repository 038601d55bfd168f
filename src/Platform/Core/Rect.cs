/*
 * Immutable rectangle stored as a corner and a size; the edges, corners and centre are computed
 * from these on each read.
 */
using System.Numerics;

namespace Platform.Core;

/// <summary>An axis-aligned rectangle; y grows upward.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2, y + height / 2);

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>
    /// All four edges count as inside, so a point on a border shared by two rectangles is in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public Rect Intersect(Rect other)
    {
        var x0 = MathF.Max(xMin, other.xMin); var y0 = MathF.Max(yMin, other.yMin);
        var x1 = MathF.Min(xMax, other.xMax); var y1 = MathF.Min(yMax, other.yMax);
        // Clamping keeps sizes from going negative: x spans 0–10 and 20–30 give x0 = 20, x1 = 10,
        // hence width 0 at x = 20.
        return MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
