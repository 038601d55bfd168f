/*
 * Holds its results in static fields that Initialize fills, reached through Awake, through Ensure
 * at the first property read, or through ReInitialize. Initialize takes the reference screen from
 * UpdateReferenceValues, turns it to the screen's orientation and derives the ratios and factors
 * from it. A scaler found in the scene then supplies the canvas and its factor, and in a
 * density-scaled UI its factor also replaces the density factor. The steps build on each other, so
 * their order matters.
 */
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Logging;
using Platform.Storage;

namespace LUMO.Library.UI;

/// <summary>
/// The device's screen against the reference screen the UI is designed for: scale factors, the
/// density factor, aspect ratios, a tablet test, conversions between UI units, screen pixels and
/// inches, and a stored density override per device model. Worked out once per run, at the first
/// read or when the scene component is created, and again on <see cref="ReInitialize"/>.
/// </summary>
public partial class ScreenValues : Component
{
    public const string OVERWRITE_DPI_KEY = "ScreenValues_OverwriteDpi";
    public const string DEVICE_MODEL_KEY = "ScreenValues_DeviceModel";

    private static bool _isDPIScaledUI;
    private static float _aspectRatioReferenceApp = 1f;
    private static float _aspectRatioCurrentApp = 1f;
    private static int _dpiReferenceApp = 326;
    private static int _widthReferenceApp = 640, _heightReferenceApp = 1136;
    /// <summary>
    /// The reference size stretched along its long side to the screen's aspect ratio; these are
    /// reference units, not screen pixels.
    /// </summary>
    private static int _widthCurrentApp = 640, _heightCurrentApp = 1136;
    private static float _screenScaleFactor = 1f;
    private static float _canvasScaleFactor = 1f;
    private static Canvas? _canvas;
    private static float _dpiScaleFactor = 1f;
    private static bool _isTablet;
    private static ScreenValuesSettings? _defaultSettings;
    private static bool _defaultSettingsLoaded;
    private static ScreenValues? _instance;
    private static bool _isInitialized;

    static ScreenValues() => StaticState.OnReset(ResetState);

    /// <summary>
    /// Repeats the starting value of each static field above. A new static field needs a line here
    /// too, or its value outlives the reset.
    /// </summary>
    private static void ResetState()
    {
        _isDPIScaledUI = false;
        _aspectRatioReferenceApp = _aspectRatioCurrentApp = 1f;
        _dpiReferenceApp = 326;
        _widthReferenceApp = _widthCurrentApp = 640;
        _heightReferenceApp = _heightCurrentApp = 1136;
        _screenScaleFactor = _canvasScaleFactor = _dpiScaleFactor = 1f;
        _canvas = null;
        _isTablet = false;
        _defaultSettings = null;
        _defaultSettingsLoaded = false;
        _instance = null;
        _isInitialized = false;
    }

    protected override void Awake()
    {
        // The first component stays registered; a later one takes its whole owner object down with
        // it and computes nothing.
        if (_instance != null && _instance != this)
        {
            Owner.Destroy();
            return;
        }
        // Must be set before Initialize, which looks for scalers and fallback reference values on
        // this instance first.
        _instance = this;
        Initialize();
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not unregister the component that is still in use.
        if (_instance == this) _instance = null;
    }

    private static void Ensure()
    {
        if (!_isInitialized) Initialize();
    }

