/*
 * Slides the band by moving its anchored Y. Show activates the object before the move, while Hide
 * deactivates it after, either directly or from the tween's completion callback. Both go through
 * MoveTo, which keeps one tween at a time in _move.
 */
using System.Numerics;
using Platform.Core;
using Platform.Tweening;

namespace LUMO.Readlet;

/// <summary>The band that tells the reader new books arrived; it slides between two heights and is inactive while hidden.</summary>
public class HintNewBooksController : Component
{
    public const float MoveSeconds = 0.4f;

    public int shownPosition;
    public int hiddenPosition;
    public bool isShown = true;

    private Tween? _move;

    public bool IsShown => isShown;

    public void Show(bool immediately)
    {
        isShown = true;
        Owner.SetActive(true);
        MoveTo(shownPosition, immediately, null);
    }

    public void Hide(bool immediately)
    {
        // Changes when the slide starts, so IsShown is already false while the band is still
        // moving out.
        isShown = false;
        if (immediately)
        {
            MoveTo(hiddenPosition, true, null);
            Owner.SetActive(false);
            return;
        }
        MoveTo(hiddenPosition, false, () => Owner.SetActive(false));
    }

    private void MoveTo(int y, bool immediately, Action? onComplete)
    {
        // Killed without completing, so a Hide interrupted by Show does not run its callback and
        // deactivate the band.
        _move?.Kill(complete: false);
        _move = null;
        var rect = Transform;
        if (immediately)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
            return;
        }
        _move = Tweens.AnchorPosY(rect, y, MoveSeconds);
        if (onComplete != null) _move.OnComplete(onComplete);
    }
}
