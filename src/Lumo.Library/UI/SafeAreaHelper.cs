using System.Globalization;
using System.Numerics;
using LUMO.Helper;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Logging;
using Platform.Scenes;
using Platform.Scheduling;

namespace LUMO.Library.UI;

/// <summary>
/// Shrinks a full-screen UI rectangle to the screen's safe area (the part free of cut-outs and
/// rounded corners) by setting its anchors, and keeps it fitted when the safe area, the screen
/// width or the orientation changes. Optionally works out the unsafe margins in UI units for other
/// layouts. On the desktop the safe area is the window, or the one the host was told to simulate.
/// </summary>
public class SafeAreaHelper : Component
{
    private static int? _androidApiLevel;

    static SafeAreaHelper() => StaticState.OnReset(static () =>
    {
        _androidApiLevel = null;
        CutoutDrawingSwitch = null;
    });

    private bool _calculateUnsafePaddings;
    private SimulateDevice _simulateDevice = SimulateDevice.None;
    private bool _top = true;
    private bool _bottom = true;
    private bool _useOnAndroid = true;
    private bool _useOnIOS = true;
    private RectTransform? _rect;
    private Rect _lastSafeArea = new(0, 0, 0, 0);
    private int _lastWidth;
    private bool _isScreenOrientationUnknown = true;
    private ScreenOrientation _lastSreenOrientation = ScreenOrientation.Portrait;
    private Vector2 _fullScreenRect;
    private Canvas? _rootUi;
    private CanvasScaler? _rootUiScaler;
    private readonly Event _safeAreaChanged = new();

    public PaddingRect? UnsafePaddings { get; private set; }
    public PaddingRect? UnsafeBorders { get; private set; }
    public Event SafeAreaChanged => _safeAreaChanged;

    // Scene set-up.
    public bool CalculateUnsafePaddings { get => _calculateUnsafePaddings; set => _calculateUnsafePaddings = value; }
    public bool Top { get => _top; set => _top = value; }
    public bool Bottom { get => _bottom; set => _bottom = value; }
    public bool UseOnAndroid { get => _useOnAndroid; set => _useOnAndroid = value; }
    public bool UseOnIOS { get => _useOnIOS; set => _useOnIOS = value; }
    public SimulateDevice SimulateDevice { get => _simulateDevice; set => _simulateDevice = value; }
    public Canvas? RootUi { get => _rootUi; set => _rootUi = value; }

    /// <summary>
    /// The Android API level the app runs on; 0 where there is none (the desktop). A host on a
    /// device sets it; tests set it to see the cut-out re-report.
    /// </summary>
    public static int AndroidAPILevel
    {
        get => _androidApiLevel ??= GetAndroidAPILevel();
        set => _androidApiLevel = value;
    }

    /// <summary>The host's switch for drawing into the display cut-out (on, off); none where the platform has no cut-out.</summary>
    public static Action<bool>? CutoutDrawingSwitch { get; set; }

    protected override void Awake()
    {
        _rect = Transform;
        if (_rootUi != null) _rootUiScaler = _rootUi.Owner.GetComponent<CanvasScaler>();
        _fullScreenRect = _rect.Size;
        CheckUpdatingSafeArea();
    }

    protected override void Start()
    {
        if (AndroidAPILevel is > 27 and <= 32) _ = ForceSafeAreaReport();
    }

    protected override void Update() => CheckUpdatingSafeArea();

    /// <summary>The platform's safe area in screen pixels, origin bottom left.</summary>
    public Rect GetSafeArea() => Screen.SafeArea;

    public void CheckUpdatingSafeArea()
    {
        var safe = GetSafeArea();
        if (safe == _lastSafeArea && Screen.Width == _lastWidth && CurrentOrientation() == _lastSreenOrientation && !_isScreenOrientationUnknown)
            return;
        UpdateSafeArea();
    }

    public void UpdateSafeArea()
    {
        Log.Debug(GetType().Name + ".UpdateSafeArea");
        if (ApplySafeArea(GetSafeArea())) _safeAreaChanged.Invoke();
    }

