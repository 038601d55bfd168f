/*
 * Moves, scales and turns one rectangle inside a bordered area. Pointer handlers, PinchStep and
 * ZoomAt work out a wanted position and hand it to MoveToPosition, the one place that writes the
 * anchored position and applies the borders; pinch and wheel first set the scale through
 * ApplyScale, because the border test depends on the scaled size. The multiTouchDown flag keeps
 * one-finger dragging out of a pinch. The rotate button's visibility runs beside this on one
 * pending delayed call, which is replaced whenever a new one is scheduled.
 */
using System.Numerics;
using Platform.Core;
using Platform.InputSystem;
using Platform.Layout;
using Platform.Scheduling;
using Platform.Tweening;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// Lets the reader move, zoom and turn a picture within borders: drag with one finger, pinch with
/// two, and on the desktop the mouse wheel zooms about the pointer. A rotate button fades in on
/// every press and out two seconds after the last finger left.
/// </summary>
public class PinchZoomObject : Component
{
    /// <summary>Zoom per wheel notch.</summary>
    public const float WheelZoomStep = 1.15f;

    public RectTransform? imageRect;
    public RectTransform? pinchZoomRect;
    public Image? imageButtonRotate;
    public bool multiTouchDown;
    public bool wasDragged;
    public Vector3 scaleMax;
    public Vector3 scaleMin;
    /// <summary>
    /// Carried from one PinchStep to the next together with the midpoint below, so a new pinch must
    /// begin with both set for its own touches. A distance of 0 gives factor 1, but the midpoint
    /// has no such guard and a stale one makes the picture jump.
    /// </summary>
    public float lastDistanceBetweenTouches;
    public Vector2 lastPinchPositionCenter;
    public Vector2 pinchZoomStartPositionTouch1;
    public Vector2 pinchZoomStartPositionTouch2;
    public float scaleFactorScreenToReferenceScreen = 1f;
    public float movementBorderLeft = -683f;
    public float movementBorderTop = 683f;
    public float movementBorderRight = 683f;
    public float movementBorderBottom = -683f;
    public float movementRectWidth = 1366f;
    public float movementRectHeight = 1366f;
    public Vector2 centerPosition = Vector2.Zero;
    public MovementMode movementMode = MovementMode.StrictInBorders;

    /// <summary>
    /// The pending hide, or null when none waits; cancelled before another is scheduled, so two
    /// never run side by side.
    /// </summary>
    private DelayedCall? _hideCheck;

    /// <summary>
    /// Falls back to the component's own transform on first use, so methods called before Awake
    /// have a target too.
    /// </summary>
    private RectTransform Moved => pinchZoomRect ??= Transform;

    /// <summary>
    /// Overwrites scale limits and borders assigned earlier, so callers must set their own after
    /// Awake has run.
    /// </summary>
    protected override void Awake()
    {
        pinchZoomRect ??= Transform;
        scaleMin = Vector3.One;
        scaleMax = new Vector3(2, 2, 2);
        movementBorderLeft = -384;
        movementBorderTop = -683;
        movementBorderRight = 384;
        movementBorderBottom = 683;
        movementRectWidth = 768;
        movementRectHeight = -1366;
        ResetPosition();
        scaleFactorScreenToReferenceScreen = ScreenValues.ScreenScaleFactor;
        PrepareHideButtonRotate();
    }

    /// <summary>Whether the picture is zoomed in, so a drag moves it rather than leafing.</summary>
    public bool IsZoomed => Moved.LocalScale.X > scaleMin.X + 0.001f;

    public void SetScaleMax(Vector3 scale) => scaleMax = scale;

    public void SetScaleMin(Vector3 scale) => scaleMin = scale;

    /// <summary>
    /// Changes only the limits: the picture stays put and centerPosition keeps its old value until
    /// ResetPosition runs, so call that afterwards.
    /// </summary>
    public void SetBorders(float left, float top, float right, float bottom)
    {
        movementBorderLeft = left;
        movementBorderTop = top;
        movementBorderRight = right;
        movementBorderBottom = bottom;
        movementRectWidth = right - left;
        movementRectHeight = top - bottom;
    }

