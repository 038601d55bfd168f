/*
 * Builds the header band of the main canvas and returns the pieces that MainSceneBuilder wires up
 * afterwards. Build lays out the title, both buttons and the sleep timer as children of one band.
 * HeaderButton makes the shell the two buttons share, and Build then adds each icon and its
 * keyboard name. No click handler is attached here; the caller adds them through the returned
 * Parts.
 */
using System.Numerics;
using Platform.Core;
using Platform.Imaging;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>The header bar: brand colour, the product's name, a back button left and an information button right.</summary>
public static class HeaderBuilder
{
    /// <summary>
    /// SleepTimer is the label, whose owner Build switches off, so showing a time takes both a text
    /// and an active owner.
    /// </summary>
    public sealed record Parts(SceneObject Root, Button Back, Button Info, Label SleepTimer);

    public static Parts Build(SceneObject parent, Theme theme)
    {
        var header = UiFactory.Create("Header", parent);
        UiFactory.TopBand(header, Theme.HeaderHeight);
        UiFactory.AddImage(header, theme.Brand);

        var title = UiFactory.Create("Title", header);
        // Both sides are inset by 88 + 8 = 96 units, even while the back button is hidden, so the
        // title stays centred and clear of the buttons.
        UiFactory.Stretch(title, left: Theme.HeaderButtonSize + Theme.HeaderButtonInset, right: Theme.HeaderButtonSize + Theme.HeaderButtonInset);
        var titleLabel = UiFactory.AddLabel(title, theme.ProductName, theme.Bold, Theme.HeadlineSize, Color.white, TextAlignment.MiddleCenter);
        titleLabel.WordWrap = false;

        var back = HeaderButton("ButtonBack", header, new Vector2(0, 0.5f), new Vector2(Theme.HeaderButtonInset, 0));
        var arrow = UiFactory.Create("Icon", back.Owner);
        UiFactory.At(arrow, new Vector2(0.5f, 0.5f), new Vector2(40, 40));
        var arrowImage = UiFactory.AddImage(arrow, Color.white);
        arrowImage.Sprite = UiFactory.LoadSprite("Icons/back.png");
        arrowImage.PreserveAspect = true;
        arrowImage.RaycastTarget = false;
        back.Owner.SetActive(false);
        FocusBuilder.Add(back.Owner, KeyboardTexts.Get(KeyboardTexts.NameBack));

        var info = HeaderButton("ButtonInfo", header, new Vector2(1, 0.5f), new Vector2(-Theme.HeaderButtonInset, 0));
        // A white ring around a brand-coloured disc with a white "i".
        UiFactory.Circle("Ring", info.Owner, 52, Color.white);
        // Created after the ring and so drawn over it; 52 against 46 units leaves a white rim of
        // 3.
        UiFactory.Circle("Disc", info.Owner, 46, theme.Brand);
        var glyph = UiFactory.Create("Glyph", info.Owner);
        UiFactory.Stretch(glyph);
        UiFactory.AddLabel(glyph, "i", theme.Bold, 30, Color.white, TextAlignment.MiddleCenter).WordWrap = false;

        // The running sleep timer, small beside the information button; hidden while none runs.
        var timer = UiFactory.Create("SleepTimerDisplay", header);
        // The right edge sits 96 units in, where the information button's area begins, and the 170
        // units run left from there over the end of the title's area.
        UiFactory.At(timer, new Vector2(1, 0.5f), new Vector2(170, 40), new Vector2(-(Theme.HeaderButtonSize + Theme.HeaderButtonInset), 0));
        var timerLabel = UiFactory.AddLabel(timer, "", theme.Regular, Theme.SmallSize, Color.white, TextAlignment.MiddleRight);
        timerLabel.WordWrap = false;
        timer.SetActive(false);

        FocusBuilder.Add(info.Owner, KeyboardTexts.Get(KeyboardTexts.NameAppInfo));
        return new Parts(header, back, info, timerLabel);
    }

    private static Button HeaderButton(string name, SceneObject header, Vector2 anchor, Vector2 offset)
    {
        var obj = UiFactory.Create(name, header);
        UiFactory.At(obj, anchor, new Vector2(Theme.HeaderButtonSize, Theme.HeaderButtonSize), offset);
        // An invisible hit area larger than the icon, so the button is easy to tap.
        UiFactory.AddImage(obj, Color.clear);
        var button = obj.AddComponent<Button>();
        // The negative outset shrinks the veil to 88 - 2 × 6 = 76 units across, inside the hit
        // area.
        UiFactory.AddHover(obj, button, IconButtons.HoverOnBrand, Theme.HeaderButtonSize / 2, -6);
        return button;
    }
}
