using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Lumo.Showcase.Pages;

/// <summary>Small builders for the showcase's pages: rectangles, texts, buttons and the colours they share.</summary>
public static class ShowcaseUi
{
    public static readonly Color Ink = Color.Hex("#1E2A38");
    public static readonly Color Paper = Color.Hex("#F4F1EA");
    public static readonly Color Accent = Color.Hex("#E07A2F");
    public static readonly Color Muted = Color.Hex("#8A94A0");
    public static readonly Color Card = Color.Hex("#FFFFFF");

    public static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        return obj;
    }

    /// <summary>Fills the parent, inset by the margins.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var obj = Child(parent, name);
        var t = obj.Transform;
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.One;
        t.SizeDelta = new Vector2(-(left + right), -(bottom + top));
        t.AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return obj;
    }

    /// <summary>A rectangle of a fixed size whose corner at <paramref name="anchor"/> sits at <paramref name="offset"/> from the same corner of the parent.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = Child(parent, name);
        var t = obj.Transform;
        t.AnchorMin = t.AnchorMax = t.Pivot = anchor;
        t.SizeDelta = size;
        t.AnchoredPosition = offset;
        return obj;
    }

    /// <summary>A band across the parent's top, <paramref name="top"/> units below its upper edge.</summary>
    public static SceneObject Row(SceneObject parent, string name, float top, float height, float margin = 16)
    {
        var obj = Child(parent, name);
        var t = obj.Transform;
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(-2 * margin, height);
        t.AnchoredPosition = new Vector2(0, -top);
        return obj;
    }

    public static Image Background(SceneObject obj, Color color, float radius = 0)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static Label Text(SceneObject parent, string name, string text, float size = 22, Color? color = null, TextAlignment alignment = TextAlignment.UpperLeft)
    {
        var obj = Fill(parent, name);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Ink;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred caption; <paramref name="onClick"/> runs on a tap.</summary>
    public static Button Button(SceneObject parent, string caption, Vector2 anchor, Vector2 size, Vector2 offset, Action onClick, Color? color = null)
    {
        var obj = Box(parent, caption, anchor, size, offset);
        Background(obj, color ?? Accent, 12);
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Text(obj, "Caption", caption, 20, Color.white, TextAlignment.MiddleCenter);
        return button;
    }
}