    public void ResetPosition()
    {
        // Borders of -384 and 384 give 384 - 768 / 2 = 0 as the horizontal centre.
        centerPosition = new Vector2(movementBorderRight - movementRectWidth / 2, movementBorderTop - movementRectHeight / 2);
        var t = Moved;
        var r = t.rect;
        var s = t.LocalScale;
        var x = -r.xMin * s.X;
        if (r.width * s.X > movementRectWidth) x += (r.width * s.X - movementRectWidth) / 2;
        var y = r.yMin * s.Y;
        if (r.height * s.Y > movementRectHeight) y -= (r.height * s.Y - movementRectHeight) / 2;
        // The values so far are only a starting point for the border rules. In strict mode, a
        // centred-pivot picture 768 wide at scale 1 arrives with x = 384 and is set back to 0
        // between -384 and 384; at scale 2 it arrives with 1152 and ends at 384, its left edge on
        // the left border.
        MoveToPosition(x, y, 0);
    }

    public void ResetRotation()
    {
        if (imageRect == null) return;
        imageRect.Rotation = 0;
        Moved.SizeDelta = imageRect.rect.size;
    }

    /// <summary>
    /// Bypasses ApplyScale, so the limits are not consulted.
    /// </summary>
    public void ResetScale() => Moved.LocalScale = Vector3.One;

    /// <summary>Back to the whole picture: unscaled, unturned, in its place.</summary>
    public void ResetZoom()
    {
        // Scale and size come first, since ResetPosition reads both.
        ResetScale();
        ResetRotation();
        ResetPosition();
    }

    public void RotateImage()
    {
        if (imageRect == null) return;
        if (imageRect.Rotation != 0)
        {
            ResetRotation();
        }
        else
        {
            imageRect.Rotation = -90;
            var size = imageRect.rect.size;
            // The image's own rect does not change with its turn, so the moved rectangle takes the
            // swapped sides: 768 × 1000 becomes 1000 × 768, and the borders then see the turned
            // outline.
            Moved.SizeDelta = new Vector2(size.Y, size.X);
        }
        ResetPosition();
        ShowButtonRotate();
        PrepareHideButtonRotate();
    }

    public void ShowButtonRotate()
    {
        _hideCheck?.Cancel();
        _hideCheck = null;
        if (imageButtonRotate == null) return;
        imageButtonRotate.Owner.SetActive(true);
        // A fade-out still running would otherwise work against this one and switch the button off
        // at its end.
        Tweens.Kill(imageButtonRotate);
        Tweens.Alpha(imageButtonRotate, 1f, 0.2f);
    }

    public void PrepareHideButtonRotate()
    {
        _hideCheck?.Cancel();
        _hideCheck = Invoke(HideCheck, 2f);
    }

    public void OnPressDown(PointerEventData evtData)
    {
        if (Input.TouchCount > 1)
        {
            // A second finger is only known on touch screens; the desktop has one pointer.
            multiTouchDown = true;
            return;
        }
        ShowButtonRotate();
        multiTouchDown = false;
        wasDragged = false;
    }

    public void OnPressUp(PointerEventData evtData)
    {
        if (!multiTouchDown)
        {
            PrepareHideButtonRotate();
            // Cleared on release, so whoever asks whether the press was a drag must read it before
            // this runs.
            wasDragged = false;
        }
        else if (Input.TouchCount == 2)
        {
            // Once cleared, the remaining finger's release takes the branch above and starts the
            // hide delay.
            multiTouchDown = false;
        }
    }

    public void OnDrag(PointerEventData evtData)
    {
        if (multiTouchDown) return;
        wasDragged = true;
        var cur = Moved.AnchoredPosition;
        // Turns screen pixels into layout units: on a portrait screen 1536 pixels wide the factor
        // is 768 / 1536 = 0.5, so a drag of 100 pixels moves 50 units.
        var k = scaleFactorScreenToReferenceScreen;
        MoveToPosition(cur.X + evtData.Delta.X * k, cur.Y + evtData.Delta.Y * k, 0);
    }

    /// <summary>One pinch step between two touches at screen points.</summary>
    public void PinchStep(Vector2 p1, Vector2 p2)
    {
        var mid = (p1 + p2) / 2;
        var v = Moved.WorldToLocalPoint(mid);
        var d = Vector2.Distance(p1, p2);
        // Growth since the last step: touches going from 100 to 120 apart give 1.2, which takes a
        // scale of 1.5 to 1.8.
        var f = lastDistanceBetweenTouches > 0 ? d / lastDistanceBetweenTouches : 1f;
        ApplyScale(f * Moved.LocalScale.X);
        var cur = Moved.AnchoredPosition;
        var k = scaleFactorScreenToReferenceScreen;
        MoveToPosition((mid.X - lastPinchPositionCenter.X) * k + cur.X - (v.X * f - v.X),
            (mid.Y - lastPinchPositionCenter.Y) * k + cur.Y - (v.Y * f - v.Y), 0);
        lastPinchPositionCenter = mid;
        lastDistanceBetweenTouches = d;
    }

