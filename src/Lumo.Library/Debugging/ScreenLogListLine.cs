using System.Numerics;
using Platform.Core;
using Platform.InputSystem;
using Platform.Layout;
using Platform.Rendering;
using Platform.UI;

namespace LUMO.Library.DebugUtils;

/// <summary>A key and value line for on-screen lists, built entirely in code: the key takes the left 30 %, the value the rest.</summary>
public sealed class ScreenLogListLine : Component
{
    private Label? _keyText;
    private Label? _valueText;

    public string Key
    {
        get => _keyText?.Text ?? "";
        set { if (_keyText != null) _keyText.Text = value; }
    }

    public string Value
    {
        get => _valueText?.Text ?? "";
        set { if (_valueText != null) _valueText.Text = value; }
    }

    /// <summary>Builds a line of preferred height 25 under <paramref name="parent"/> and gives its component.</summary>
    public static ScreenLogListLine CreateLine(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var line = new SceneObject("DebugListLine");
        line.SetParent(parent);
        line.Transform.Pivot = new Vector2(0f, 1f);
        line.AddComponent<LayoutElement>().preferredHeight = 25f;
        var key = Child(line, "KeyText", Vector2.Zero, new Vector2(0.3f, 1f));
        var value = Child(line, "ValueObj", new Vector2(0.3f, 0f), Vector2.One);
        var component = line.AddComponent<ScreenLogListLine>();
        component._keyText = TextOn(key);
        component._valueText = TextOn(value);
        return component;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var child = new SceneObject(name);
        child.SetParent(parent);
        child.Transform.AnchorMin = anchorMin;
        child.Transform.AnchorMax = anchorMax;
        child.Transform.SizeDelta = Vector2.Zero;
        return child;
    }

    // The platform's built-in font; text runs over its rectangle rather than wrapping or being cut.
    private static Label TextOn(SceneObject obj)
    {
        var label = obj.AddComponent<Label>();
        label.Font = Font.Default;
        label.FontSize = 20f;
        label.WordWrap = false;
        label.Markup = false;
        return label;
    }
}
