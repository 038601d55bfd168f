/*
 * Passes over a target array each frame and keeps a list of the targets that meet a distance and
 * an angle test, raising an event at each change. Awake fills in a missing seeker and target;
 * Update then calls CheckTargets, but only while CheckFocus is on, and it starts off. CheckTargets
 * asks IsTransformInFocus, which relies on GetAngleToTarget, and the same angle feeds the ratings.
 * The list is the shared state behind IsFocused, LastFocusedObject and BestRatedFocusedObject.
 */
using System.Numerics;
using Platform.Core;
using Platform.Scenes;
using Platform.Spatial;

namespace LUMO.Library.Utils;

/// <summary>
/// Decides which of its targets a viewer (the main camera unless set) is looking at: a target is in
/// focus inside a cone around the viewer's look axis whose opening shrinks with distance. Reports
/// targets coming into and leaving focus, and rates focused ones by how straight ahead they are.
/// </summary>
public class LookAtFocusHandler : Component
{
    private Transform3D? _focusSeekerTransform;
    private LookAtDirection _directionAxis = LookAtDirection.Forward;
    private FixedFocusDirection _fixedFocusAxis = FixedFocusDirection.None;
    private Transform3D?[] _targetTransforms = [];
    private bool _checkFocus;
    private bool _isFocused;
    /// <summary>
    /// Full opening of the cone in degrees; the test halves it, so 60 allows 30 to each side of the
    /// look axis.
    /// </summary>
    private float _minFocusAngle = 60f;
    /// <summary>
    /// Distance at which the cone has its full opening: nearer targets get a wider one, farther
    /// targets a narrower one.
    /// </summary>
    private float _minFocusValueBasicDistance = 1f;
    /// <summary>
    /// Works as an upper limit despite its name: targets farther away than this are out of focus,
    /// and 0 means no limit.
    /// </summary>
    private float _minFocusDistance;
    private readonly FocusEvent _focusFound = new();
    private readonly FocusEvent _focusLost = new();
    /// <summary>
    /// In the order the targets came into focus, which LastFocusedObject and the tie rule of
    /// BestRatedFocusedObject depend on.
    /// </summary>
    private readonly List<Transform3D> _focusedObjects = new();

    public Transform3D? FocusSeekerTransform { get => _focusSeekerTransform; set => _focusSeekerTransform = value; }
    public bool CheckFocus { get => _checkFocus; set => _checkFocus = value; }
    public bool IsFocused => _isFocused;
    public FocusEvent FocusFound => _focusFound;
    public FocusEvent FocusLost => _focusLost;
    public IReadOnlyList<Transform3D> FocusedObjects => _focusedObjects;

    // Scene set-up.
    public LookAtDirection DirectionAxis { get => _directionAxis; set => _directionAxis = value; }
    public FixedFocusDirection FixedFocusAxis { get => _fixedFocusAxis; set => _fixedFocusAxis = value; }
    public Transform3D?[] TargetTransforms { get => _targetTransforms; set => _targetTransforms = value ?? []; }
    public float MinFocusAngle { get => _minFocusAngle; set => _minFocusAngle = value; }
    public float MinFocusValueBasicDistance { get => _minFocusValueBasicDistance; set => _minFocusValueBasicDistance = value; }
    public float MinFocusDistance { get => _minFocusDistance; set => _minFocusDistance = value; }

    public Transform3D? LastFocusedObject => _focusedObjects.Count > 0 ? _focusedObjects[^1] : null;

    /// <summary>The focused target rated highest; the one that came into focus first on ties.</summary>
    public Transform3D? BestRatedFocusedObject
    {
        get
        {
            Transform3D? best = null;
            var bestRating = float.NegativeInfinity;
            foreach (var target in _focusedObjects)
            {
                var rating = GetFocusRating(target);
                if (rating > bestRating) { best = target; bestRating = rating; }
            }
            return best;
        }
    }

    protected override void Awake() => Init();

    protected override void Update()
    {
        // While checking is off, IsFocused and the list keep their last state and no events are
        // raised.
        if (_checkFocus) _isFocused = CheckTargets();
    }

