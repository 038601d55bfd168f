using Platform;

namespace LUMO.Readlet;

/// <summary>The book view: a full-screen panel under the header with the book's title line.</summary>
public static class BookViewBuilder
{
    public static ContentViewController Build(SceneObject parent, Theme theme)
    {
        var root = UiFactory.Create("ContentView", parent);
        UiFactory.Stretch(root, top: Theme.HeaderHeight);
        UiFactory.AddImage(root, Theme.Background);
        root.AddComponent<FadeGroup>();

        var titleObj = UiFactory.Create("Title", root);
        UiFactory.TopBand(titleObj, Theme.StatusHeight, left: Theme.SideMargin, right: Theme.SideMargin);
        var title = UiFactory.AddLabel(titleObj, "", theme.Bold, Theme.BodySize, Theme.Text, TextAlignment.MiddleCenter);

        var panel = root.AddComponent<LUMO.UI.Panel>();
        panel.fadeGroup = root.GetComponent<FadeGroup>();
        panel.openCloseAnimTime = Theme.PanelFadeSeconds;
        panel.isOpen = false;

        var view = root.AddComponent<ContentViewController>();
        view.panel = panel;
        view.textFieldTitle = title;
        return view;
    }
}
