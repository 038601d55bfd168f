/*
 * Walks every object of a scene and returns one line of text for each visible label that is too
 * small for its text or crosses the left or right window edge; an empty list means all fit.
 * Inactive, blank and faded-out labels are skipped.
 */
using Platform.Core;
using Platform.Scenes;
using Platform.UI;

namespace Readlet.Tests.Scenes;

/// <summary>The labels a reader sees that do not fit their rectangles or stick out of the window.</summary>
internal static class LabelFit
{
    public static List<string> Clipped(Scene scene, int screenWidth)
    {
        var clipped = new List<string>();
        foreach (var root in scene.Roots)
        foreach (var obj in root.SelfAndDescendants())
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<Label>() is not { IsActiveAndEnabled: true } label || label.Text.Trim().Length == 0) continue;
            if (!Seen(obj)) continue;
            var rect = label.Transform.rect;
            // A wrapped label needs the width of its widest line, an unwrapped one its whole
            // preferred width; DefaultIfEmpty keeps Max from throwing when there are no lines.
            var width = label.WordWrap ? label.GetLines().Select(l => l.Width).DefaultIfEmpty(0).Max() : label.PreferredWidth;
            var world = label.Transform.WorldRect;
            if (width > rect.width + 0.5f || label.PreferredHeight > rect.height + 0.5f || world.xMin < -0.5f || world.xMax > screenWidth + 0.5f)
                clipped.Add($"{Path(obj)} \"{label.Text}\": needs {width:0.#}×{label.PreferredHeight:0.#}, has {rect.width:0.#}×{rect.height:0.#} at x {world.xMin:0}..{world.xMax:0}");
        }
        return clipped;
    }

    // Under a faded-out group the label is not on screen.
    private static bool Seen(SceneObject obj)
    {
        // The walk starts at the label itself, so its own group counts too.
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<FadeGroup>() is { IsActiveAndEnabled: true, Alpha: <= 0.01f }) return false;
        return true;
    }

    private static string Path(SceneObject obj) => obj.Parent == null ? obj.Name : Path(obj.Parent) + "/" + obj.Name;
}
