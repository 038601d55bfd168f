/*
 * Drives two tweens of equal length, one on the transform's scale and one on the fade group's
 * alpha, with the fade alone reporting completion. Without time both end values are set directly
 * and completion is raised before the call returns.
 */
using System.Numerics;
using Platform.Tweening;

namespace LUMO.Library.Navigation;

/// <summary>A panel that grows into view while it fades in, and shrinks away while it fades out.</summary>
public class PanelScale : Panel
{
    private float _closeAlpha;
    private float _closeScale;

    public float CloseAlpha { get => _closeAlpha; set => _closeAlpha = value; }
    public float CloseScale { get => _closeScale; set => _closeScale = value; }

    /// <summary>
    /// The fade belongs to the group and the scaling to the transform, so each is stopped by its
    /// own target; a scaling left running would pull against the next one.
    /// </summary>
    public override void KillTweens()
    {
        KillFades();
        Tweens.Kill(Transform);
    }

    protected override void DoShow(float speed, NavigationDirection direction)
    {
        Owner.SetActive(true);
        if (speed <= 0)
        {
            Transform.LocalScale = Vector3.One;
            Fader.Alpha = 1f;
            RaiseShowCompleted();
            return;
        }
        Tweens.Scale(Transform, 1f, speed).SetUpdate(true);
        FadeTo(1f, speed, RaiseShowCompleted);
    }

    protected override void DoHide(float speed, NavigationDirection direction)
    {
        if (speed <= 0)
        {
            Transform.LocalScale = new Vector3(_closeScale, _closeScale, _closeScale);
            Fader.Alpha = _closeAlpha;
            Owner.SetActive(false);
            RaiseHideCompleted();
            return;
        }
        Tweens.Scale(Transform, _closeScale, speed).SetUpdate(true);
        FadeTo(_closeAlpha, speed, () =>
        {
            // Deactivated before the report, so listeners to HideCompleted find the object already
            // inactive.
            Owner.SetActive(false);
            RaiseHideCompleted();
        });
    }
}