    /// <summary>
    /// The wheel's zoom: by <see cref="WheelZoomStep"/> per notch (in with a turn away from the
    /// reader), about the point under the pointer, within the scale limits.
    /// </summary>
    public void ZoomAt(Vector2 screenPoint, float notches)
    {
        var t = Moved;
        var before = t.WorldToLocalPoint(screenPoint);
        // Two notches give 1.15² = 1.3225; negative notches shrink by the same ratio.
        ApplyScale(t.LocalScale.X * MathF.Pow(WheelZoomStep, notches));
        // Keep the picture's point under the pointer where it was.
        var after = t.LocalToWorldPoint(before);
        var parent = t.ParentRect;
        // The anchored position counts in the parent's units, so both points are converted before
        // subtracting. At a scale limit nothing grew, and the shift is zero.
        var shift = parent != null
            ? parent.WorldToLocalPoint(screenPoint) - parent.WorldToLocalPoint(after)
            : screenPoint - after;
        var cur = t.AnchoredPosition;
        MoveToPosition(cur.X + shift.X, cur.Y + shift.Y, 0);
        ShowButtonRotate();
        PrepareHideButtonRotate();
    }

    /// <summary>
    /// Takes the larger gap along one axis: (0, 0) and (30, 40) give 40, where PinchStep measures
    /// 50. Don't store this in lastDistanceBetweenTouches, or the next factor is off.
    /// </summary>
    public static float DistanceBetweenTouchesForScaling(Vector2 touch1, Vector2 touch2) =>
        MathF.Max(MathF.Abs(touch1.X - touch2.X), MathF.Abs(touch1.Y - touch2.Y));

    public void MoveToPosition(float nx, float ny, float nz)
    {
        var t = Moved;
        var r = t.rect;
        var s = t.LocalScale;
        // The pivot's distance to the left and lower edges serves for the opposite edges too, so
        // the edges are right only for a centred pivot.
        var hx = -r.xMin * s.X;
        var hy = -r.yMin * s.Y;
        var left = nx - hx;
        var right = nx + hx;
        var top = ny + hy;
        var bottom = ny - hy;
        var cur = t.AnchoredPosition;
        switch (movementMode)
        {
            // Corrects only a move towards the crossed border while the opposite edge is still
            // inside: half-width 100 moved from -200 to -300 puts the left edge at -400, and x
            // becomes -284.
            case MovementMode.InBorders:
                if (left < movementBorderLeft && cur.X - nx > 0 && right < movementBorderRight) nx += movementBorderLeft - left;
                else if (right > movementBorderRight && cur.X - nx < 0 && left > movementBorderLeft) nx += movementBorderRight - right;
                if (top > movementBorderTop && cur.Y - ny < 0 && bottom > movementBorderBottom) ny += movementBorderTop - top;
                else if (bottom < movementBorderBottom && cur.Y - ny > 0 && top < movementBorderTop) ny += movementBorderBottom - bottom;
                break;
            case MovementMode.StrictInBorders:
                // A narrower picture is centred; a wider one may not leave a gap at either side.
                // At 768 wide and scale 1.5 the half-width is 576, so a wanted x of 250 becomes
                // -384 + 576 = 192.
                if (right - left < movementRectWidth) nx = centerPosition.X;
                else if (left > movementBorderLeft) nx = movementBorderLeft + hx;
                else if (right < movementBorderRight && left < movementBorderLeft) nx = movementBorderRight - hx;
                if (top - bottom < movementRectHeight) ny = centerPosition.Y;
                else if (top < movementBorderTop) ny = movementBorderTop - hy;
                else if (bottom > movementBorderBottom) ny = movementBorderBottom + hy;
                break;
        }
        t.AnchoredPosition = new Vector2(nx, ny);
    }

    /// <summary>
    /// Only X is compared, but a limit is applied as its whole vector; between the limits the scale
    /// is uniform.
    /// </summary>
    private void ApplyScale(float x)
    {
        if (x > scaleMax.X) Moved.LocalScale = scaleMax;
        else if (x < scaleMin.X) Moved.LocalScale = scaleMin;
        else Moved.LocalScale = new Vector3(x, x, x);
    }

    private void HideCheck()
    {
        _hideCheck = null;
        // With a finger still down the button stays and no new check is scheduled; a later release
        // does that.
        if (Input.TouchCount > 0 || imageButtonRotate == null) return;
        var button = imageButtonRotate;
        Tweens.Kill(button);
        Tweens.Alpha(button, 0f, 1f).OnComplete(() => button.Owner.SetActive(false));
    }
}
