/*
 * Turns plain descriptions of tweens and extensions into the objects that NGNTransition plays and
 * runs. Null input gives an empty collection, so a transition without either still works.
 */
namespace LUMO.Library.Navigation;

/// <summary>Builds a transition's animations and extensions from the scene's descriptions.</summary>
public static class NGNComponentCreator
{
    public static List<INGNTransitionTween> CreateTweeningObjects(IEnumerable<TweenParameters>? transitions)
    {
        var tweens = new List<INGNTransitionTween>();
        foreach (var p in transitions ?? [])
        {
            // A type without a case here gives null and is left out of the list.
            INGNTransitionTween? tween = p.type switch
            {
                TweenType.AlphaFade => new NGNAlphaFadeTween(p),
                TweenType.SlideToSide => new NGNSlideToSideTween(p),
                TweenType.Scale => new NGNScaleTween(p),
                _ => null,
            };
            if (tween != null) tweens.Add(tween);
        }
        return tweens;
    }

    /// <summary>
    /// Groups the extensions by trigger, so a transition finds those for one moment with a single
    /// lookup; within a trigger they run in input order.
    /// </summary>
    public static Dictionary<ExtensionTrigger, List<INGNTransitionExtension>> CreateExtensionObjects(IEnumerable<ExtensionParameters>? extensions)
    {
        var result = new Dictionary<ExtensionTrigger, List<INGNTransitionExtension>>();
        foreach (var p in extensions ?? [])
        {
            if (!result.TryGetValue(p.trigger, out var list)) result[p.trigger] = list = new List<INGNTransitionExtension>();
            switch (p.type)
            {
                case ExtensionType.DisableAfterHide: list.Add(new NGNSetInactiveExt(p)); break;
                case ExtensionType.SetSiblingIndex: list.Add(new NGNSetSiblingIndexExt(p)); break;
            }
        }
        return result;
    }
}
