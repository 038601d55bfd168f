using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace LUMO.Readlet;

// What the book view offers for practising with the printed book: the number field in the title
// line, the text lines under a playing entry and the exercise controls of its bar.
public static partial class BookViewBuilder
{
    public const float NumberFieldWidth = 560f;

    private static void BuildNumberField(ContentViewController view, SceneObject titleLine, Theme theme)
    {
        // Beside the title's own object, so that hiding the title leaves the field standing.
        var box = UiFactory.Create("NumberField", titleLine.Parent);
        UiFactory.At(box, new Vector2(0.5f, 1f), new Vector2(NumberFieldWidth, Theme.StatusHeight - 12), new Vector2(0, -6));
        UiFactory.AddImage(box, Color.white, 12).RaycastTarget = false;
        var textObj = UiFactory.Create("Text", box);
        UiFactory.Stretch(textObj, left: 16, right: 16);
        var label = UiFactory.AddLabel(textObj, "", theme.Bold, Theme.SmallSize, theme.Brand, TextAlignment.MiddleCenter);
        label.WordWrap = false;
        box.SetActive(false);
        view.numberField = label;
        view.numberFieldBox = box;
        view.foundEntryMarkColor = theme.Accent.WithAlpha(0.28f);
    }

    /// <summary>The lines of a playing entry's text, under the seek bar's times; empty until the entry plays.</summary>
    private static void BuildTextLines(SceneObject bar, Theme theme)
    {
        var obj = UiFactory.Create(ContentViewController.TextLinesObjectName, bar);
        UiRects.HangAcross(obj.Transform, 0);
        var lines = obj.AddComponent<EntryTextLines>();
        lines.lineColor = Theme.SecondaryText;
        lines.currentLineColor = theme.Brand;
        lines.rowTemplate = new Prefab("TextLine", () => BuildTextLineRow(theme));
        obj.SetActive(false);
    }

    private static SceneObject BuildTextLineRow(Theme theme)
    {
        var obj = new SceneObject("TextLine");
        UiRects.HangAcross(obj.Transform, 28);
        // The row's hit area; a click on it goes to the line.
        UiFactory.AddImage(obj, Color.clear);
        var textObj = UiFactory.Create("Text", obj);
        UiFactory.Stretch(textObj);
        var label = UiFactory.AddLabel(textObj, "", theme.Regular, Theme.SmallSize, Theme.SecondaryText, TextAlignment.UpperLeft);
        label.WordWrap = true;
        label.RaycastTarget = false;
        obj.AddComponent<TextLineRow>().label = label;
        return obj;
    }
}
