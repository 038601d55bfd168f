using System.Numerics;
using Platform.Tweening;
using Platform.UI;

namespace LUMO.Library.Navigation;

/// <summary>Grows the panel from nothing while it fades in, and shrinks it while it fades out.</summary>
public class NGNScaleTween(TweenParameters parameters) : NGNDefineTween(parameters)
{
    public override Tween? Show(NGNPanel panel, bool animate, NavigationDirection direction, out Action? callback)
    {
        callback = null;
        var rect = panel.Transform;
        rect.AnchoredPosition = Vector2.Zero;
        if (!_parameters.animateShow)
        {
            rect.LocalScale = Vector3.One;
            return null;
        }
        rect.LocalScale = Vector3.Zero;
        return Together(panel, 1f, 1f, animate);
    }

    public override Tween? Hide(NGNPanel panel, bool animate, NavigationDirection direction, out Action? callback)
    {
        // Whatever the hide did, the panel is left invisible at full size for its next show.
        callback = () =>
        {
            panel.FadeGroup.Alpha = 0f;
            panel.Transform.LocalScale = Vector3.One;
        };
        if (!_parameters.animateHide) return null;
        panel.Transform.LocalScale = Vector3.One;
        return Together(panel, 0f, 0f, animate);
    }

    private Tween Together(NGNPanel panel, float alpha, float scale, bool animate)
    {
        var duration = animate ? _parameters.speed : 0f;
        var sequence = Tweens.Sequence()
            .Insert(0, Tweens.Fade(panel.FadeGroup, alpha, duration))
            .Insert(0, Tweens.Scale(panel.Transform, scale, duration));
        if (animate) sequence.SetDelay(_parameters.delay);
        return sequence;
    }
}
