using Platform.App;
using Platform.Core;
using Platform.Layout;


namespace LUMO.Library.UI;

/// <summary>
/// Computes and applies a UI root's scale factor: at a constant physical size (so many UI units
/// per inch, snapped to steps), copied from another root's scaler, or left as the root has it.
/// Re-applies every frame but changes the root and tells listeners only when the scale, the pixels
/// per unit or the orientation changed. The engine's roots are drawn on the screen, never in the
/// world, so the world-space branches of the scaler do not arise here.
/// </summary>
public class CanvasUIScaler : Component
{
    private Canvas? _canvas;
    private ScalerMode _scalerMode = ScalerMode.DontChangeScale;
    private float _scaleFactor;
    private float _referencePixelsPerUnit = 100f;
    private float _dynamicPixelsPerUnit = 1f;
    private float _baseDpi = 160f;
    private float _fallbackDpi = 160f;
    private float _scaleModifier = 1f;
    private int _scaleSnapLevel = 8;
    private CanvasUIScaler? _targetScaler;
    private CanvasScaler? _targetUiScaler;
    private Orientation _orientation;
    private readonly CanvasAreaChangedEvent _onCanvasAreaChanged = new();
    private float _prevScaleFactor;
    private float _prevReferencePixelsPerUnit;
    private Orientation _prevOrientation;
    private int _screenWidth;
    private int _screenHeight;
    private float _dpi;
    private float _screenSizeDiagonal;
    private CanvasUIScaler? _listenedTarget;

    public Canvas? Canvas => _canvas ??= GetComponent<Canvas>();
    public ScalerMode ScalerMode { get => _scalerMode; set { _scalerMode = value; ListenToTarget(); Handle(); } }
    public bool IsScalerModeConstantPhysicalSize => _scalerMode == ScalerMode.ConstantPhysicalSize;
    public bool IsScalerModeCopyOtherScaler => _scalerMode == ScalerMode.CopyOtherScaler;
    public bool IsScalerModeDontChangeScale => _scalerMode == ScalerMode.DontChangeScale;
    public float ScaleFactor => _scaleFactor;
    public float ReferencePixelsPerUnit { get => _referencePixelsPerUnit; set { _referencePixelsPerUnit = value; Handle(); } }
    public float DynamicPixelsPerUnit { get => _dynamicPixelsPerUnit; set { _dynamicPixelsPerUnit = value; Handle(); } }
    public float BaseDpi { get => _baseDpi; set { _baseDpi = value; Handle(); } }
    public float FallbackDpi { get => _fallbackDpi; set { _fallbackDpi = value; Handle(); } }
    public float ScaleModifier { get => _scaleModifier; set { _scaleModifier = value; Handle(); } }

    /// <summary>Steps per unit the physical-size scale snaps to, 0 to 16; 0 switches snapping off.</summary>
    public int ScaleSnapLevel
    {
        get => _scaleSnapLevel;
        set
        {
            var clamped = Math.Clamp(value, 0, 16);
            if (clamped == _scaleSnapLevel) return;
            _scaleSnapLevel = clamped;
            Handle();
        }
    }

    public CanvasUIScaler? TargetScaler { get => _targetScaler; set { _targetScaler = value; ListenToTarget(); Handle(); } }
    public Canvas? TargetCanvasScaler => _targetScaler?.Canvas;
    /// <summary>The engine's screen scaler on the root's object, through which the scale is applied.</summary>
    public CanvasScaler? TargetUiScaler => _targetUiScaler ??= GetComponent<CanvasScaler>();
    public Orientation Orientation => _orientation;
    public CanvasAreaChangedEvent OnCanvasAreaChanged => _onCanvasAreaChanged;

    /// <summary>The platform's density, or the fallback when it reports none.</summary>
    public float Dpi
    {
        get
        {
            var dpi = Screen.Dpi;
            _dpi = dpi < float.Epsilon ? _fallbackDpi : dpi;
            return _dpi;
        }
    }

    public int ScreenWidth => _screenWidth != 0 ? _screenWidth : _screenWidth = Screen.Width;
    public int ScreenHeight => _screenHeight != 0 ? _screenHeight : _screenHeight = Screen.Height;

    public float ScreenSizeDigonal
    {
        get
        {
            if (_screenSizeDiagonal == 0)
                _screenSizeDiagonal = MathF.Sqrt(ScreenWidth * (float)ScreenWidth + ScreenHeight * (float)ScreenHeight) / Dpi;
            return _screenSizeDiagonal;
        }
    }

