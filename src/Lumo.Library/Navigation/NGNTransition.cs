using Platform.Tweening;


namespace LUMO.Library.Navigation;

/// <summary>
/// A data-driven way of showing and hiding a panel: its animations play together on one timeline,
/// and its extensions run before or after. Without animation the timeline is run to its end at
/// once, so the panel's completion comes within the call.
/// </summary>
public class NGNTransition
{
    private readonly List<INGNTransitionTween> _tweens;
    private readonly Dictionary<ExtensionTrigger, List<INGNTransitionExtension>> _extensions;
    private Sequence? _showSequence;
    private Sequence? _hideSequence;

    public NGNTransition(IEnumerable<TweenParameters>? tweens, IEnumerable<ExtensionParameters>? extensions)
    {
        _tweens = NGNComponentCreator.CreateTweeningObjects(tweens);
        _extensions = NGNComponentCreator.CreateExtensionObjects(extensions);
    }

    public Sequence? ShowSequence => _showSequence;
    public Sequence? HideSequence => _hideSequence;

    public void Show(NGNPanel panel, bool animate, NavigationDirection direction)
    {
        panel.ShowStarted.Invoke();
        RunExtensions(ExtensionTrigger.BeforeShow, panel);
        panel.Owner.SetActive(true);
        var sequence = _showSequence = Tweens.Sequence();
        foreach (var tween in _tweens)
        {
            var t = tween.Show(panel, animate, direction, out var callback);
            if (t != null) sequence.Insert(0, t);
            if (callback != null) sequence.AppendCallback(callback);
        }
        sequence.OnComplete(() =>
        {
            panel.ShowCompleted.Invoke();
            RunExtensions(ExtensionTrigger.AfterShow, panel);
        });
        if (!animate) sequence.Complete();
    }

    public void Hide(NGNPanel panel, bool animate, NavigationDirection direction)
    {
        panel.HideStarted.Invoke();
        RunExtensions(ExtensionTrigger.BeforeHide, panel);
        var sequence = _hideSequence = Tweens.Sequence();
        foreach (var tween in _tweens)
        {
            var t = tween.Hide(panel, animate, direction, out var callback);
            if (t != null) sequence.Insert(0, t);
            if (callback != null) sequence.AppendCallback(callback);
        }
        sequence.OnComplete(() =>
        {
            panel.HideCompleted.Invoke();
            RunExtensions(ExtensionTrigger.AfterHide, panel);
        });
        if (!animate) sequence.Complete();
    }

    /// <summary>Stops both timelines where they are, without their completion.</summary>
    public void KillTweens()
    {
        _showSequence?.Kill();
        _hideSequence?.Kill();
    }

    private void RunExtensions(ExtensionTrigger trigger, NGNPanel panel)
    {
        if (!_extensions.TryGetValue(trigger, out var list)) return;
        foreach (var extension in list) extension.Act(panel);
    }
}
