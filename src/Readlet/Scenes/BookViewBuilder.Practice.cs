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

    public const float ExerciseRowHeight = 48f;

    /// <summary>
    /// The "Üben" switch in the bar's times line, and the row of exercise controls that
    /// the view shows under the times while the exercise mode is on.
    /// </summary>
    private static void BuildExerciseControls(SceneObject bar, Theme theme)
    {
        var obj = UiFactory.Create(ContentViewController.ExerciseControlsObjectName, bar);
        UiRects.HangAcross(obj.Transform, 0);
        var controls = obj.AddComponent<EntryExerciseControls>();
        controls.onColor = theme.Brand;
        controls.offColor = Theme.Background;
        controls.onTextColor = Color.white;
        controls.offTextColor = theme.Brand;

        var toggle = Pill(obj, "Toggle", "Üben", 110, theme, out var toggleLabel, out var toggleBg);
        toggle.Owner.Transform.AnchorMin = toggle.Owner.Transform.AnchorMax = new Vector2(0.5f, 1);
        toggle.Owner.Transform.Pivot = new Vector2(0.5f, 1);
        // Left of the speed and sleep-timer pills, all between the two times.
        toggle.Owner.Transform.AnchoredPosition = new Vector2(-175, -34);
        controls.toggleButton = toggle;
        controls.toggleLabel = toggleLabel;
        controls.toggleBackground = toggleBg;

        var row = UiFactory.Create("Row", obj);
        UiRects.HangAcross(row.Transform, ExerciseRowHeight);
        controls.row = row;
        var x = 0f;
        controls.repeatButton = RowPill(row, "Repeat", "1×", 90, ref x, theme, out controls.repeatLabel);
        controls.loopButton = RowPill(row, "Loop", "A–B", 200, ref x, theme, out controls.loopLabel);
        controls.echoButton = RowPill(row, "Echo", "Nachsprechen aus", 270, ref x, theme, out controls.echoLabel);
        row.SetActive(false);
    }

    private static Button RowPill(SceneObject row, string name, string text, float width, ref float x, Theme theme, out Label label)
    {
        var button = Pill(row, name, text, width, theme, out label, out _);
        UiRects.HangTopLeft(button.Owner.Transform, width, 36, x, -6);
        x += width + 12;
        return button;
    }

    private static Button Pill(SceneObject parent, string name, string text, float width, Theme theme, out Label label, out Image background)
    {
        var obj = UiFactory.Create(name, parent);
        UiRects.HangTopLeft(obj.Transform, width, 32);
        background = UiFactory.AddImage(obj, Theme.Background, 16);
        var textObj = UiFactory.Create("Text", obj);
        UiFactory.Stretch(textObj, left: 8, right: 8);
        label = UiFactory.AddLabel(textObj, text, theme.Bold, Theme.SmallSize - 2, theme.Brand, TextAlignment.MiddleCenter);
        label.WordWrap = false;
        label.RaycastTarget = false;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = background;
        return button;
    }
}
