/*
 * Builds the about panel as a masked root layer holding one tall content column that scrolls
 * vertically. Build creates the column's blocks from top to bottom, taking the product name,
 * publisher and optional texts from the theme and the rest from language text ids. It then hands
 * the scroll view and the log file label to the PanelAboutController it returns.
 */
using LUMO.UI;
using Platform.Core;
using Platform.Imaging;
using Platform.Layout;
using Platform.Rendering;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>The app information panel: the product's name, its version and the about text, scrolling under the header.</summary>
public static class AboutPanelBuilder
{
    public const string VersionPlaceholder = "#APPVERSION#";
    public const string FeatureVersionPlaceholder = "#FEATUREVERSION#";

    public static PanelAboutController Build(SceneObject parent, Theme theme)
    {
        var root = UiFactory.PanelLayer("PanelAbout", parent);
        root.AddComponent<RectMask>();

        var content = UiFactory.Create("Content", root);
        // Height 0 is only a start value: with FitContent on, the stack sizes the column from its
        // blocks.
        UiFactory.TopBand(content, 0);
        var stack = content.AddComponent<StackLayout>();
        stack.Padding = 48;
        stack.Spacing = 24;
        stack.FitLabels = true;
        stack.FitContent = true;

        // Without a logo sprite no object is created, so the column begins with the product name
        // and keeps no gap.
        if (UiFactory.LogoSprite(theme) is { } logo)
        {
            var logoObj = UiFactory.Create("Logo", content);
            UiFactory.TopBand(logoObj, 120, left: Theme.SideMargin + 16, right: Theme.SideMargin + 16);
            var logoImage = UiFactory.AddImage(logoObj, theme.Brand);
            logoImage.Sprite = logo;
            logoImage.PreserveAspect = true;
            logoImage.RaycastTarget = false;
        }

        var name = TextBlock("AppName", content, theme.Bold, Theme.HeadlineSize, theme.Brand);
        name.Text = theme.ProductName;

        var version = TextBlock("Version", content, theme.Regular, Theme.SmallSize, Theme.SecondaryText);
        // The label starts empty; its wording comes from the language id, and AppVersionSetter
        // gets the two placeholders to replace in this same label.
        version.Owner.AddComponent<LanguageTextIDSetter>().id = "aboutVersion";
        var versionSetter = version.Owner.AddComponent<AppVersionSetter>();
        versionSetter.textField = version;
        versionSetter.appVersionStringToReplace = VersionPlaceholder;
        versionSetter.featureVersionStringToReplace = FeatureVersionPlaceholder;

        var divider = UiFactory.Create("Divider", content);
        UiFactory.TopBand(divider, 2, left: Theme.SideMargin + 16, right: Theme.SideMargin + 16);
        UiFactory.AddImage(divider, Theme.Lines).RaycastTarget = false;

        var text = TextBlock("AboutText", content, theme.Regular, Theme.BodySize, Theme.Text);
        text.LineSpacing = 1.15f;
        // Only null falls back to the language text; an empty AboutText counts as set and leaves
        // the block blank.
        if (theme.AboutText is { } publisherText) text.Text = publisherText;
        else text.Owner.AddComponent<LanguageTextIDSetter>().id = "aboutText";

        var publisher = TextBlock("Publisher", content, theme.Regular, Theme.SmallSize, Theme.SecondaryText);
        publisher.Text = "© " + theme.PublisherName;

        // Left empty here and passed on below as the panel's logFileLabel.
        var logFile = TextBlock("LogFile", content, theme.Regular, Theme.SmallSize, Theme.SecondaryText);

        var scroll = root.AddComponent<ScrollRectExtended>();
        scroll.Content = content.Transform;
        scroll.Horizontal = false;

        var panel = UiFactory.AddPanel<PanelAboutController>(root);
        panel.scrollView = scroll;
        panel.logFileLabel = logFile;
        return panel;
    }

    private static Label TextBlock(string name, SceneObject parent, Font? font, float size, Color color)
    {
        var obj = UiFactory.Create(name, parent);
        // The band is one and a half times the font size, so size 20 gives 30; the side insets
        // match the logo's and divider's, keeping the edges aligned.
        UiFactory.TopBand(obj, size * 1.5f, left: Theme.SideMargin + 16, right: Theme.SideMargin + 16);
        return UiFactory.AddLabel(obj, "", font, size, color);
    }
}