    /// <summary>The scaler on the outermost UI root above <paramref name="transform"/>, or none.</summary>
    public static CanvasUIScaler? GetRootScaler(SceneObject transform)
    {
        CanvasUIScaler? found = null;
        for (var o = transform; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() != null) found = o.GetComponent<CanvasUIScaler>();
        return found;
    }

    protected override void Awake() => Handle();

    protected override void OnEnable()
    {
        ListenToTarget();
        Handle();
    }

    protected override void Update() => Handle();

    protected override void OnDisable() => StopListening();

    public void Handle()
    {
        if (!IsActiveAndEnabled || Owner == null) return;
        switch (_scalerMode)
        {
            case ScalerMode.ConstantPhysicalSize:
                ApplyScaleSettings(PhysicalScale(), _referencePixelsPerUnit, true);
                break;
            case ScalerMode.CopyOtherScaler:
                // The scaler's own figure is current at once; the root takes it up at the next layout.
                if (_targetScaler?.Canvas is { } target)
                    ApplyScaleSettings(_targetScaler._scaleFactor > 0 ? _targetScaler._scaleFactor : target.ScaleFactor, _targetScaler._referencePixelsPerUnit, true);
                break;
            default:
                ApplyScaleSettings(Canvas?.ScaleFactor ?? 1f, _referencePixelsPerUnit, false);
                break;
        }
    }

    /// <summary>Density ÷ base density × modifier, snapped to the nearest step unless it lies less than a quarter step above the lower one.</summary>
    internal float PhysicalScale()
    {
        var dpi = Dpi;
        var scale = dpi / _baseDpi * _scaleModifier;
        if (_scaleSnapLevel > 0 && scale > 0 && dpi > _baseDpi / 50f)
        {
            var step = 1f / _scaleSnapLevel;
            var sum = 0f;
            for (var i = 0; i < 1000 && sum < scale; i++) sum += step;
            var upper = sum;
            var lower = upper - step;
            scale = MathF.Abs(lower - scale) * 1.5f < MathF.Abs(upper - scale) * 0.5f ? lower : upper;
        }
        return scale;
    }

    private void ApplyScaleSettings(float scale, float pixelsPerUnit, bool applyToRoot)
    {
        var screen = Canvas?.ScreenSize ?? new System.Numerics.Vector2(Screen.Width, Screen.Height);
        _orientation = screen.X > screen.Y ? Orientation.Horizontal : Orientation.Vertical;
        bool scaleChanged, orientationChanged;
        if (scale != _prevScaleFactor)
        {
            _prevScaleFactor = scale;
            _scaleFactor = scale;
            if (applyToRoot) SetRootScale(scale);
            if (pixelsPerUnit != _prevReferencePixelsPerUnit) _prevReferencePixelsPerUnit = pixelsPerUnit;
            scaleChanged = true;
            orientationChanged = TakeOrientation();
        }
        else if (pixelsPerUnit != _prevReferencePixelsPerUnit)
        {
            _prevReferencePixelsPerUnit = pixelsPerUnit;
            scaleChanged = true;
            orientationChanged = TakeOrientation();
        }
        else
        {
            if (_orientation == _prevOrientation) return;
            _prevOrientation = _orientation;
            scaleChanged = false;
            orientationChanged = true;
        }
        _screenWidth = 0;
        _screenHeight = 0;
        _screenSizeDiagonal = 0;
        _onCanvasAreaChanged.Invoke(scaleChanged, orientationChanged);
    }

    private bool TakeOrientation()
    {
        if (_orientation == _prevOrientation) return false;
        _prevOrientation = _orientation;
        return true;
    }

    /// <summary>The engine's root takes a set scale through its screen scaler's constant mode.</summary>
    private void SetRootScale(float scale)
    {
        var scaler = TargetUiScaler ?? Owner.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = scale;
    }

    private void ListenToTarget()
    {
        StopListening();
        if (!IsActiveAndEnabled || _scalerMode != ScalerMode.CopyOtherScaler || _targetScaler == null) return;
        _targetScaler._onCanvasAreaChanged.AddListener(OnTargetChanged);
        _listenedTarget = _targetScaler;
    }

    private void StopListening()
    {
        _listenedTarget?._onCanvasAreaChanged.RemoveListener(OnTargetChanged);
        _listenedTarget = null;
    }

    private void OnTargetChanged(bool scaleChanged, bool orientationChanged) => Handle();
}
