/*
 * Turns the start, moves and end of a pointer drag into at most one SwipeDetected call per drag.
 * OnDragStart clears the result flags and records the baselines that OnDragging and OnDragEnd
 * measure against, so the three must be called in that order. Moves are tested only for a quick
 * sideways flick; OnDragEnd repeats that test and then falls back to comparing press and release
 * positions. Both routes leave their answer in the direction flags, which SwipeDetected reads to
 * choose the callbacks.
 */
using System.Numerics;
using Platform.App;
using Platform.Core;
using Platform.InputSystem;
using Platform.Timing;

namespace LUMO.Readlet;

/// <summary>
/// Recognises one swipe per drag: a fast sideways flick while the finger is still down, or, on
/// release, the distance between press and release. Reports it through the four direction slots.
/// </summary>
public class SwipeObject : Component
{
    public delegate void OnSwipeLeft();
    public delegate void OnSwipeRight();
    public delegate void OnSwipeUp();
    public delegate void OnSwipeDown();

    public OnSwipeLeft? onSwipeLeft;
    public OnSwipeRight? onSwipeRight;
    public OnSwipeUp? onSwipeUp;
    public OnSwipeDown? onSwipeDown;
    public SwipeDirection swipeDirection = SwipeDirection.All;
    public SwipeMode swipeMode = SwipeMode.All;
    public Vector2 pressDownPosition;
    public Vector2 deltaDrag;
    /// <summary>
    /// A distance rather than a rate: X is the sideways travel that must be reached within
    /// maxTimeForFastSwipePageSwitch seconds of the drag's start.
    /// </summary>
    public Vector2 dragSpeedForPageSwitch = new(40, 40);
    public float maxTimeForFastSwipePageSwitch = 0.2f;
    public float dragTimeDuration;
    public float dragTimeStart;
    public float minSwipeDistance = 40f;
    public bool swipeDetected;
    public bool swipeLeft;
    public bool swipeRight;
    public bool swipeUp;
    public bool swipeDown;

    protected override void Start()
    {
        var width = Screen.Width;
        var height = Screen.Height;
        var m = ScreenValues.GetUIPixelDistanceByDPI(minSwipeDistance);
        if (m < 5) m = 5;
        // A converted distance as large as the screen's width or height is dropped and the
        // configured value stays, because a drag could hardly cover it.
        if (!(m >= width || m >= height)) minSwipeDistance = m;

        var x = ScreenValues.GetUIPixelDistanceByDPI(dragSpeedForPageSwitch.X);
        // A positive limit never falls below 5, while a configured zero is not raised to 5.
        if (dragSpeedForPageSwitch.X > 0 && x < 5) x = 5;
        else if (x >= width) x = dragSpeedForPageSwitch.X;
        var y = ScreenValues.GetUIPixelDistanceByDPI(dragSpeedForPageSwitch.Y);
        if (dragSpeedForPageSwitch.Y > 0 && y < 5) y = 5;
        else if (y >= height) y = dragSpeedForPageSwitch.Y;
        dragSpeedForPageSwitch = new Vector2(x, y);
    }

    private bool BySpeed => swipeMode is SwipeMode.SpeedWhileDragging or SwipeMode.All;
    private bool ByDistance => swipeMode is SwipeMode.DistanceBetweenUpAndDown or SwipeMode.All;

    public virtual void OnDragStart(PointerEventData eventData)
    {
        swipeDetected = swipeLeft = swipeRight = swipeUp = swipeDown = false;
        if (BySpeed)
        {
            deltaDrag = eventData.Delta;
            dragTimeStart = Time.UnscaledNow;
        }
        if (ByDistance) pressDownPosition = eventData.Position;
    }

    public virtual void OnDragging(PointerEventData eventData)
    {
        // After a detection the rest of the drag is ignored, so a long flick does not report again
        // on each move.
        if (!BySpeed || swipeDetected) return;
        deltaDrag += eventData.Delta;
        dragTimeDuration = Time.UnscaledNow - dragTimeStart;
        if (SwipeHorizontalOnDragSpeedTest(deltaDrag, dragTimeDuration)) SwipeDetected();
    }

    public virtual void OnDragEnd(PointerEventData eventData)
    {
        if (swipeDetected) return;
        if (BySpeed)
        {
            // The release may carry a last step, and adding it lets a flick that only now reaches
            // the limit still count.
            deltaDrag += eventData.Delta;
            dragTimeDuration = Time.UnscaledNow - dragTimeStart;
            if (SwipeHorizontalOnDragSpeedTest(deltaDrag, dragTimeDuration))
            {
                SwipeDetected();
                return;
            }
        }
        if (!ByDistance) return;
        var p = pressDownPosition;
        var r = eventData.Position;
        var horizontal = false;
        // Only sets a flag; the report waits until the vertical test has run, so a diagonal drag
        // gives one SwipeDetected call with both axes set. With a minimum of 40 and all directions
        // allowed, press (100, 100) and release (160, 150) set swipeRight and swipeUp.
        if (MathF.Abs(p.X - r.X) >= minSwipeDistance && swipeDirection is SwipeDirection.Horizontal or SwipeDirection.All)
        {
            if (r.X > p.X) { swipeRight = true; horizontal = true; }
            else if (r.X < p.X) { swipeLeft = true; horizontal = true; }
        }
        if (MathF.Abs(p.Y - r.Y) >= minSwipeDistance && swipeDirection is SwipeDirection.Vertical or SwipeDirection.All)
        {
            if (r.Y > p.Y) swipeUp = true;
            else if (r.Y < p.Y) swipeDown = true;
            if (swipeUp || swipeDown)
            {
                SwipeDetected();
                return;
            }
        }
        if (horizontal) SwipeDetected();
    }

    /// <summary>
    /// Calls at most one horizontal and one vertical callback, according to the flags set
    /// beforehand. The flags stay set until the next OnDragStart, so they can still be read after
    /// the drag.
    /// </summary>
    public virtual void SwipeDetected()
    {
        swipeDetected = true;
        if (swipeLeft && onSwipeLeft != null) onSwipeLeft();
        else if (swipeRight && onSwipeRight != null) onSwipeRight();
        if (swipeUp && onSwipeUp != null) onSwipeUp();
        else if (swipeDown && onSwipeDown != null) onSwipeDown();
    }

    /// <summary>
    /// Sets the direction flag as well as returning the result, so a true return must be followed
    /// by SwipeDetected. With limits 40 and 0.2, a sum of 55 after 0.15 seconds is a right swipe,
    /// but the same sum after 0.3 seconds is none.
    /// </summary>
    public virtual bool SwipeHorizontalOnDragSpeedTest(Vector2 deltaDrag, float dragTimeDuration)
    {
        if (MathF.Abs(deltaDrag.X) < dragSpeedForPageSwitch.X || dragTimeDuration > maxTimeForFastSwipePageSwitch
            || swipeDirection is not (SwipeDirection.Horizontal or SwipeDirection.All))
            return false;
        if (deltaDrag.X > 0) swipeRight = true;
        else swipeLeft = true;
        swipeDetected = true;
        return true;
    }
}