    /// <summary>Fits the rectangle's anchors to <paramref name="safeArea"/>; false when the area makes no sense and nothing was applied.</summary>
    public bool ApplySafeArea(Rect safeArea)
    {
        if (float.IsNaN(safeArea.x) || float.IsNaN(safeArea.y) || float.IsNaN(safeArea.width) || float.IsNaN(safeArea.height)) return false;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "{0}.{1} with safearea: {2}", GetType().Name, "ApplySafeArea", safeArea));
        float w = Screen.Width, h = Screen.Height;
        if (_useOnAndroid && _rect != null)
        {
            var landscape = w > h;
            var lower = landscape || _bottom ? new Vector2(safeArea.x, safeArea.y) : Vector2.Zero;
            var upper = landscape || _top ? new Vector2(safeArea.x + safeArea.width, safeArea.y + safeArea.height) : new Vector2(safeArea.width, h);
            var size = new Vector2(w, h);
            var max = upper / size;
            if (max.X > 1 || max.Y > 1) return false;
            _rect.AnchorMin = lower / size;
            _rect.AnchorMax = max;
        }
        _lastSafeArea = safeArea;
        _lastWidth = Screen.Width;
        _lastSreenOrientation = CurrentOrientation();
        _isScreenOrientationUnknown = false;
        if (_calculateUnsafePaddings) UpdateUnsafeAreaSizes(safeArea);
        return true;
    }

    /// <summary>The unsafe margins in the rectangle's units: borders as signed offsets, paddings as positive insets.</summary>
    public void UpdateUnsafeAreaSizes(Rect safeAreaRect)
    {
        float w = Screen.Width, h = Screen.Height;
        var opposite = (w > h) != (_fullScreenRect.X > _fullScreenRect.Y);
        var s = (opposite ? _fullScreenRect.X : _fullScreenRect.Y) / h;
        var borders = UnsafeBorders ??= new PaddingRect();
        borders.Bottom = safeAreaRect.y * s;
        borders.Top = -(h - safeAreaRect.y - safeAreaRect.height) * s;
        borders.Left = safeAreaRect.x * s;
        borders.Right = -(w - safeAreaRect.x - safeAreaRect.width) * s;
        var paddings = UnsafePaddings ??= new PaddingRect();
        paddings.Top = borders.Bottom;
        paddings.Bottom = -borders.Top;
        paddings.Left = borders.Left;
        paddings.Right = -borders.Right;
    }

    /// <summary>Scales a screen-size-scaled UI root to the safe area instead of the whole screen.</summary>
    public void RebuildCanvasScaleBySafeArea(Rect safeArea)
    {
        if (_rootUi == null || _rootUiScaler is not { Mode: ScaleMode.ScaleWithScreenSize } scaler) return;
        if (!(safeArea.height < Screen.Height || safeArea.width < Screen.Width)) return;
        var reference = scaler.ReferenceResolution;
        var factor = Math.Abs(scaler.MatchWidthOrHeight - 1f) < 1e-6f ? safeArea.height / reference.Y : safeArea.width / reference.X;
        // The engine's root takes a set factor through its scaler's constant mode.
        scaler.Mode = ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = factor;
    }

    public static int GetAndroidAPILevel() => 0;

    public static void CallRenderOutsideSafeAreaOnUIThread() => ToggleRenderOutsideSafeArea(true);
    public static void CallRenderNotOutsideSafeAreaOnUIThread() => ToggleRenderOutsideSafeArea(false);

    private static void ToggleRenderOutsideSafeArea(bool on) => CutoutDrawingSwitch?.Invoke(on);

    /// <summary>Some Android versions report the cut-out only after drawing into it was switched off and on again.</summary>
    private async Task ForceSafeAreaReport()
    {
        CallRenderNotOutsideSafeAreaOnUIThread();
        await Awaitable.EndOfFrame();
        await Awaitable.NextFrame();
        await Awaitable.EndOfFrame();
        CallRenderOutsideSafeAreaOnUIThread();
    }

    private static ScreenOrientation CurrentOrientation() =>
        Screen.Width > Screen.Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
}