    public static bool IsDPIScaledUI { get { Ensure(); return _isDPIScaledUI; } }
    public static float AspectRatioRefereneApp { get { Ensure(); return _aspectRatioReferenceApp; } }
    public static float AspectRatioCurrentApp { get { Ensure(); return _aspectRatioCurrentApp; } }
    public static int DpiReferenceApp { get { Ensure(); return _dpiReferenceApp; } }
    public static int WidthReferenceApp { get { Ensure(); return _widthReferenceApp; } }
    public static int HeightReferenceApp { get { Ensure(); return _heightReferenceApp; } }
    public static int WidthCurrentApp { get { Ensure(); return _widthCurrentApp; } }
    public static int HeightCurrentApp { get { Ensure(); return _heightCurrentApp; } }
    public static float ScreenScaleFactor { get { Ensure(); return _screenScaleFactor; } }
    /// <summary>
    /// A known canvas is asked for its present factor; the stored factor only serves when there is
    /// no canvas.
    /// </summary>
    public static float CanvasScaleFactor { get { Ensure(); return _canvas != null ? _canvas.ScaleFactor : _canvasScaleFactor; } }
    public static Canvas? Canvas { get { Ensure(); return _canvas; } }
    public static float DPIScaleFactor { get { Ensure(); return _dpiScaleFactor; } }
    public static bool IsTablet { get { Ensure(); return _isTablet; } }
    /// <summary>The platform's density, read as it is.</summary>
    public static float DPI => Screen.Dpi;
    /// <summary>
    /// False for a zero, negative or NaN density.
    /// </summary>
    public static bool IsDPIValid => DPI >= float.Epsilon;
    /// <summary>
    /// A square screen counts as landscape, as it does in Initialize.
    /// </summary>
    public static bool IsPortrait => Screen.Width < Screen.Height;
    public static bool IsLandscape => !IsPortrait;

    public static bool IsVerticalResScreen
    {
        get
        {
            Ensure();
            // Compares the short side, since Initialize has already turned the reference: 640 x
            // 1136 needs a width of at least 640 in portrait and a height of at least 640 in
            // landscape.
            return _aspectRatioReferenceApp > 1 ? Screen.Height >= _heightReferenceApp : Screen.Width >= _widthReferenceApp;
        }
    }

    public static ScreenValuesSettings? DefaultSettings
    {
        get
        {
            if (!_defaultSettingsLoaded)
            {
                // A separate flag remembers a load that gave null, so a missing resource is not
                // looked up again on later reads, nor by ReInitialize.
                _defaultSettingsLoaded = true;
                _defaultSettings = ScreenValuesSettings.Load();
            }
            return _defaultSettings;
        }
    }

    public static void Initialize()
    {
        // Set first, so that a property read while this method is still running does not start it
        // again through Ensure.
        _isInitialized = true;
        var scaler = FindComponent<CanvasUIScaler>();
        UpdateReferenceValues();

        float w = Screen.Width, h = Screen.Height;
        var portraitScreen = w < h;
        var portraitReference = _widthReferenceApp < _heightReferenceApp;
        // Swaps the reference sides when the orientations differ, so 640 x 1136 becomes 1136 x 640
        // on a landscape screen. The later steps rely on both having the same short side.
        if ((portraitScreen && _widthReferenceApp > _heightReferenceApp) || (!portraitScreen && portraitReference))
            (_widthReferenceApp, _heightReferenceApp) = (_heightReferenceApp, _widthReferenceApp);
        _widthCurrentApp = _widthReferenceApp;
        _heightCurrentApp = _heightReferenceApp;
        _aspectRatioReferenceApp = Round3((float)_widthReferenceApp / _heightReferenceApp);
        _aspectRatioCurrentApp = Round3(w / h);
        // Keeps the short side and stretches the long one. For a 640 x 1136 reference on a 1080 x
        // 2340 screen the ratios are 0.563 and 0.462, so the height becomes 640 / 0.462, rounded
        // to 1385.
        if (_aspectRatioReferenceApp != _aspectRatioCurrentApp)
        {
            if (_aspectRatioCurrentApp >= 1) _widthCurrentApp = (int)MathF.Round(_aspectRatioCurrentApp * _heightCurrentApp, MidpointRounding.ToEven);
            else _heightCurrentApp = (int)MathF.Round(_widthCurrentApp / _aspectRatioCurrentApp, MidpointRounding.ToEven);
        }
        // Reference units per screen pixel along the short side: 640 units on 1080 pixels give
        // about 0.593.
        _screenScaleFactor = _widthReferenceApp <= _heightReferenceApp ? _widthReferenceApp / w : _heightReferenceApp / h;
        _canvasScaleFactor = 1f;
        // Has to be ready before ValidateDPIScaleFactor compares a scaler's factor with it.
        _dpiScaleFactor = Screen.Dpi / _dpiReferenceApp;

        var density = Screen.Dpi;
        if (scaler != null)
        {
            scaler.Handle();
            // The scaler's density replaces the screen's for the tablet test below only.
            density = scaler.Dpi;
            // Set before the validation, which does nothing but warn while this is false.
            _isDPIScaledUI = scaler.IsScalerModeConstantPhysicalSize;
            ValidateDPIScaleFactor(scaler.ScaleFactor);
            _canvasScaleFactor = scaler.ScaleFactor;
            _canvas = scaler.Canvas;
        }
        else if (FindComponent<CanvasScaler>() is { } platformScaler)
        {
            _isDPIScaledUI = platformScaler.Mode == ScaleMode.ConstantPhysicalSize;
            var canvas = platformScaler.Owner.GetComponent<Canvas>();
            // The factor is computed here instead of read from the canvas, so it is available even
            // when the owner has no canvas.
            var factor = platformScaler.ComputeScale(Engine.Current.Screen);
            ValidateDPIScaleFactor(factor);
            _canvasScaleFactor = factor;
            _canvas = canvas;
        }
        // Pixels over density give inches: 2048 x 1536 at 264 is 2560 / 264, about 9.7, with ratio
        // 1.333, so a tablet. A 1920 x 1080 screen rounds to 1.778 and still meets the ratio
        // limit.
        var diagonal = MathF.Sqrt(w * w + h * h) / density;
        _isTablet = diagonal >= 7f && _aspectRatioCurrentApp <= 1.778f;
    }

