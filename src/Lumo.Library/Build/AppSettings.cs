using LUMO.Library.Events;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;
using Platform.Storage;

namespace LUMO.Library.Build;

/// <summary>
/// The library's build settings, one per app, kept across scene changes: the build mode (which a
/// stored setting can override at run time, for testers), multi-touch, the frame rate and the log
/// level per build mode.
/// </summary>
public sealed class AppSettings : Component
{
    /// <summary>The stored setting that overrides the build mode: the name of a <see cref="BuildMode"/> value.</summary>
    public const string OverrideKey = "AppSettingsOverrideRuntimeBuildMode";

    private static AppSettings? _instance;

    private bool _useMultiTouchDefaultValue;
    private int _targetFrameRate = 60;
    private BuildMode _runtimeBuildMode;
    private bool _useOverrideRuntimeBuildMode;
    private BuildMode _overrideRuntimeBuildMode;
    private string _buildModeLastSet = "";
    private List<BuildModeLogLevel> _buildModeLogLevels = [new(BuildMode.RELEASE, LogLevel.Warning)];
    private readonly Event _initialized = new();
    private readonly StringEvent _runtimeBuildModeChanged = new();

    static AppSettings() => StaticState.OnReset(static () => _instance = null);

    /// <summary>The build mode in force: RELEASE while no settings exist, else the override when active, else the build's own.</summary>
    public static BuildMode RuntimeBuildMode
    {
        get
        {
            if (_instance == null)
                return BuildMode.RELEASE;
            if (!_instance._useOverrideRuntimeBuildMode)
                return _instance._runtimeBuildMode;
            Log.Info("RuntimeBuildMode is returned by OverrideRuntimeBuildMode");
            return _instance._overrideRuntimeBuildMode;
        }
    }

    public static AppSettings? Instance => _instance;

    public Event Initialized => _initialized;

    public StringEvent RuntimeBuildModeChanged => _runtimeBuildModeChanged;

    public string BuildModeLastSet => _buildModeLastSet;

    /// <summary>Scene set-up, before the object goes live.</summary>
    public void SetUp(BuildMode runtimeBuildMode, bool useMultiTouch = false, int targetFrameRate = 60, IEnumerable<BuildModeLogLevel>? logLevels = null)
    {
        _runtimeBuildMode = runtimeBuildMode;
        _buildModeLastSet = runtimeBuildMode.ToString();
        _useMultiTouchDefaultValue = useMultiTouch;
        _targetFrameRate = targetFrameRate;
        if (logLevels != null)
            _buildModeLogLevels = [.. logLevels];
    }

    /// <summary>Stores the override, which takes effect when the settings are created next (the next start).</summary>
    public static void SetOverrideRuntimeBuildMode(BuildMode buildMode)
    {
        Prefs.SetString(OverrideKey, buildMode.ToString());
        Prefs.Save();
    }

    public static void DeleteOverrideRuntimeBuildMode()
    {
        Prefs.DeleteKey(OverrideKey);
        Prefs.Save();
    }

    protected override void Awake()
    {
        if (_instance != null && _instance != this)
        {
            Owner.Destroy();
            return;
        }
        if (!_useOverrideRuntimeBuildMode && StoredOverride() is { } stored)
        {
            Log.Info("BuildMode before overwrite : " + _runtimeBuildMode);
            _useOverrideRuntimeBuildMode = true;
            _overrideRuntimeBuildMode = stored;
            Log.Info("BuildMode overwritten at runtime with buildMode : " + stored);
            _runtimeBuildModeChanged.Invoke(stored.ToString());
        }
        Application.MultiTouchEnabled = _useMultiTouchDefaultValue;
        Application.TargetFrameRate = _targetFrameRate;
        _instance = this;
        if (Owner.Parent == null)
            SceneObject.DontDestroyOnLoad(Owner);
        var mode = RuntimeBuildMode;
        if (_buildModeLogLevels.Find(l => l._buildMode == mode) is { } level)
            Log.MinimumLevel = level._logType;
        _initialized.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    public void ResetToDefaultFrameRate() => Application.TargetFrameRate = _targetFrameRate;

    private static BuildMode? StoredOverride()
    {
        var name = Prefs.GetString(OverrideKey);
        // Names only: a stored number is not a mode's name.
        return name.Length > 0 && !char.IsDigit(name[0]) && Enum.TryParse<BuildMode>(name, ignoreCase: false, out var mode) && Enum.IsDefined(mode)
            ? mode
            : null;
    }
}
