using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;

namespace LUMO.AppEssentials;

/// <summary>
/// The installed app's build mode, with the frame-rate, touch and log-level defaults it brings.
/// The first instance lives for the whole run, across scenes; later ones remove themselves.
/// The public fields are the scene's settings and are read when the component is created.
/// </summary>
public sealed class AppSettings : Component
{
    public bool _useMultiTouchDefaultValue;
    public int _targetFrameRate = 60;
    public BuildMode _runtimeBuildMode = BuildMode.RELEASE;
    public BuildMode _lastBuildMode;
    public List<BuildModeLogLevel> _buildModeLogLevels =
    [
        new(BuildMode.DEV, LogLevel.Debug),
        new(BuildMode.TEST, LogLevel.Debug),
        new(BuildMode.PREVIEW, LogLevel.Debug),
        new(BuildMode.RELEASE, LogLevel.Warning),
    ];
    public readonly Event _initialized = new();
    public readonly BuildModeEvent _runtimeBuildModeChanged = new();

    private static AppSettings? _instance;

    static AppSettings() => StaticState.OnReset(() => _instance = null);

    /// <summary>The live settings, or none.</summary>
    public static AppSettings? Instance => _instance;

    /// <summary>The build mode of the running app; <see cref="BuildMode.DEV"/> while no settings exist.</summary>
    public static BuildMode RuntimeBuildMode => _instance?._runtimeBuildMode ?? BuildMode.DEV;

    protected override void Awake()
    {
        if (_instance != null && _instance != this)
        {
            Owner.Destroy();
            return;
        }
        Application.MultiTouchEnabled = _useMultiTouchDefaultValue;
        Application.TargetFrameRate = _targetFrameRate;
        _instance = this;
        _lastBuildMode = _runtimeBuildMode;
        if (Owner.Parent == null) SceneObject.DontDestroyOnLoad(Owner);
        var level = _buildModeLogLevels.FirstOrDefault(l => l.BuildMode == _runtimeBuildMode);
        if (level != null) Log.MinimumLevel = level.LogType;
        _initialized.Invoke();
    }

    // Development tools may switch the mode while the app runs; the change is announced here.
    protected override void Update()
    {
        if (_runtimeBuildMode == _lastBuildMode) return;
        _lastBuildMode = _runtimeBuildMode;
        _runtimeBuildModeChanged.Invoke(_runtimeBuildMode);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
