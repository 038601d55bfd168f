using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Focus;

/// <summary>
/// Draws the keyboard's ring over the focused control (a round-cornered outline a few pixels
/// outside it) and, once the ring has rested there, the control's name in a small tooltip below
/// it (above it at the bottom of the screen). Sits on an object spread over the whole canvas and
/// drawn last, so nothing covers the ring. Sizes are window pixels, so the ring stays thin at any
/// text size.
/// </summary>
public sealed class FocusRing : Graphic
{
    private const int ArcSegments = 6;

    public FocusNavigator? navigator;
    public float thicknessPixels = 2f;
    public float outsetPixels = 4f;
    public float cornerPixels = 10f;
    /// <summary>A thin line just outside the ring, so that the ring shows on a background of its own colour (the header).</summary>
    public Color haloColor = Color.white;
    public float haloPixels = 1.5f;
    public Font? tooltipFont;
    /// <summary>Tooltip text size in layout units.</summary>
    public float tooltipFontSize = 22f;
    public Color tooltipBackground = new(0.12f, 0.12f, 0.12f, 0.92f);
    public Color tooltipText = Color.white;

    public FocusRing() => RaycastTarget = false;

    // The ring goes around another control, wherever that is.
    internal override bool DrawsOutsideRect => true;

    /// <summary>The ring's rectangle in this object's units, or none while no ring shows.</summary>
    public Rect? RingRect()
    {
        if (navigator is not { RingVisible: true, Focused: { CanFocus: true } focused }) return null;
        return Around(focused.Transform.WorldRect, outsetPixels / PixelsPerUnit);
    }

    /// <summary>A window rectangle in this object's units, widened by <paramref name="pad"/> on each side.</summary>
    private Rect Around(Rect world, float pad)
    {
        var a = Transform.WorldToLocalPoint(world.min);
        var b = Transform.WorldToLocalPoint(world.max);
        return Rect.MinMax(MathF.Min(a.X, b.X) - pad, MathF.Min(a.Y, b.Y) - pad, MathF.Max(a.X, b.X) + pad, MathF.Max(a.Y, b.Y) + pad);
    }

    private float PixelsPerUnit => MathF.Max(MathF.Abs(Transform.LocalToWorld.M11), 1e-4f);

    internal override void Draw(DrawContext context, float alpha)
    {
        if (RingRect() is not { } r) return;
        var color = Color.WithAlpha(Color.a * alpha);
        var thickness = thicknessPixels / PixelsPerUnit;
        var radius = MathF.Min(cornerPixels / PixelsPerUnit, MathF.Min(r.width, r.height) / 2);
        var halo = (thickness + haloPixels / PixelsPerUnit) / 2;
        var clip = ClipOf(navigator!.Focused!, halo + haloPixels / PixelsPerUnit);
        if (clip is { } c) context.PushClip(Transform, c);
        DrawOutline(context, Rect.MinMax(r.xMin - halo, r.yMin - halo, r.xMax + halo, r.yMax + halo), radius + halo,
            haloPixels / PixelsPerUnit, haloColor.WithAlpha(haloColor.a * alpha));
        DrawOutline(context, r, radius, thickness, color);
        if (clip != null) context.PopClip();
        if (navigator!.ShowsTooltip) DrawTooltip(context, r, navigator.Focused!.AccessibleName, alpha);
    }

    /// <summary>
    /// The scroll area around the control, widened by the ring's own width, in this object's
    /// units: a control scrolled half out of its list keeps its ring inside the list (not over the
    /// header), while a control flush with the list's edge still shows its whole ring.
    /// </summary>
    private Rect? ClipOf(Focusable focused, float beyondRing)
    {
        if (focused.Owner.Parent?.GetComponentInParent<RectMask>() is not { } mask) return null;
        return Around(mask.Transform.WorldRect, outsetPixels / PixelsPerUnit + beyondRing);
    }

    private void DrawOutline(DrawContext context, Rect r, float radius, float thickness, Color color)
    {
        var t = Transform;
        context.Line(t, new Vector2(r.xMin + radius, r.yMax), new Vector2(r.xMax - radius, r.yMax), thickness, color);
        context.Line(t, new Vector2(r.xMin + radius, r.yMin), new Vector2(r.xMax - radius, r.yMin), thickness, color);
        context.Line(t, new Vector2(r.xMin, r.yMin + radius), new Vector2(r.xMin, r.yMax - radius), thickness, color);
        context.Line(t, new Vector2(r.xMax, r.yMin + radius), new Vector2(r.xMax, r.yMax - radius), thickness, color);
        Arc(context, new Vector2(r.xMax - radius, r.yMax - radius), radius, 0, thickness, color);
        Arc(context, new Vector2(r.xMin + radius, r.yMax - radius), radius, 90, thickness, color);
        Arc(context, new Vector2(r.xMin + radius, r.yMin + radius), radius, 180, thickness, color);
        Arc(context, new Vector2(r.xMax - radius, r.yMin + radius), radius, 270, thickness, color);
    }

    private void Arc(DrawContext context, Vector2 center, float radius, float fromDegrees, float thickness, Color color)
    {
        var previous = center + Polar(radius, fromDegrees);
        for (var i = 1; i <= ArcSegments; i++)
        {
            var next = center + Polar(radius, fromDegrees + 90f * i / ArcSegments);
            context.Line(Transform, previous, next, thickness, color);
            previous = next;
        }
    }

    private static Vector2 Polar(float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
    }

    private void DrawTooltip(DrawContext context, Rect ring, string text, float alpha)
    {
        var font = tooltipFont ?? Font.Default;
        var size = tooltipFontSize;
        var pad = size * 0.4f;
        var width = (font?.MeasureWidth(text, size) ?? text.Length * size * 0.55f) + 2 * pad;
        var height = (font?.LineHeight(size) ?? size * 1.2f) + 2 * pad;
        var area = Transform.rect;
        width = MathF.Min(width, area.width);
        var gap = 6f / PixelsPerUnit;
        var top = ring.yMin - gap;
        if (top - height < area.yMin) top = ring.yMax + gap + height;
        var left = Math.Clamp(ring.xMin, area.xMin, MathF.Max(area.xMin, area.xMax - width));
        var box = new Rect(left, top - height, width, height);
        context.RoundedRect(Transform, box, pad, tooltipBackground.WithAlpha(tooltipBackground.a * alpha));
        context.Text(Transform, new Vector2(left + pad, top - pad), text, font, size, tooltipText.WithAlpha(tooltipText.a * alpha));
    }
}
