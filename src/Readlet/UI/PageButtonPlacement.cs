using System.Numerics;
using Platform.Core;
using Platform.Layout;
using Platform.UI;

namespace LUMO.UI;

/// <summary>
/// Keeps the previous and next buttons beside the page picture as it is shown (fitted into its
/// area), so that in a wide window they stand at the page rather than at the window's edges.
/// They never leave the preview: a picture as wide as the area puts them at its sides.
/// </summary>
public class PageButtonPlacement : Component
{
    public Image? picture;
    public RectTransform? area;
    public RectTransform? previous;
    public RectTransform? next;
    /// <summary>Room between a button and the page, in layout units.</summary>
    public float gap = 16f;
    /// <summary>The least room between a button and the preview's edge.</summary>
    public float edge = 8f;

    protected override void LateUpdate() => Place();

    /// <summary>Places the buttons for the picture and sizes of this frame.</summary>
    public void Place()
    {
        if (picture == null || area == null || previous == null || next == null) return;
        var half = ShownWidth(area.rect) / 2 + gap;
        // Both buttons hang from the preview's centre line by their inner edges.
        var limit = Transform.rect.width / 2 - edge;
        Set(previous, -MathF.Min(half, limit - previous.SizeDelta.X), 1f);
        Set(next, MathF.Min(half, limit - next.SizeDelta.X), 0f);
    }

    private float ShownWidth(Rect r)
    {
        var sprite = picture!.Sprite;
        if (sprite == null || sprite.rect.Height <= 0 || r.height <= 0) return r.width;
        return MathF.Min(r.width, r.height * sprite.rect.Width / sprite.rect.Height);
    }

    private static void Set(RectTransform button, float x, float pivotX)
    {
        var anchorY = button.AnchorMin.Y;
        button.AnchorMin = new Vector2(0.5f, anchorY);
        button.AnchorMax = new Vector2(0.5f, anchorY);
        button.Pivot = new Vector2(pivotX, 0.5f);
        var position = new Vector2(x, button.AnchoredPosition.Y);
        if (button.AnchoredPosition != position) button.AnchoredPosition = position;
    }
}
