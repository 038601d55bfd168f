using Platform.Core;
using Platform.Layout;


namespace LUMO.Readlet;

/// <summary>
/// Keeps the drawer's two extents in step with the height of the view it rises in: open it
/// covers the page preview, closed it leaves the given share of the view to the preview.
/// </summary>
public class DrawerFit : Component
{
    public ContentListController? drawer;
    /// <summary>The view the drawer rises in.</summary>
    public RectTransform? view;
    /// <summary>Share of the view's height the closed drawer takes.</summary>
    public float closedShare = 0.5f;

    private float _height;

    protected override void LateUpdate()
    {
        if (drawer == null || view == null) return;
        var height = view.rect.height;
        if (height <= 0 || height == _height) return;
        _height = height;
        drawer.openPositionStandard = height;
        drawer.closePositionStandard = MathF.Round(height * closedShare);
        drawer.SetPositionValues();
        drawer.openPosition = drawer.openToUsePosition;
        drawer.closePosition = drawer.closeToUsePosition;
        if (drawer.openCloseAnimation == null)
        {
            var extent = drawer.IsOpen ? drawer.openPosition : drawer.closePosition;
            var r = drawer.rect ?? drawer.Transform;
            r.AnchoredPosition = r.AnchoredPosition with { Y = extent };
            r.SizeDelta = r.SizeDelta with { Y = extent };
        }
    }
}
