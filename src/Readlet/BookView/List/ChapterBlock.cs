using Platform.Core;
using Platform.Layout;
using Platform.UI;


namespace LUMO.Readlet;

/// <summary>One chapter of the list: its title turned along the side, its entries stacked beside it.</summary>
public class ChapterBlock : Component
{
    public RectTransform? rect;
    public RectTransform? chapterTitleHolderRT;
    public RectTransform? buttonsHolderRT;
    /// <summary>The title, drawn turned by 90 degrees so that it runs down the block's side.</summary>
    public Label? chapterTextField;
    public System.Numerics.Vector2 currentSize;
    public float sizeOfChildren;

    private RectTransform Rect => rect ?? Transform;

    public void SetTitle(string title)
    {
        if (chapterTextField != null) chapterTextField.Text = title;
        UpdateTitleSize();
    }

    /// <summary>The title's length becomes the title holder's height, since the title runs along the side.</summary>
    public void UpdateTitleSize()
    {
        if (chapterTextField == null) return;
        var width = MathF.Ceiling(chapterTextField.PreferredWidth);
        UiRects.SetWidth(chapterTextField.Transform, width);
        if (chapterTitleHolderRT != null) UiRects.SetHeight(chapterTitleHolderRT, width);
    }

    public void UpdateSizeAndButtonPositions()
    {
        if (buttonsHolderRT == null) return;
        var children = buttonsHolderRT.Owner.Children;
        var y = 0f;
        var total = 0f;
        foreach (var child in children)
        {
            var t = child.Transform;
            UiRects.Place(t, 0, y);
            var h = UiRects.Height(t);
            y -= h;
            total += h;
        }
        UiRects.SetHeight(buttonsHolderRT, total);
        var bottom = total - UiRects.Y(buttonsHolderRT);
        var titleHeight = chapterTitleHolderRT != null ? UiRects.Height(chapterTitleHolderRT) : 0f;
        sizeOfChildren = titleHeight < bottom ? bottom : titleHeight;
        currentSize = Rect.rect.size;
        if (currentSize.Y != sizeOfChildren)
        {
            UiRects.SetHeight(Rect, sizeOfChildren);
            currentSize = currentSize with { Y = sizeOfChildren };
        }
    }
}
