using Platform.Core;
using Platform.Focus;

namespace LUMO.Readlet;

/// <summary>
/// The keyboard's navigator on the main canvas and its ring: a layer over the whole canvas, drawn
/// last, that outlines the focused control in the brand colour and shows its name after a rest.
/// </summary>
public static class FocusBuilder
{
    public static FocusNavigator Build(SceneObject canvas) => canvas.AddComponent<FocusNavigator>();

    /// <summary>The ring's layer; call after every other layer of the canvas is built, so the ring is drawn over them.</summary>
    public static FocusRing BuildRing(SceneObject canvas, Theme theme, FocusNavigator navigator)
    {
        var layer = UiFactory.Create("FocusRing", canvas);
        UiFactory.Stretch(layer);
        var ring = layer.AddComponent<FocusRing>();
        ring.navigator = navigator;
        ring.Color = theme.Brand;
        ring.tooltipFont = theme.Regular;
        ring.tooltipFontSize = Theme.SmallSize;
        return ring;
    }

    /// <summary>Makes a control reachable by the keyboard, under the given name.</summary>
    public static Focusable Add(SceneObject control, string name)
    {
        var focusable = control.AddComponent<Focusable>();
        focusable.AccessibleName = name;
        return focusable;
    }
}
