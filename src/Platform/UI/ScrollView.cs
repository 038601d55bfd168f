/*
 * Turns pointer drags, wheel steps and leftover speed into changes of Content.AnchoredPosition.
 * OnBeginDrag records the start and OnDrag places the content relative to it; LateUpdate measures
 * the drag speed or, with no drag on, springs or glides the content, then raises OnValueChanged if
 * it has moved. UpdateBounds measures view and content in the view's local space, and
 * CalculateOffset tells from those bounds how far the content must shift to cover the view again,
 * so the bounds have to be fresh before it is called.
 */
using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.Layout;
using Platform.Timing;

namespace Platform.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and the wheel, with inertia and an
/// elastic or clamped edge. The drag handlers are virtual so that a subclass can hand drags on.
/// </summary>
public class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Content position at the last LateUpdate that saw a change; serves both the drag speed and
    /// the change check.
    /// </summary>
    private Vector2 _prevPosition;
    /// <summary>
    /// Both boxes are in ViewRect's local space and go stale when the content or the view moves;
    /// UpdateBounds refreshes them.
    /// </summary>
    private Rect _viewBounds;
    private Rect _contentBounds;
    private bool _dragging;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; none means this object's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>
    /// Smoothing time in seconds of the spring back to the edge; larger is slower.
    /// </summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// Share of the speed left after one second of gliding: 1000 units a second become 135.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Layout units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    public Vector2 Velocity { get; set; }
    public Event<Vector2> OnValueChanged { get; } = new();
    public bool IsDragging => _dragging;

    public RectTransform ViewRect => Viewport ?? Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>A view switched off mid-drag never hears the release: it forgets the drag and its glide.</summary>
    protected override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>
    /// Ends a running glide; its speed would otherwise be blended into the one LateUpdate measures
    /// during the new drag.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != 0 || !IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        _pointerStartLocal = ViewRect.WorldToLocalPoint(e.Position);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var local = ViewRect.WorldToLocalPoint(e.Position);
        UpdateBounds();
        // Counted from the start of the drag, not from the last event, so the rubber resistance
        // below does not add up from event to event.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // The offset has just put the content back on the edge; this lets it out again by a
            // reduced amount, on the side it was dragged to.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Velocity stays as LateUpdate last measured it, and the glide starts from it.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData e) => _dragging = false;

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        delta.Y *= -1;
        // With one scrolling axis the stronger wheel direction drives it, so a plain vertical
        // wheel also moves a horizontal view: wheel Y 1 becomes X -1, or -60 units at the default
        // sensitivity.
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // The wheel stops hard at the edge even when the movement is Elastic.
        if (MovementType != MovementType.Unrestricted)
            position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        // Unscaled, so the content still glides and springs back while TimeScale is 0.
        var dt = Engine.Current.Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            // The refs below need a local to write to, since Velocity is a property; it is stored
            // back after the loop.
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                ref var pos = ref axis == 0 ? ref position.X : ref position.Y;
                ref var vel = ref axis == 0 ? ref velocity.X : ref velocity.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    // Beyond an edge the spring takes over from the glide, whether or not Inertia
                    // is set, and carries the current speed on.
                    pos = SmoothDamp(pos, pos + off, ref vel, Elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of the frame rate;
                    // below 1 unit a second the axis stops.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
            }
            Velocity = velocity;
            if (MovementType == MovementType.Clamped)
            {
                // The bounds still belong to the unmoved content, so the planned step goes in as
                // the delta.
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Smooths jerky pointer input: a 0.02 s frame takes 20% of the new speed, one of 0.1 s
            // or more takes it whole. Holding the pointer still lets the speed fade, so a later
            // release hardly glides.
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        // Catches moves from code as well as from input, at most once per LateUpdate; it must
        // follow the speed measurement, which needs the old position.
        if (Content.AnchoredPosition != _prevPosition)
        {
            _prevPosition = Content.AnchoredPosition;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        Content.AnchoredPosition = position;
    }

    private void UpdateBounds()
    {
        _viewBounds = ViewRect.rect;
        if (Content == null) { _contentBounds = default; return; }
        // Two opposite corners are enough, and this runs every frame: no corner array.
        var r = Content.rect;
        var view = ViewRect;
        var a = view.WorldToLocalPoint(Content.LocalToWorldPoint(new Vector2(r.xMin, r.yMin)));
        var b = view.WorldToLocalPoint(Content.LocalToWorldPoint(new Vector2(r.xMax, r.yMax)));
        // A negative scale can swap the two corners.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        // Content smaller than the view is treated as filling it around its pivot.
        var size = max - min;
        var excess = _viewBounds.size - size;
        var pivot = Content.Pivot;
        // Content 60 wide in a view of 100 with pivot 0.25 grows by 10 on the left and 30 on the
        // right. The box then matches the view's size, so small content comes to rest aligned by
        // its pivot.
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        _contentBounds = Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// Returns the shift that makes the content, once moved by delta, cover the view again; zero on
    /// an axis that is covered or does not scroll. View 0 to 100, content -200 to 100, delta Y -30:
    /// the top falls to 70, so the result is +30.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min + delta;
        var max = _contentBounds.max + delta;
        if (Horizontal)
        {
            if (min.X > _viewBounds.xMin) offset.X = _viewBounds.xMin - min.X;
            else if (max.X < _viewBounds.xMax) offset.X = _viewBounds.xMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.yMax) offset.Y = _viewBounds.yMax - max.Y;
            else if (min.Y > _viewBounds.yMin) offset.Y = _viewBounds.yMin - min.Y;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        var viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        var contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        var viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        // Nothing is hidden, so there is no range to divide by; the answer is just one end or the
        // other.
        if (contentSize <= viewSize + 0.001f) return viewMin > contentMin ? 1 : 0;
        // View 0 to 100 and content -150 to 150 give 150 / 200 = 0.75. Content pulled past an edge
        // gives values outside 0 to 1.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        var viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        var contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        var viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        var hidden = contentSize - viewSize;
        // With 200 units hidden and the view starting at 0, value 1 puts the content's lower edge
        // at -200 and value 0 at 0. The value is not clamped.
        var target = viewMin - value * hidden;
        var move = target - contentMin;
        if (MathF.Abs(move) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += move; else p.Y += move;
        // Set directly, so it also moves an axis on which scrolling is switched off.
        Content.AnchoredPosition = p;
        UpdateBounds();
    }

    /// <summary>
    /// Grows ever more slowly and stays below viewSize: 100 units past the edge of a 100-unit view
    /// show as about 35.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped approach to a target over about <paramref name="smoothTime"/> seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps an Elasticity of 0 from dividing by zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates e^-x without an exponential call; x = 0.4 gives about 0.670.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step has passed the target; it then lands exactly on it with zero speed,
        // so the spring does not swing.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
