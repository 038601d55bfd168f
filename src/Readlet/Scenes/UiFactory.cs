using System.Numerics;
using Platform.Core;
using Platform.Imaging;
using Platform.Layout;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>Small helpers for building UI objects in the scene set-up.</summary>
public static class UiFactory
{
    public static SceneObject Create(string name, SceneObject? parent)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        return obj;
    }

    /// <summary>A layer under the header that covers the screen in the background colour, ready to fade as a panel.</summary>
    public static SceneObject PanelLayer(string name, SceneObject parent)
    {
        var root = Create(name, parent);
        Stretch(root, top: Theme.HeaderHeight);
        AddImage(root, Theme.Background);
        root.AddComponent<FadeGroup>();
        return root;
    }

    /// <summary>The panel behaviour on <paramref name="obj"/>, fading its group in the product's panel time.</summary>
    public static T AddPanel<T>(SceneObject obj, bool isOpen = false) where T : LUMO.UI.Panel, new()
    {
        var panel = obj.AddComponent<T>();
        panel.fadeGroup = obj.GetOrAddComponent<FadeGroup>();
        panel.openCloseAnimTime = Theme.PanelFadeSeconds;
        panel.isOpen = isOpen;
        return panel;
    }

    /// <summary>
    /// The hover look of <paramref name="control"/>: a rounded area of <paramref name="colour"/>
    /// over <paramref name="target"/> (grown by <paramref name="outset"/>), drawn before the
    /// target's other children and shown only while the mouse is over the control.
    /// </summary>
    public static SceneObject AddHover(SceneObject target, Selectable control, Color colour, float cornerRadius, float outset = 0)
    {
        var highlight = Create("Hover", target);
        Stretch(highlight, -outset, -outset, -outset, -outset);
        AddImage(highlight, colour, cornerRadius).RaycastTarget = false;
        highlight.SetAsFirstSibling();
        highlight.SetActive(false);
        var look = target.AddComponent<LUMO.UI.HoverLook>();
        look.control = control;
        look.highlight = highlight;
        return highlight;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public static RectTransform Stretch(SceneObject obj, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var t = obj.Transform;
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.One;
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(-(left + right), -(bottom + top));
        t.AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return t;
    }

    /// <summary>A band across the top of the parent, <paramref name="top"/> below its upper edge.</summary>
    public static RectTransform TopBand(SceneObject obj, float height, float top = 0, float left = 0, float right = 0)
    {
        var t = obj.Transform;
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(-(left + right), height);
        t.AnchoredPosition = new Vector2((left - right) / 2, -top);
        return t;
    }

    /// <summary>A fixed-size rectangle at an anchor point of the parent (pivot at the same point).</summary>
    public static RectTransform At(SceneObject obj, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var t = obj.Transform;
        t.AnchorMin = anchor;
        t.AnchorMax = anchor;
        t.Pivot = anchor;
        t.SizeDelta = size;
        t.AnchoredPosition = offset;
        return t;
    }

    public static Image AddImage(SceneObject obj, Color color, float cornerRadius = 0)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Label AddLabel(SceneObject obj, string text, Font? font, float size, Color color, TextAlignment alignment = TextAlignment.UpperLeft)
    {
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.Font = font;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A bar that shows progress (a slider the reader cannot drag): a track and a fill from the left.</summary>
    public static Slider AddProgressBar(SceneObject obj, Color track, Color fill, float cornerRadius = 0)
    {
        AddImage(obj, track, cornerRadius).RaycastTarget = false;
        var fillObj = Create("Fill", obj);
        Stretch(fillObj);
        AddImage(fillObj, fill, cornerRadius).RaycastTarget = false;
        var slider = obj.AddComponent<Slider>();
        slider.FillRect = fillObj.Transform;
        slider.Interactable = false;
        return slider;
    }

    /// <summary>A round patch of colour (a rounded square with half its side as radius).</summary>
    public static SceneObject Circle(string name, SceneObject parent, float diameter, Color color)
    {
        var obj = Create(name, parent);
        At(obj, new Vector2(0.5f, 0.5f), new Vector2(diameter, diameter));
        AddImage(obj, color, diameter / 2).RaycastTarget = false;
        return obj;
    }

    /// <summary>The publisher's logo as a picture, or none when the product has no logo.</summary>
    public static Sprite? LogoSprite(Theme theme)
    {
        var texture = LUMO.Utils.TextureUtil.GetTexture2DFromBytes(theme.Logo);
        if (texture == null) return null;
        texture.name = "Logo";
        return Sprite.Create(texture);
    }

    /// <summary>A picture from the app's resources, or none when it is missing or broken.</summary>
    public static Sprite? LoadSprite(string resourceName)
    {
        var texture = LUMO.Utils.TextureUtil.GetTexture2DFromBytes(Resources.LoadBytes(resourceName));
        if (texture == null)
        {
            Log.Warning($"Scene set-up: the picture {resourceName} is missing or broken.");
            return null;
        }
        texture.name = resourceName;
        return Sprite.Create(texture);
    }
}
