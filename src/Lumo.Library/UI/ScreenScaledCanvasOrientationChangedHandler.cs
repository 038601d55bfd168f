/*
 * Polls the screen width every frame and, after a change, swaps the reference resolution's axes
 * when they disagree with the screen's orientation, so 640 x 1136 becomes 1136 x 640 on a
 * landscape screen.
 */
using System.Numerics;
using Platform.App;
using Platform.Core;
using Platform.Layout;

namespace LUMO.Library.UI;

/// <summary>Keeps a screen-scaled UI root's reference resolution in the screen's orientation, matching the short side.</summary>
public class ScreenScaledCanvasOrientationChangedHandler : Component
{
    private CanvasScaler? _uiScaler;
    private int _lastScreenWidth;

    public CanvasScaler? UiScaler { get => _uiScaler; set => _uiScaler = value; }

    protected override void Update()
    {
        var scaler = _uiScaler ??= GetComponent<CanvasScaler>();
        // The stored width starts at 0, so the first frame with a scaler goes through; without one
        // nothing is stored and the lookup repeats next frame.
        if (scaler == null || Screen.Width == _lastScreenWidth) return;
        var reference = scaler.ReferenceResolution;
        var landscape = Screen.Width > Screen.Height;
        if (landscape && reference.X < reference.Y)
        {
            scaler.ReferenceResolution = new Vector2(reference.Y, reference.X);
            scaler.MatchWidthOrHeight = 1f;
        }
        else if (!landscape && reference.X > reference.Y)
        {
            scaler.ReferenceResolution = new Vector2(reference.Y, reference.X);
            scaler.MatchWidthOrHeight = 0f;
        }
        _lastScreenWidth = Screen.Width;
    }
}
