using System.Numerics;
using Platform;

namespace Readlet.Tests.UI;

/// <summary>Small UI trees on a headless host: one layout unit is one pixel.</summary>
internal static class UiTree
{
    public static SceneObject Canvas(HeadlessHost host)
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().Mode = ScaleMode.ConstantPixelSize;
        host.Add(root);
        host.Step();
        return root;
    }

    /// <summary>A child placed by its lower left corner and size inside the parent.</summary>
    public static SceneObject Rect(SceneObject parent, string name, float x, float y, float width, float height, bool image = false)
    {
        var obj = new SceneObject(name);
        var t = obj.Transform;
        t.AnchorMin = t.AnchorMax = Vector2.Zero;
        t.Pivot = Vector2.Zero;
        t.AnchoredPosition = new Vector2(x, y);
        t.SizeDelta = new Vector2(width, height);
        obj.SetParent(parent);
        if (image) obj.AddComponent<Image>();
        return obj;
    }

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
