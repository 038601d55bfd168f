using System.Numerics;
using Platform.Core;
using Platform.Imaging;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Draws a sprite, or a plain colour when it has none, stretched over its rectangle; optionally
/// with rounded corners (plain colour), kept in proportion, or filled horizontally to a fraction.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public bool PreserveAspect { get; set; }
    public float CornerRadius { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Share of the width drawn, from the left, when <see cref="Type"/> is Filled.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>The sprite's size in pixels (none: zero).</summary>
    public Vector2 NativeSize => Sprite == null ? Vector2.Zero : new Vector2(Sprite.rect.Width, Sprite.rect.Height);

    public void SetNativeSize()
    {
        if (Sprite != null) Transform.SizeDelta = NativeSize;
    }

    internal override void Draw(DrawContext context, float alpha)
    {
        var r = Transform.rect;
        if (Type == ImageType.Filled) r = r with { width = r.width * Math.Clamp(FillAmount, 0f, 1f) };
        if (PreserveAspect && Sprite != null && Sprite.rect.Height > 0 && r.height > 0)
        {
            var aspect = Sprite.rect.Width / Sprite.rect.Height;
            if (r.width / r.height > aspect)
            {
                var w = r.height * aspect;
                r = r with { x = r.x + (r.width - w) / 2, width = w };
            }
            else
            {
                var h = r.width / aspect;
                r = r with { y = r.y + (r.height - h) / 2, height = h };
            }
        }
        var color = Color.WithAlpha(Color.a * alpha);
        if (Sprite == null && CornerRadius > 0)
            context.RoundedRect(Transform, r, CornerRadius, color);
        else
            context.Quad(Transform, r, Sprite, color);
    }
}
