/*
 * Slides along X with tweens kept in one list, which KillTweens finishes rather than drops, so
 * their callbacks still run. The base class calls it before each show or hide, so the earlier move
 * has ended first. A hide without time skips the slide and waits for the end of the frame, guarded
 * by a counter that a newer request raises.
 */
using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Scheduling;
using Platform.Tweening;
using Platform.UI;

namespace LUMO.Library.Navigation;

/// <summary>
/// A panel that slides in from the side its navigation comes from and, when covered, slides half
/// away while a shade darkens it (forward) or slides out whole (back). Detached navigation has no
/// side and is refused.
/// </summary>
public class PanelSlideToSide : Panel
{
    private float _faderFinalAlpha = 0.4f;
    private bool _deactivateOnHideComplete = true;
    private readonly List<Tween> _tweens = new();
    private int _waitGeneration;

    public float FaderFinalAlpha { get => _faderFinalAlpha; set => _faderFinalAlpha = value; }
    public bool DeactivateOnHideComplete { get => _deactivateOnHideComplete; set => _deactivateOnHideComplete = value; }

    public override void KillTweens()
    {
        // Completing a hide runs its callback, which may deactivate the object; DoShow activates
        // it again afterwards. The copy keeps the loop sound if a callback changes the list.
        foreach (var tween in _tweens.ToArray()) tween.Complete();
        _tweens.RemoveAll(t => !t.IsActive);
    }

    protected override void DoShow(float speed, NavigationDirection direction)
    {
        // Cancels a waiting deactivation: a hide that took number 1 finds 2 at the end of the
        // frame and leaves the object active.
        _waitGeneration++;
        Owner.SetActive(true);
        var width = Transform.Size.X;
        var from = direction switch
        {
            NavigationDirection.Forward => width,
            NavigationDirection.Back => -width,
            _ => throw new NotImplementedException("A side-sliding panel has no side for detached navigation."),
        };
        Transform.AnchoredPosition = Transform.AnchoredPosition with { X = from };
        _tweens.Add(Tweens.AnchorPosX(Transform, 0f, speed).SetUpdate(true).OnComplete(RaiseShowCompleted));
        // Finishes the new tween at once, so the panel stands at 0 and ShowCompleted is raised
        // within this call.
        if (speed <= 0) KillTweens();
    }

    protected override void DoHide(float speed, NavigationDirection direction)
    {
        // The direction is not looked at here, so detached navigation is refused only when the
        // hide is animated.
        if (speed <= 0)
        {
            // Deactivated once the frame is drawn, unless a new show comes first.
            var generation = ++_waitGeneration;
            Engine.Current.Scheduler.EndOfFrame(() =>
            {
                if (generation == _waitGeneration && !IsDestroyed) Owner.SetActive(false);
            });
            return;
        }
        var width = Transform.Size.X;
        float from, to;
        // With width 800, forward ends at -400, leaving the panel half a width to the left, and
        // back ends at 800, a full width to the right.
        switch (direction)
        {
            case NavigationDirection.Forward: from = 0; to = -0.5f * width; break;
            case NavigationDirection.Back: from = 0; to = width; break;
            default: throw new NotImplementedException("A side-sliding panel has no side for detached navigation.");
        }
        Transform.AnchoredPosition = Transform.AnchoredPosition with { X = from };
        _tweens.Add(Tweens.AnchorPosX(Transform, to, speed).SetUpdate(true).OnComplete(() =>
        {
            Owner.SetActive(!_deactivateOnHideComplete);
            RaiseHideCompleted();
        }));
        // The shade accompanies an animated hide in either direction.
        AddFader(speed);
    }

    private void AddFader(float speed)
    {
        var fader = new SceneObject("Fader");
        var rect = fader.Transform;
        // Anchors at opposite corners and no extra size stretch the shade over the whole panel.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var image = fader.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 0);
        image.RaycastTarget = false;
        fader.SetParent(Owner);
        // Being in the shared list, the shade is also destroyed when KillTweens cuts the hide
        // short.
        _tweens.Add(Tweens.Alpha(image, _faderFinalAlpha, speed).SetUpdate(true).OnComplete(() => fader.Destroy()));
    }
}
