using System.Drawing;
using System.Numerics;

namespace Platform.Imaging;

/// <summary>
/// A drawable picture: a rectangle of a texture with a pivot and a scale. Immutable; main thread.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Free name, for logs and debugging.</summary>
    public string name { get; set; } = "";

    public Texture2D texture { get; }

    /// <summary>
    /// The part of the texture shown, in texture pixels with the origin at the texture's bottom-left
    /// corner and y growing upward (as the layout does); (0, 0, width, height) is the whole texture.
    /// </summary>
    public RectangleF rect { get; }

    /// <summary>The pivot as a fraction of <see cref="rect"/>: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 pivot { get; }

    /// <summary>How many texture pixels make one layout unit at native size.</summary>
    public float pixelsPerUnit { get; }

    /// <summary>A sprite showing <paramref name="rect"/> of <paramref name="texture"/>.</summary>
    /// <exception cref="ArgumentException">The rectangle is empty or outside the texture, or pixels per unit is not positive.</exception>
    public static Sprite Create(Texture2D texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0
            || rect.Right > texture.width || rect.Bottom > texture.height)
            throw new ArgumentException($"Rectangle {rect} is not inside texture {texture.width}×{texture.height}.", nameof(rect));
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>A sprite of the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        Create(texture, new RectangleF(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string ToString() => $"Sprite \"{name}\" {rect} of {texture}";
}
