using System.Numerics;
using Platform.Hosting;
using Platform.Scheduling;
using Platform.Tweening;

namespace LUMO.Library.Navigation;

/// <summary>A fading panel that, a moment after it is asked to show, rises a quarter of its height into place, and sinks back as it hides.</summary>
public class PanelMoveUp : PanelFadeAlpha
{
    private const float ShowDelay = 0.2f;
    private DelayedCall? _pendingShow;

    public override void KillTweens()
    {
        base.KillTweens();
        _pendingShow?.Cancel();
        _pendingShow = null;
        Tweens.Kill(Transform);
    }

    protected override void DoShow(float speed, NavigationDirection direction)
    {
        Owner.SetActive(true);
        _pendingShow = Engine.Current.Scheduler.Delay(this, () =>
        {
            _pendingShow = null;
            base.DoShow(speed, direction);
            var rect = Transform;
            rect.AnchoredPosition = new Vector2(0, -0.25f * rect.Size.Y);
            if (speed <= 0) rect.AnchoredPosition = Vector2.Zero;
            else Tweens.AnchorPosY(rect, 0f, speed).SetUpdate(true);
        }, ShowDelay, realTime: true);
    }

    protected override void DoHide(float speed, NavigationDirection direction)
    {
        var rect = Transform;
        var low = -0.25f * rect.Size.Y;
        var keep = _keepObjectActiveAfterClose;
        // The fade may deactivate the object; the move finishes the way down first.
        _keepObjectActiveAfterClose = true;
        base.DoHide(speed, direction);
        _keepObjectActiveAfterClose = keep;
        if (speed <= 0)
        {
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = low };
            Owner.SetActive(false);
            return;
        }
        Tweens.AnchorPosY(rect, low, speed).SetUpdate(true).OnComplete(() => Owner.SetActive(false));
    }
}
