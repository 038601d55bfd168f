using Platform;

namespace LUMO.Readlet;

/// <summary>The shelf's area under the header: the status line and the scrolling area the covers go into.</summary>
public static class ShelfAreaBuilder
{
    public sealed record Parts(SceneObject Root, Label Status, ScrollView Scroll);

    public static Parts Build(SceneObject parent, Theme theme)
    {
        var shelf = UiFactory.Create("Shelf", parent);
        UiFactory.Stretch(shelf, top: Theme.HeaderHeight);

        var status = UiFactory.Create("StatusLabel", shelf);
        UiFactory.TopBand(status, Theme.StatusHeight, left: Theme.SideMargin, right: Theme.SideMargin);
        var label = UiFactory.AddLabel(status, "", theme.Regular, Theme.SmallSize, Theme.SecondaryText, TextAlignment.MiddleCenter);
        status.AddComponent<LanguageTextIDSetter>().id = "addIssue";

        var scrollObj = UiFactory.Create("ShelfScroll", shelf);
        UiFactory.Stretch(scrollObj, top: Theme.StatusHeight);
        // The scroll view needs a graphic to receive drags anywhere in its area.
        UiFactory.AddImage(scrollObj, Color.clear);
        scrollObj.AddComponent<RectMask>();
        var content = UiFactory.Create("Content", scrollObj);
        UiFactory.TopBand(content, 0);
        var scroll = scrollObj.AddComponent<ScrollView>();
        scroll.Content = content.Transform;
        scroll.Horizontal = false;
        scroll.Vertical = true;

        return new Parts(shelf, label, scroll);
    }
}
