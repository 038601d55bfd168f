using Platform;

namespace LUMO.Readlet;

/// <summary>
/// Keeps the whole reference canvas inside the window: a window narrower than the reference shape
/// scales by its width, a wider one by its height, so nothing is cut off and a wide window gains
/// room beside the content instead of making everything larger.
/// </summary>
public class CanvasFitToWindow : Component
{
    private CanvasScaler? _scaler;

    protected override void Awake()
    {
        _scaler = Owner.GetComponent<CanvasScaler>();
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (_scaler == null || Screen.Height <= 0) return;
        var reference = _scaler.ReferenceResolution;
        var wider = Screen.Width * reference.Y > reference.X * Screen.Height;
        _scaler.MatchWidthOrHeight = wider ? 1f : 0f;
    }
}
