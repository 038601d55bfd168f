/*
 * Builds the shelf layer, which is open from the start, and returns its controller with the parts
 * it works on. Build places the status line, then the masked scroll area whose content carries the
 * cover grid, and last the hint, so that the hint is drawn over the covers. BuildHint parks the
 * hint just below the shelf and gives its controller the two positions to move between.
 * MainSceneBuilder connects the returned controller to the book view and the shell.
 */
using System.Numerics;
using LUMO.UI;
using Platform.Core;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>The shelf under the header: the status line, the scrolling grid of covers and the new-books hint.</summary>
public static class ShelfAreaBuilder
{
    public const float HintHeight = 96f;

    public static PanelShelfController Build(SceneObject parent, Theme theme)
    {
        var shelf = UiFactory.Create("Shelf", parent);
        UiFactory.Stretch(shelf, top: Theme.HeaderHeight);

        var status = UiFactory.Create("StatusLabel", shelf);
        UiFactory.TopBand(status, Theme.StatusHeight, left: Theme.SideMargin, right: Theme.SideMargin);
        var label = UiFactory.AddLabel(status, "", theme.Regular, Theme.SmallSize, Theme.SecondaryText, TextAlignment.MiddleCenter);

        var scrollObj = UiFactory.Create("ShelfScroll", shelf);
        UiFactory.Stretch(scrollObj, top: Theme.StatusHeight);
        // The scroll view needs a graphic to receive drags anywhere in its area.
        UiFactory.AddImage(scrollObj, Color.clear);
        scrollObj.AddComponent<RectMask>();
        var content = UiFactory.Create("Content", scrollObj);
        // Only the width is settled here; the zero height is a start value for the content that
        // holds the grid.
        UiFactory.TopBand(content, 0);
        var grid = content.AddComponent<ShelfGrid>();
        grid.cellSize = CoverTemplateBuilder.CellSize;
        grid.sideMargin = Theme.SideMargin;
        var scroll = scrollObj.AddComponent<ScrollRectExtended>();
        scroll.Content = content.Transform;
        scroll.Horizontal = false;
        scroll.Vertical = true;

        var hint = BuildHint(shelf, theme);

        var panel = UiFactory.AddPanel<PanelShelfController>(shelf, isOpen: true);
        panel.coverSelectorTemplate = CoverTemplateBuilder.Create(theme);
        panel.scrollView = scroll;
        // This must be the object that carries the ShelfGrid: MainSceneBuilder looks the grid up
        // on it for the keyboard's focus order.
        panel.scrollViewContentHolder = content;
        panel.labelStatus = label;
        panel.hintNewBooksController = hint;
        return panel;
    }

    private static HintNewBooksController BuildHint(SceneObject shelf, Theme theme)
    {
        var hintObj = UiFactory.Create("HintNewBooks", shelf);
        var t = hintObj.Transform;
        t.AnchorMin = new Vector2(0, 0);
        t.AnchorMax = new Vector2(1, 0);
        t.Pivot = new Vector2(0.5f, 0);
        t.SizeDelta = new Vector2(0, HintHeight);
        // With anchor and pivot on the bottom edge, y = -96 puts the hint's top exactly at the
        // shelf's lower edge, so it starts out of view; y = 0 would show it whole.
        t.AnchoredPosition = new Vector2(0, -HintHeight);
        UiFactory.AddImage(hintObj, theme.Accent).RaycastTarget = false;

        var text = UiFactory.Create("Text", hintObj);
        // The right inset of 32 + 64 = 96 units leaves room for the arrow, which covers 32 to 88
        // units from the edge, and a gap of 8.
        UiFactory.Stretch(text, left: Theme.SideMargin, right: Theme.SideMargin + 64);
        var label = UiFactory.AddLabel(text, ReaderTexts.Get(ReaderTexts.NewBooksHint), theme.Bold, Theme.BodySize, Theme.Text, TextAlignment.MiddleLeft);
        label.WordWrap = true;

        var arrow = UiFactory.Create("Arrow", hintObj);
        UiFactory.At(arrow, new Vector2(1, 0.5f), new Vector2(56, 56), new Vector2(-Theme.SideMargin, 0));
        IconButtons.Icon(arrow, IconButtons.ArrowUp, 56, Theme.Text);

        var hint = hintObj.AddComponent<HintNewBooksController>();
        hint.shownPosition = 0;
        // Has to equal the starting position set above. The cast drops fractions, so HintHeight
        // should stay a whole number: 96.5 would start at -96.5 but hide at -96.
        hint.hiddenPosition = -(int)HintHeight;
        return hint;
    }
}