    public static void ReInitialize()
    {
        // For use after the screen or a scaler has changed; settings already loaded are kept.
        _isInitialized = false;
        Initialize();
    }

    /// <summary>Takes the reference screen from the settings resource, or, without one, from the scene component's scalers.</summary>
    public static void UpdateReferenceValues()
    {
        // Settings win outright, and the scalers are then not consulted for reference values.
        if (DefaultSettings is { } settings)
        {
            _dpiReferenceApp = settings.ReferenceDPI;
            _widthReferenceApp = settings.ReferenceWidth;
            _heightReferenceApp = settings.ReferenceHeight;
            return;
        }
        Log.Error("No ScreenValuesSettings set! (Look for Scriptable Object and put a copy in a resources folder)");
        // Without an instance the fields keep what they hold, at first 640 x 1136 at 326. The two
        // lookups below are independent, and a missing scaler leaves its own values alone.
        if (_instance == null) return;
        if (_instance.GetComponent<CanvasUIScaler>() is { } uiScaler)
            _dpiReferenceApp = (int)MathF.Round(uiScaler.BaseDpi, MidpointRounding.ToEven);
        if (_instance.GetComponent<CanvasScaler>() is { } screenScaler)
        {
            // The cast drops any fraction, whereas the density above is rounded.
            _widthReferenceApp = (int)screenScaler.ReferenceResolution.X;
            _heightReferenceApp = (int)screenScaler.ReferenceResolution.Y;
        }
    }

    public static void ValidateDPIScaleFactor(float scaleFactor)
    {
        if (!_isDPIScaledUI)
        {
            Log.Warning("Warning: Validation not executed because app is not working with dpi scaled UI.");
            return;
        }
        // A mismatch only warns; the given factor is adopted either way. With 1.5 computed and 1.4
        // passed in, 1.4 is what GetUIPixelDistanceByDPI uses from then on.
        if (scaleFactor != _dpiScaleFactor)
            Log.Warning("Warning: Scale factors are different, so there could be an issue with the execution order.");
        _dpiScaleFactor = scaleFactor;
    }

    /// <summary>A component of a kind on the scene component, or failing that anywhere in the loaded scenes.</summary>
    public static T? FindComponent<T>() where T : class
    {
        if (_instance?.GetComponent<T>() is { } own) return own;
        // Static reads can come before an engine exists; the null lets Initialize go on without a
        // scaler.
        if (!Engine.HasCurrent) return null;
        // The first hit in scene and root order wins when several exist.
        foreach (var scene in Engine.Current.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<T>() is { } hit) return hit;
        return null;
    }

    /// <summary>
    /// Three decimals let nearly equal ratios compare equal: 1080 / 1918 and 640 / 1136 both give
    /// 0.563. Halves go to the even digit, so 0.5625 gives 0.562.
    /// </summary>
    private static float Round3(float ratio) => MathF.Round(ratio * 1000f, MidpointRounding.ToEven) / 1000f;
}
