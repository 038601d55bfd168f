using System.Numerics;
using Platform.Layout;

namespace LUMO.Readlet;

/// <summary>
/// The list's layout arithmetic: rectangles hung from their parent's top edge, whose anchored y
/// runs upward (negative below the top) and whose height is their size in y.
/// </summary>
internal static class UiRects
{
    public static float Height(RectTransform t) => t.rect.height;

    /// <summary>Sets the height; the rectangle's anchors must not stretch it vertically.</summary>
    public static void SetHeight(RectTransform t, float height) => t.SizeDelta = t.SizeDelta with { Y = height };

    public static void SetWidth(RectTransform t, float width) => t.SizeDelta = t.SizeDelta with { X = width };

    public static float Y(RectTransform t) => t.AnchoredPosition.Y;

    public static void Place(RectTransform t, float x, float y) => t.AnchoredPosition = new Vector2(x, y);

    /// <summary>Hangs a rectangle from the parent's top edge, stretched across its width.</summary>
    public static void HangAcross(RectTransform t, float height, float left = 0, float right = 0)
    {
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0, 1);
        t.SizeDelta = new Vector2(-(left + right), height);
        t.AnchoredPosition = new Vector2(left, 0);
    }

    /// <summary>Hangs a rectangle of fixed size from the parent's top left corner.</summary>
    public static void HangTopLeft(RectTransform t, float width, float height, float x = 0, float y = 0)
    {
        t.AnchorMin = t.AnchorMax = new Vector2(0, 1);
        t.Pivot = new Vector2(0, 1);
        t.SizeDelta = new Vector2(width, height);
        t.AnchoredPosition = new Vector2(x, y);
    }
}
