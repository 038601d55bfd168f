using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.UI;

namespace TestSupport;

/// <summary>Small UI trees on a headless host: one layout unit is one pixel.</summary>
public static class UiTree
{
    /// <summary>A canvas root that maps one unit to one pixel, added to the host's scene.</summary>
    public static SceneObject Canvas(HeadlessHost host, string name = "Canvas", int sortingOrder = 0)
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>().Mode = ScaleMode.ConstantPixelSize;
        host.Add(root);
        host.Step();
        return root;
    }

    /// <summary>A child whose rectangle is given by its lower left corner and size inside the parent's rectangle.</summary>
    public static SceneObject Rect(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = new SceneObject(name);
        var t = obj.Transform;
        t.AnchorMin = t.AnchorMax = Vector2.Zero;
        t.Pivot = Vector2.Zero;
        t.AnchoredPosition = new Vector2(x, y);
        t.SizeDelta = new Vector2(width, height);
        obj.SetParent(parent);
        return obj;
    }

    /// <summary>A child that fills its parent.</summary>
    public static SceneObject Stretch(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        var t = obj.Transform;
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.One;
        t.SizeDelta = Vector2.Zero;
        obj.SetParent(parent);
        return obj;
    }

    /// <summary>A plain coloured image that catches the pointer, placed as <see cref="Rect"/> places it.</summary>
    public static Image Image(SceneObject parent, string name, float x, float y, float width, float height) =>
        Rect(parent, name, x, y, width, height).AddComponent<Image>();

    /// <summary>A content rectangle hung from the viewport's top left corner.</summary>
    public static RectTransform Content(SceneObject viewport, float width, float height)
    {
        var content = new SceneObject("Content");
        var t = content.Transform;
        t.AnchorMin = t.AnchorMax = new Vector2(0, 1);
        t.Pivot = new Vector2(0, 1);
        t.SizeDelta = new Vector2(width, height);
        content.SetParent(viewport);
        return t;
    }
}
