using Platform.Core;
using Platform.UI;

namespace LUMO.UI;

/// <summary>
/// Shows a highlight object while the mouse is over a control that a click would work, the
/// desktop's hover feedback. The look (an outline, a lighter disc) is the scene's.
/// </summary>
public class HoverLook : Component
{
    public Selectable? control;
    public SceneObject? highlight;

    protected override void LateUpdate()
    {
        if (highlight == null) return;
        var shown = control is { ShowsHover: true };
        if (highlight.ActiveSelf != shown) highlight.SetActive(shown);
    }
}
