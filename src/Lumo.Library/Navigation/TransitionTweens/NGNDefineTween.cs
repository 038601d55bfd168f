using Platform.Tweening;


namespace LUMO.Library.Navigation;

/// <summary>Base of the transition animations: holds the scene's description of the animation.</summary>
public abstract class NGNDefineTween : INGNTransitionTween
{
    protected readonly TweenParameters _parameters;

    protected NGNDefineTween(TweenParameters parameters) => _parameters = parameters;

    public TweenParameters Parameters => _parameters;

    public abstract Tween? Show(NGNPanel panel, bool animate, NavigationDirection direction, out Action? callback);
    public abstract Tween? Hide(NGNPanel panel, bool animate, NavigationDirection direction, out Action? callback);
}
