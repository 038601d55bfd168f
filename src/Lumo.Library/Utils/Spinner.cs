using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Spatial;
using Platform.Timing;

namespace LUMO.Utils;

/// <summary>Turns an object at a set speed per axis, smoothly or in whole steps per axis.</summary>
public class Spinner : Component
{
    private Transform3D? _spinningTransform;
    private bool _isSpinning;
    private Vector3 _stepSizePerAxis;
    private Vector3 _degreesPerAxisPerSecond;
    private Vector3 _currentRotation;

    public bool IsSpinning => _isSpinning;
    public Vector3 DegreesPerAxisPerSecond { get => _degreesPerAxisPerSecond; set => _degreesPerAxisPerSecond = value; }

    // Scene set-up.
    public Transform3D? SpinningTransform { get => _spinningTransform; set => _spinningTransform = value; }
    public Vector3 StepSizePerAxis { get => _stepSizePerAxis; set => _stepSizePerAxis = value; }
    public Vector3 CurrentRotation => _currentRotation;

    protected override void Awake() => _spinningTransform ??= Transform3D.Of(Owner);

    protected override void Update()
    {
        if (!_isSpinning) return;
        // It turns on by itself: an idle window must keep drawing while it does.
        Engine.RequestFrame();
        _currentRotation += _degreesPerAxisPerSecond * Time.DeltaTime;
        ApplyRotation();
    }

    /// <summary>Starts from the object's present angles; a second call while spinning changes nothing.</summary>
    public void EnableSpinning()
    {
        if (_isSpinning) return;
        _currentRotation = (_spinningTransform ??= Transform3D.Of(Owner)).localEulerAngles;
        _isSpinning = true;
    }

    public void DisableSpinning() => _isSpinning = false;

    public void SetRotation(Vector3 rotation)
    {
        _currentRotation = rotation;
        ApplyRotation();
    }

    private void ApplyRotation()
    {
        var shown = new Vector3(Shown(_currentRotation.X, _stepSizePerAxis.X), Shown(_currentRotation.Y, _stepSizePerAxis.Y), Shown(_currentRotation.Z, _stepSizePerAxis.Z));
        (_spinningTransform ??= Transform3D.Of(Owner)).localEulerAngles = shown;
        _currentRotation = new Vector3(Wrap(_currentRotation.X), Wrap(_currentRotation.Y), Wrap(_currentRotation.Z));
    }

    private static float Shown(float angle, float step) => MathF.Abs(step) < float.Epsilon ? angle : step * MathF.Floor(angle / step);

    private static float Wrap(float angle) => angle >= 360f ? angle - 360f : angle <= -360f ? angle + 360f : angle;
}
