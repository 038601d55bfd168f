/*
 * Fades a panel's group to 1 on show and to 0 on hide through one helper, or returns no tween when
 * the scene switches that half off.
 */
using Platform.Tweening;
using Platform.UI;


namespace LUMO.Library.Navigation;

/// <summary>Fades the panel's group in on show and out on hide.</summary>
public class NGNAlphaFadeTween(TweenParameters parameters) : NGNDefineTween(parameters)
{
    public override Tween? Show(NGNPanel panel, bool animate, NavigationDirection direction, out Action? callback)
    {
        callback = null;
        if (!_parameters.animateShow) return null;
        return Fade(panel, 1f, animate);
    }

    public override Tween? Hide(NGNPanel panel, bool animate, NavigationDirection direction, out Action? callback)
    {
        callback = null;
        if (!_parameters.animateHide) return null;
        return Fade(panel, 0f, animate);
    }

    private Tween Fade(NGNPanel panel, float to, bool animate)
    {
        // Without animation the duration is 0 and the delay is skipped, so the change does not
        // wait for the scene's delay.
        var tween = Tweens.Fade(panel.FadeGroup, to, animate ? _parameters.speed : 0f);
        if (animate) tween.SetDelay(_parameters.delay);
        return tween;
    }
}
