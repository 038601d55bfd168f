using System.Numerics;
using Platform.Tweening;

namespace LUMO.Library.Navigation;

/// <summary>
/// A panel that slides between a shown and a hidden position. Stopping it finishes its moves at
/// once, so a hide that is cut short still ends hidden and reports it.
/// </summary>
public class PanelSlideIn : Panel
{
    private Vector2 _showPosition;
    private Vector2 _hidePosition;
    private bool _deactivateOnHideComplete = true;
    private readonly List<Tween> _tweens = new();

    public Vector2 ShowPosition { get => _showPosition; set => _showPosition = value; }
    public Vector2 HidePosition { get => _hidePosition; set => _hidePosition = value; }
    public bool DeactivateOnHideComplete { get => _deactivateOnHideComplete; set => _deactivateOnHideComplete = value; }

    public override void KillTweens()
    {
        foreach (var tween in _tweens.ToArray()) tween.Complete();
        _tweens.RemoveAll(t => !t.IsActive);
    }

    protected override void DoShow(float speed, NavigationDirection direction)
    {
        Owner.SetActive(true);
        _tweens.Add(Tweens.AnchorPos(Transform, _showPosition, speed).SetUpdate(true).OnComplete(RaiseShowCompleted));
        if (speed <= 0) KillTweens();
    }

    protected override void DoHide(float speed, NavigationDirection direction)
    {
        _tweens.Add(Tweens.AnchorPos(Transform, _hidePosition, speed).SetUpdate(true).OnComplete(() =>
        {
            Owner.SetActive(!_deactivateOnHideComplete);
            RaiseHideCompleted();
        }));
        if (speed <= 0) KillTweens();
    }
}
