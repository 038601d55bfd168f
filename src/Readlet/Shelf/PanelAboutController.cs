using LUMO.UI;

namespace LUMO.Readlet;

/// <summary>The app information panel; it always opens at the top of its text.</summary>
public class PanelAboutController : Panel
{
    public ScrollRectExtended? scrollView;

    public override void Open()
    {
        base.Open();
        if (scrollView == null) return;
        scrollView.StopMovement();
        scrollView.VerticalNormalizedPosition = 1f;
    }
}
