/*
 * Builds the mark as a hidden child of the given cover and returns it, so that the caller can keep
 * it and switch it on when needed.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>The "Update" mark of a cover: a small accent-coloured label at its upper right corner.</summary>
public static class CoverUpdateMarkBuilder
{
    public static SceneObject Build(SceneObject cover, Theme theme)
    {
        var mark = UiFactory.Create("UpdateMark", cover);
        UiFactory.At(mark, new Vector2(1, 1), new Vector2(120, 44), new Vector2(-12, -12));
        UiFactory.AddImage(mark, theme.Accent, 22).RaycastTarget = false;
        var text = UiFactory.Create("Label", mark);
        UiFactory.Stretch(text);
        // The English word steps in when the lookup gives null; an empty text would be shown as it
        // is.
        UiFactory.AddLabel(text, Language.GetText("coverUpdateMark") ?? "Update", theme.Bold, Theme.SmallSize, Theme.Text, TextAlignment.MiddleCenter).WordWrap = false;
        mark.SetActive(false);
        return mark;
    }
}
