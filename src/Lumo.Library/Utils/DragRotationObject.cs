using System.Numerics;
using LUMO.Library.Utils;
using Platform.Core;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.Scenes;
using Platform.Spatial;

namespace LUMO.Utils;

/// <summary>
/// Turns a 3D object by dragging across the screen and lets it coast to a stop after release.
/// The turn is worked out in a helper frame at the object that faces the camera, so a drag to the
/// side turns the object about the view's vertical axis and a drag up or down about its horizontal
/// one, whatever the object's own orientation.
/// </summary>
public class DragRotationObject : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float _minRotDeltaForStartingDecelaration = 0.005f;
    private const float _rotationStrengthMultiplier = 10f;
    private const float _basicNormalizedDragScaleValue = 18f;

    private RotationAxes _mode = RotationAxes.AllAxes;
    private Vector3 _lastPointInTargetSpace;
    private Vector3 _rotationDelta;
    private Camera? _camera;
    private Transform3D? _targetTransform;
    private Transform3D? _helperTransform;
    private bool _isDragged;
    private bool _isSlowingDown;
    private float _decelarationStrength = 0.1f;
    private float _normalizedDragSpeedMultiplier = 1f;

    public RotationAxes Mode { get => _mode; set => _mode = value; }
    public float DecelarationStrength { get => _decelarationStrength; set => _decelarationStrength = value; }
    public float NormalizedDragSpeedMultiplier { get => _normalizedDragSpeedMultiplier; set => _normalizedDragSpeedMultiplier = value; }

    // Scene set-up, and what a viewer of the component may watch.
    public Camera? Camera { get => _camera; set => _camera = value; }
    public Transform3D? TargetTransform { get => _targetTransform; set => _targetTransform = value; }
    public bool IsDragged => _isDragged;
    public bool IsSlowingDown => _isSlowingDown;
    public Vector3 RotationDelta => _rotationDelta;

    protected override void Start()
    {
        _targetTransform ??= Transform3D.Of(Owner);
        _camera ??= Camera.main;
        CreateHelper();
    }

    protected override void Update()
    {
        // Coasting goes on by itself; a drag follows the pointer's position, read every frame.
        if (_isSlowingDown || _isDragged) Engine.RequestFrame();
        if (_isSlowingDown) SlowDownStep();
        else if (_isDragged) CalculateRotationWithHelper(Input.MousePosition, false);
    }

    public void OnPointerDown(PointerEventData eventData) => _isSlowingDown = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _isSlowingDown = false;
        CalculateRotationWithHelper(Input.MousePosition, true);
        _isDragged = true;
        _rotationDelta = Vector3.Zero;
    }

    /// <summary>The per-frame step follows the pointer; the drag itself needs nothing.</summary>
    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        _isDragged = false;
        _isSlowingDown = false;
        if (_decelarationStrength < 1f && MathF.Max(MathF.Abs(_rotationDelta.X), MathF.Abs(_rotationDelta.Y)) > _minRotDeltaForStartingDecelaration)
        {
            if (_decelarationStrength < 0) _decelarationStrength = 0;
            _isSlowingDown = true;
        }
    }

    /// <summary>One pointer step at a screen point; with <paramref name="onlyPrepareCalculation"/> it only records the point.</summary>
    public void CalculateRotationWithHelper(Vector2 screenPosition, bool onlyPrepareCalculation)
    {
        var camera = _camera ??= Camera.main;
        if (_targetTransform == null || camera == null) return;
        var target = _targetTransform;
        var helper = PrepareHelperFrame(out var before);

        target.SetParent(camera.transform);
        var depth = target.localPosition.Z;
        target.SetParent(helper);

        var distance = MathF.Abs(depth) * _basicNormalizedDragScaleValue * _normalizedDragSpeedMultiplier;
        var p = helper.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector3(screenPosition.X, screenPosition.Y, distance)));
        _rotationDelta = Vector3.Zero;

        if (!onlyPrepareCalculation)
        {
            var d = p - _lastPointInTargetSpace;
            if (!VectorCompare.Same(d, Vector3.Zero))
            {
                var scale = target.localScale;
                if (MathF.Abs(d.X) > float.Epsilon) _rotationDelta.Y = d.X * _rotationStrengthMultiplier / scale.X;
                if (MathF.Abs(d.Y) > float.Epsilon) _rotationDelta.X = -d.Y * _rotationStrengthMultiplier / scale.Y;
                helper.Rotate(_rotationDelta, Space.Self);
            }
        }
        // The object always goes back where it was in the hierarchy, turned or not.
        target.SetParent(helper.parent);
        if (!onlyPrepareCalculation) ApplyAxisRule(before);
        helper.SetParent(null);
        _lastPointInTargetSpace = p;
    }

    private void SlowDownStep()
    {
        _rotationDelta.X -= _decelarationStrength * _rotationDelta.X;
        _rotationDelta.Y -= _decelarationStrength * _rotationDelta.Y;
        if (MathF.Abs(_rotationDelta.X) < _minRotDeltaForStartingDecelaration && MathF.Abs(_rotationDelta.Y) < _minRotDeltaForStartingDecelaration)
            _isSlowingDown = false;
        if (_targetTransform == null || (_camera ??= Camera.main) == null) return;
        var target = _targetTransform;
        var helper = PrepareHelperFrame(out var before);
        target.SetParent(helper);
        helper.Rotate(_rotationDelta, Space.Self);
        target.SetParent(helper.parent);
        ApplyAxisRule(before);
        helper.SetParent(null);
    }

    /// <summary>Puts the helper at the object, under the object's parent, unscaled and facing the camera.</summary>
    private Transform3D PrepareHelperFrame(out Vector3 before)
    {
        var target = _targetTransform!;
        if (_helperTransform == null || _helperTransform.IsDestroyed) CreateHelper();
        var helper = _helperTransform!;
        before = target.eulerAngles;
        helper.position = target.position;
        helper.SetParent(target.parent);
        helper.localScale = Vector3.One;
        helper.LookAt(_camera!.transform);
        return helper;
    }

    private void ApplyAxisRule(Vector3 before)
    {
        if (_mode != RotationAxes.YAxis) return;
        var target = _targetTransform!;
        var after = target.eulerAngles;
        target.eulerAngles = before;
        target.Rotate(new Vector3(0, after.Y - before.Y, 0), Space.Self);
    }

    private void CreateHelper()
    {
        var target = _targetTransform ?? Transform3D.Of(Owner);
        var helper = new SceneObject(target.Name + "_HelperRotator");
        var scene = target.Owner.Scene ?? Owner.Scene;
        scene?.Add(helper);
        _helperTransform = Transform3D.Of(helper);
    }

    protected override void OnDestroy()
    {
        if (_helperTransform is { IsDestroyed: false } helper) helper.Owner.Destroy();
    }
}
