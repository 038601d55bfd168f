using Platform.Tweening;


namespace LUMO.Library.Navigation;

/// <summary>An animation of a transition: the tween for showing or hiding a panel (or none) and a step for the transition's end (or none).</summary>
public interface INGNTransitionTween
{
    Tween? Show(NGNPanel panel, bool animate, NavigationDirection direction, out Action? callback);
    Tween? Hide(NGNPanel panel, bool animate, NavigationDirection direction, out Action? callback);
}
