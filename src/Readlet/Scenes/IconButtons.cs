using System.Numerics;
using Platform.Core;
using Platform.Imaging;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>Round buttons with a white icon picture from the app's resources ("Icons/NAME.png").</summary>
public static class IconButtons
{
    public const string Download = "download";
    public const string Cancel = "cancel";
    public const string Info = "info";
    public const string Delete = "delete";
    public const string ArrowUp = "arrow-up";

    /// <summary>The hover look over a brand-coloured or header button: a lighter veil.</summary>
    public static readonly Color HoverOnBrand = new(1f, 1f, 1f, 0.22f);

    /// <summary>A disc of <paramref name="fill"/> with the icon drawn in <paramref name="iconColour"/> over it.</summary>
    public static SceneObject Round(string name, SceneObject parent, float diameter, Color fill, string icon, Color iconColour)
    {
        var obj = UiFactory.Create(name, parent);
        UiFactory.AddImage(obj, fill, diameter / 2);
        Icon(obj, icon, diameter * 0.72f, iconColour);
        return obj;
    }

    /// <summary>The icon alone, centred in <paramref name="parent"/>.</summary>
    public static Image Icon(SceneObject parent, string icon, float size, Color colour)
    {
        var obj = UiFactory.Create("Icon", parent);
        UiFactory.At(obj, new Vector2(0.5f, 0.5f), new Vector2(size, size));
        obj.Transform.Pivot = new Vector2(0.5f, 0.5f);
        var image = UiFactory.AddImage(obj, colour);
        image.Sprite = UiFactory.LoadSprite("Icons/" + icon + ".png");
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
