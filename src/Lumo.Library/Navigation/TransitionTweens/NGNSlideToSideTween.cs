using System.Numerics;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Tweening;
using Platform.UI;

namespace LUMO.Library.Navigation;

/// <summary>
/// Slides the panel in from one side of the screen and out to the other: without reversal it
/// enters from the left and leaves to the right; with reversal it does so the other way round
/// on forward navigation only.
/// </summary>
public class NGNSlideToSideTween(TweenParameters parameters) : NGNDefineTween(parameters)
{
    public override Tween? Show(NGNPanel panel, bool animate, NavigationDirection direction, out Action? callback)
    {
        callback = null;
        panel.FadeGroup.Alpha = 1f;
        if (!_parameters.animateShow) return null;
        var reverse = direction == NavigationDirection.Forward && _parameters.reverseDirection;
        var (origin, width) = ScreenFrame(panel);
        var rect = panel.Transform;
        rect.AnchoredPosition = origin with { X = reverse ? origin.X + width : origin.X - width };
        var tween = Tweens.AnchorPosX(rect, origin.X, animate ? _parameters.speed : 0f);
        if (animate) tween.SetDelay(_parameters.delay);
        return tween;
    }

    public override Tween? Hide(NGNPanel panel, bool animate, NavigationDirection direction, out Action? callback)
    {
        var (origin, width) = ScreenFrame(panel);
        var rect = panel.Transform;
        callback = () =>
        {
            panel.FadeGroup.Alpha = 0f;
            rect.AnchoredPosition = origin;
        };
        if (!_parameters.animateHide) return null;
        var reverse = direction == NavigationDirection.Forward && _parameters.reverseDirection;
        var tween = Tweens.AnchorPosX(rect, reverse ? origin.X - width : origin.X + width, animate ? _parameters.speed : 0f);
        if (animate) tween.SetDelay(_parameters.delay);
        return tween;
    }

    /// <summary>
    /// The safe area's lower-left corner and the screen's width, in the panel's layout units: on a
    /// scaled UI root a screen's width in pixels is fewer units.
    /// </summary>
    private static (Vector2 origin, float width) ScreenFrame(NGNPanel panel)
    {
        var screen = Engine.Current.Screen;
        var scale = PixelsPerUnit(panel.Owner);
        var safe = screen.SafeArea;
        return (new Vector2(safe.x, safe.y) / scale, screen.Width / scale);
    }

    private static float PixelsPerUnit(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        return root.GetComponent<Canvas>() is { } canvas ? canvas.ScaleFactor : 1f;
    }
}
