/*
 * Builds the key map panel in its closed state and registers it with the keyboard navigator. Build
 * layers the backdrop, the box, the headline and the scroll area, then walks
 * KeyboardTexts.KeyMapIds and has Line add one label per heading and per key line to a stacked
 * content object. The entries and their order come from that table alone. Hex supplies the brand
 * colour for the markup that tints the key names.
 */
using System.Globalization;
using System.Numerics;
using LUMO.UI;
using Platform.Core;
using Platform.Focus;
using Platform.Layout;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// The key map: a dark backdrop over the whole window and a white box with the headline and a
/// scrolling list of every key, section by section; each line names the keys in the brand colour,
/// then what they do. Lines wrap, so the list stays whole at the largest text size.
/// </summary>
public static class KeyMapPanelBuilder
{
    public const float Margin = 24f;
    public const float BoxPadding = 32f;

    public static KeyMapPanelController Build(SceneObject parent, Theme theme, FocusNavigator navigator)
    {
        var root = UiFactory.Create("PanelKeyMap", parent);
        UiFactory.Stretch(root);

        var backdrop = UiFactory.Create("Backdrop", root);
        UiFactory.Stretch(backdrop);
        UiFactory.AddImage(backdrop, Theme.Backdrop);

        var box = UiFactory.Create("Box", root);
        UiFactory.Stretch(box, Margin, Margin, Margin, Margin);
        UiFactory.AddImage(box, Color.white, Theme.DialogCornerRadius);

        var headline = UiFactory.Create("Headline", box);
        UiFactory.TopBand(headline, Theme.HeadlineSize * 1.6f, top: BoxPadding, left: BoxPadding, right: BoxPadding);
        var headlineLabel = UiFactory.AddLabel(headline, KeyboardTexts.Get(KeyboardTexts.KeyMapTitle), theme.Bold, Theme.HeadlineSize, Theme.Text);
        headlineLabel.WordWrap = false;

        var scrollObj = UiFactory.Create("Scroll", box);
        // The arguments run left, bottom, right, top. The top inset clears the headline, 32 + 34 ×
        // 1.6 + 8 = 94.4 units, so it has to change together with the headline's band.
        UiFactory.Stretch(scrollObj, BoxPadding, BoxPadding, BoxPadding, BoxPadding + Theme.HeadlineSize * 1.6f + 8);
        UiFactory.AddImage(scrollObj, Color.clear);
        scrollObj.AddComponent<RectMask>();
        var content = UiFactory.Create("Content", scrollObj);
        // The height starts at zero because the stack below, with FitContent on, sizes the content
        // to its lines.
        UiFactory.TopBand(content, 0);
        var stack = content.AddComponent<StackLayout>();
        stack.Spacing = 8;
        stack.FitLabels = true;
        stack.FitContent = true;

        var keyColour = Hex(theme.Brand);
        foreach (var (heading, lines) in KeyboardTexts.KeyMapIds)
        {
            var head = Line("Section", content, KeyboardTexts.Get(heading), theme.Bold, Theme.BodySize, theme.Brand);
            // The object is named after the text's id, so its name does not change with the
            // wording on screen.
            head.Owner.Name = "Section " + heading;
            foreach (var (keys, does) in lines)
                Line("Line", content, $"<color={keyColour}>{KeyboardTexts.Get(keys)}</color>   {KeyboardTexts.Get(does)}", theme.Regular, Theme.SmallSize, Theme.Text);
        }

        var scroll = scrollObj.AddComponent<ScrollView>();
        scroll.Content = content.Transform;
        scroll.Horizontal = false;

        var panel = UiFactory.AddPanel<KeyMapPanelController>(root);
        panel.scrollView = scroll;
        panel.navigator = navigator;
        // Panel and navigator refer to each other; the panel's scroll view and navigator are set
        // first, so it is complete when registered.
        navigator.Register(panel);
        return panel;
    }

    private static Label Line(string name, SceneObject parent, string text, Platform.Rendering.Font? font, float size, Color colour)
    {
        var obj = UiFactory.Create(name, parent);
        UiFactory.TopBand(obj, size * 1.4f);
        var label = UiFactory.AddLabel(obj, text, font, size, colour);
        label.LineSpacing = 1.1f;
        return label;
    }

    /// <summary>
    /// Scales each channel to 0–255 and writes two hex digits: 0.5 gives 127.5, rounded to 128,
    /// written as 80. Channels must lie within 0 to 1, since 2 × 255 = 510 would need three digits.
    /// Alpha is dropped.
    /// </summary>
    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}");
}
