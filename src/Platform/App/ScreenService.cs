using Platform.Core;

namespace Platform.App;

/// <summary>The window or device screen as the host reports it, in pixels (main thread).</summary>
public sealed class ScreenService
{
    /// <summary>Sleep time-out value that keeps the screen on.</summary>
    public const int NeverSleep = -1;
    /// <summary>Sleep time-out value that follows the system setting.</summary>
    public const int SystemSetting = -2;

    private Rect? _safeArea;

    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Pixels per inch; a desktop window reports 96 × its content scale.</summary>
    public float Dpi { get; set; } = 96f;
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
    public int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>The part of the screen free of cut-outs and system bars; the whole screen on a desktop.</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    public void ResetSafeArea() => _safeArea = null;
}
