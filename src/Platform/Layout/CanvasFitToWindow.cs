using Platform.App;
using Platform.Core;

namespace Platform.Layout;

/// <summary>
/// Scales the canvas to the window: by the reference width, so a phone-shaped window shows the
/// layout as designed, but never so large that less than <see cref="minHeight"/> units fit the
/// window's height. A wide window therefore gains room beside the shelf (more columns) instead of
/// making everything larger, and a narrow one keeps the full reference width. A short, wide window
/// does not shrink the canvas below <see cref="minScale"/> for its height: text stays readable and
/// the layout gets fewer units of height instead.
/// </summary>
public class CanvasFitToWindow : Component
{
    public float referenceWidth = 768f;
    public float minHeight = 1024f;
    /// <summary>The least pixels per unit that the window's height may force; 0 for none. The reference width always fits.</summary>
    public float minScale;
    /// <summary>The reader's text size: 1 as designed, 2 twice as large. The layout gets fewer units and reflows.</summary>
    public float uiScale = 1f;

    private CanvasScaler? _scaler;

    protected override void Awake()
    {
        _scaler = Owner.GetComponent<CanvasScaler>();
        Fit();
    }

    protected override void Update() => Fit();

    /// <summary>Pixels per layout unit for a window of the given size.</summary>
    public float ScaleFor(int width, int height) => MathF.Min(width / referenceWidth, MathF.Max(height / minHeight, minScale)) * MathF.Max(uiScale, 0.1f);

    private void Fit()
    {
        if (_scaler == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        _scaler.Mode = ScaleMode.ConstantPixelSize;
        _scaler.ScaleFactor = ScaleFor(Screen.Width, Screen.Height);
    }
}
