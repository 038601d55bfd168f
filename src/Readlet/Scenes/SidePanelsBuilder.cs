/*
 * Builds two closed panel layers below the header, each filling the canvas under it, and returns
 * their controllers for MainSceneBuilder to connect. Both start from UiFactory.PanelLayer, whose
 * fade group AddPanel then picks up. Labels for changing texts are created empty and handed to the
 * controllers, which are the way to fill them.
 */
using System.Numerics;
using LUMO.UI;
using Platform.Core;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>The panels around the shelf: the covers update panel and the book details panel.</summary>
public static class SidePanelsBuilder
{
    /// <summary>The panel shown while the covers are fetched before the shelf can be used: a progress bar and which file is on its way.</summary>
    public static PanelUpdateCoversController BuildUpdateCovers(SceneObject parent, Theme theme)
    {
        var root = UiFactory.PanelLayer("PanelUpdateCovers", parent);

        var headline = UiFactory.Create("UpdateHeadline", root);
        // The parts of this panel hang on its centre, with positive offsets going up: this
        // headline reaches from 72 to 168 units above the middle.
        UiFactory.At(headline, new Vector2(0.5f, 0.5f), new Vector2(640, 96), new Vector2(0, 120));
        UiFactory.AddLabel(headline, "Das Bücherregal wird eingerichtet …", theme.Bold, Theme.HeadlineSize, theme.Brand, TextAlignment.MiddleCenter);

        var info = UiFactory.Create("UpdateInfo", root);
        UiFactory.At(info, new Vector2(0.5f, 0.5f), new Vector2(640, 120), new Vector2(0, 0));
        var infoLabel = UiFactory.AddLabel(info, "", theme.Regular, Theme.BodySize, Theme.Text, TextAlignment.MiddleCenter);

        var sliderObj = UiFactory.Create("Progress", root);
        UiFactory.At(sliderObj, new Vector2(0.5f, 0.5f), new Vector2(560, 14), new Vector2(0, 20));
        // A radius of 7 is half the bar's height of 14, which makes its ends round; change the two
        // together.
        var slider = UiFactory.AddProgressBar(sliderObj, Theme.Lines, theme.Accent, 7);

        var fileProgress = UiFactory.Create("FileProgress", root);
        UiFactory.At(fileProgress, new Vector2(0.5f, 0.5f), new Vector2(640, 48), new Vector2(0, -30));
        var fileLabel = UiFactory.AddLabel(fileProgress, "", theme.Regular, Theme.SmallSize, Theme.SecondaryText, TextAlignment.MiddleCenter);

        // Here the panel is a plain Panel beside the controller on the same object, and the
        // controller reaches it through its panel field. The book details controller below is
        // itself the panel.
        var panel = UiFactory.AddPanel<Panel>(root);

        var controller = root.AddComponent<PanelUpdateCoversController>();
        controller.panel = panel;
        controller.sliderProgressBar = slider;
        controller.textFieldInfo = infoLabel;
        controller.textFieldFileProgress = fileLabel;
        return controller;
    }

    /// <summary>The book details panel: the title and the scrolling details text.</summary>
    public static PanelBookAboutController BuildBookAbout(SceneObject parent, Theme theme)
    {
        var root = UiFactory.PanelLayer("PanelBookAbout", parent);
        // The root is both the clipping window and the scroll view, so the content has to be a
        // child of it to be cut off at the header's lower edge.
        root.AddComponent<RectMask>();

        var content = UiFactory.Create("Content", root);
        UiFactory.TopBand(content, 0);

        var titleObj = UiFactory.Create("Title", content);
        // The title's band ends at 40 + 96 = 136 units and the details start at 152, a gap of 16.
        // Both are placed from the content's top, so a taller title band needs a larger top for
        // the details.
        UiFactory.TopBand(titleObj, 96, top: 40, left: Theme.SideMargin + 16, right: Theme.SideMargin + 16);
        var title = UiFactory.AddLabel(titleObj, "", theme.Bold, Theme.HeadlineSize, theme.Brand);

        var detailsObj = UiFactory.Create("Details", content);
        UiFactory.TopBand(detailsObj, 48, top: 152, left: Theme.SideMargin + 16, right: Theme.SideMargin + 16);
        var details = UiFactory.AddLabel(detailsObj, "", theme.Regular, Theme.BodySize, Theme.Text);
        details.LineSpacing = 1.15f;

        var scroll = root.AddComponent<ScrollRectExtended>();
        scroll.Content = content.Transform;
        scroll.Horizontal = false;

        var panel = UiFactory.AddPanel<PanelBookAboutController>(root);
        panel.textFieldTitle = title;
        panel.textFieldDetails = details;
        // MainSceneBuilder reads this field too, to give the keyboard the scroll view of whichever
        // side panel is open.
        panel.scrollView = scroll;
        return panel;
    }
}