    /// <summary>1 straight ahead, 0 at a right angle, negative behind.</summary>
    public float GetFocusRating(Transform3D target) => (90f - GetAngleToTarget(target)) / 90f;

    public bool IsTransformInFocus(Transform3D target)
    {
        if (_focusSeekerTransform == null) return false;
        var distance = Vector3.Distance(_focusSeekerTransform.position, target.position);
        if (_minFocusDistance != 0 && distance > _minFocusDistance) return false;
        // With the defaults, a target 2 units away gets factor 0.5 and may be 15 degrees off axis;
        // at 0.5 units the factor is 2 and the limit 60. A basic distance of 0 or less makes the
        // cone the same at every distance, and the zero check avoids a division by zero.
        var factor = distance == 0 || _minFocusValueBasicDistance <= 0 ? 1f : _minFocusValueBasicDistance / distance;
        return GetAngleToTarget(target) <= factor * _minFocusAngle / 2f;
    }

    /// <summary>Degrees between the look axis and the direction to the target, in the fixed plane when one is set.</summary>
    public float GetAngleToTarget(Transform3D target)
    {
        if (_focusSeekerTransform == null) return 0f;
        var seeker = _focusSeekerTransform;
        var look = _directionAxis switch
        {
            LookAtDirection.Up => seeker.up,
            LookAtDirection.Right => seeker.right,
            LookAtDirection.Back => -seeker.forward,
            LookAtDirection.Down => -seeker.up,
            LookAtDirection.Left => -seeker.right,
            _ => seeker.forward,
        };
        var toTarget = target.position - seeker.position;
        Vector3? normal = _fixedFocusAxis switch
        {
            FixedFocusDirection.X => seeker.right,
            FixedFocusDirection.Y => Vector3.UnitY,
            FixedFocusDirection.Z => seeker.forward,
            _ => null,
        };
        if (normal is { } n)
        {
            // Both vectors must lose their part along the normal, or a height difference, say,
            // would still count with the Y axis fixed.
            toTarget = ProjectOnPlane(toTarget, n);
            look = ProjectOnPlane(look, n);
        }
        var lengths = (double)look.Length() * toTarget.Length();
        // A vector without length has no direction, so a target at the seeker's own position
        // counts as straight ahead.
        if (lengths < 1e-15) return 0f;
        // Rounding can push the quotient just past 1, for which Acos would give NaN.
        var cos = Math.Clamp(Vector3.Dot(look, toTarget) / lengths, -1.0, 1.0);
        return (float)(Math.Acos(cos) * 180.0 / Math.PI);
    }

    private void Init()
    {
        if (_focusSeekerTransform == null && Camera.main is { } camera) _focusSeekerTransform = camera.transform;
        // Without targets the handler watches its own object; a null first entry is replaced
        // inside the assigned array itself.
        if (_targetTransforms.Length == 0) _targetTransforms = [Transform3D.Of(Owner)];
        else if (_targetTransforms[0] == null) _targetTransforms[0] = Transform3D.Of(Owner);
        // Listeners added before Awake are called here with a null target, so they must accept
        // one.
        _focusLost.Invoke(this, null);
    }

    private bool CheckTargets()
    {
        foreach (var target in _targetTransforms)
        {
            if (target == null || target.IsDestroyed) continue;
            var inFocus = IsTransformInFocus(target);
            var listed = _focusedObjects.Contains(target);
            if (inFocus && !listed)
            {
                // The list changes before the event, so listeners already see the new
                // FocusedObjects, whereas IsFocused is updated only after the whole pass. A target
                // entered twice in the array is reported once, as it is listed by the second
                // visit.
                _focusedObjects.Add(target);
                _focusFound.Invoke(this, target);
            }
            else if (!inFocus && listed)
            {
                _focusedObjects.Remove(target);
                _focusLost.Invoke(this, target);
            }
        }
        return _focusedObjects.Count > 0;
    }

    private static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        // Dividing by the squared length lets the normal have any length: (1, 2, 3) with normal
        // (0, 2, 0) gives (1, 0, 3). A zero normal leaves the vector as it is.
        var nn = Vector3.Dot(normal, normal);
        if (nn < float.Epsilon) return v;
        return v - normal * (Vector3.Dot(v, normal) / nn);
    }
}
