/*
 * Runs a move and a fade side by side for the same time, started by the base class through DoShow
 * and DoHide. Move works out the target from the movement mode and the panel's pivot and size, and
 * starts from wherever the panel is now. Completion hangs on the fade alone; the move reports
 * nothing.
 */
using System.Numerics;
using Platform.App;
using Platform.Hosting;
using Platform.Tweening;

namespace LUMO.Library.Navigation;

/// <summary>A panel that moves in from a border (or to set positions) while it fades in, and back out while it fades out.</summary>
public class PanelMoveInOut : Panel
{
    private MovementMode _movementMode = MovementMode.BottomBorder;
    /// <summary>
    /// The open and close positions are read only for modes without a target of their own in Move,
    /// such as DefinedPositions.
    /// </summary>
    private Vector2 _openPosition;
    private Vector2 _closePosition;
    private float _closeAlpha;
    private bool _keepObjectActiveAfterClose;

    public MovementMode MovementMode { get => _movementMode; set => _movementMode = value; }
    public Vector2 OpenPosition { get => _openPosition; set => _openPosition = value; }
    public Vector2 ClosePosition { get => _closePosition; set => _closePosition = value; }
    public float CloseAlpha { get => _closeAlpha; set => _closeAlpha = value; }
    public bool KeepObjectActiveAfterClose { get => _keepObjectActiveAfterClose; set => _keepObjectActiveAfterClose = value; }

    public override void KillTweens() => KillFades();

    protected override void DoShow(float speed, NavigationDirection direction)
    {
        Owner.SetActive(true);
        Move(true, speed);
        FadeTo(1f, speed, RaiseShowCompleted);
    }

    protected override void DoHide(float speed, NavigationDirection direction)
    {
        // The layout's rectangle is worked out on reading, so a zero size needs no rebuild here.
        Move(false, speed);
        // Started after the move because with no time it completes inside this call, and the
        // position must be set before the object is deactivated and the hide reported.
        FadeTo(_closeAlpha, speed, () =>
        {
            if (!_keepObjectActiveAfterClose) Owner.SetActive(false);
            RaiseHideCompleted();
        });
    }

    private void Move(bool show, float speed)
    {
        var rect = Transform;
        var p = rect.Pivot;
        var size = rect.Size;
        // Border targets put the pivot so that the panel lies just inside or just outside its
        // anchor line. With pivot 0.5 and height 200, BottomBorder shows at 100 and hides at -100,
        // and TopBorder is the reverse. NaN marks a mode that moves on both axes.
        var (axisX, value) = _movementMode switch
        {
            MovementMode.BottomBorder => (false, show ? p.Y * size.Y : p.Y * size.Y - size.Y),
            MovementMode.TopBorder => (false, show ? p.Y * size.Y - size.Y : p.Y * size.Y),
            MovementMode.MoveUp => (false, show ? 0f : -0.25f * Engine.Current.Screen.Height),
            MovementMode.RightBorder => (true, show ? p.X * size.X - size.X : p.X * size.X),
            MovementMode.LeftBorder => (true, show ? p.X * size.X : p.X * size.X - size.X),
            _ => (true, float.NaN),
        };
        if (float.IsNaN(value))
        {
            var target = show ? _openPosition : _closePosition;
            if (speed <= 0) rect.AnchoredPosition = target;
            else Tweens.AnchorPos(rect, target, speed).SetUpdate(true);
            return;
        }
        if (speed <= 0)
        {
            // Only the mode's own axis is set; the other coordinate keeps its value.
            rect.AnchoredPosition = axisX ? rect.AnchoredPosition with { X = value } : rect.AnchoredPosition with { Y = value };
            return;
        }
        (axisX ? Tweens.AnchorPosX(rect, value, speed) : Tweens.AnchorPosY(rect, value, speed)).SetUpdate(true);
    }
}
