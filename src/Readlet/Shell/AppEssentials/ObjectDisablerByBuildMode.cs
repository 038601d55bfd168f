/*
 * Sets its object's active state from the flag of the running build mode, at start and again
 * whenever the settings announce a new mode.
 */
using Platform.Core;


namespace LUMO.AppEssentials;

/// <summary>Shows its object only in the build modes whose flag is set, e.g. a development-only label.</summary>
public sealed class ObjectDisablerByBuildMode : Component
{
    public bool _enabledOnDev = true;
    public bool _enabledOnTest = true;
    public bool _enabledOnPreview = true;
    public bool _enabledOnRelease = true;

    /// <summary>
    /// Kept so that OnDestroy unsubscribes from the instance Start subscribed to, even if Instance
    /// has changed since.
    /// </summary>
    private AppSettings? _settings;

    protected override void Start()
    {
        _settings = AppSettings.Instance;
        if (_settings != null)
        {
            _settings._runtimeBuildModeChanged.Listen(Apply);
        }
        // Without settings the mode reads as DEV, so _enabledOnDev decides.
        Apply(AppSettings.RuntimeBuildMode);
    }

    protected override void OnDestroy() => _settings?._runtimeBuildModeChanged.RemoveListener(Apply);

    private void Apply(BuildMode mode)
    {
        // A value outside the four modes gives null, which leaves the object as it is.
        bool? enabled = mode switch
        {
            BuildMode.DEV => _enabledOnDev,
            BuildMode.TEST => _enabledOnTest,
            BuildMode.PREVIEW => _enabledOnPreview,
            BuildMode.RELEASE => _enabledOnRelease,
            _ => null,
        };
        if (enabled is { } active) Owner.SetActive(active);
    }
}
