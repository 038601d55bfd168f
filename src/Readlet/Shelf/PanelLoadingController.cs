using LUMO.UI;
using Platform.Hosting;
using Platform.Scenes;

namespace LUMO.Readlet;

/// <summary>The start scene's loading panel: turns the wheel while the main scene loads in the background.</summary>
public class PanelLoadingController : Panel
{
    public SpinningWheel? spinningWheel;
    /// <summary>Whether the scene after loading may show yet (the content server it needs is up); none: as soon as it is loaded.</summary>
    public Func<bool>? readyToShow;

    private SceneLoadOperation? _loading;

    public PanelLoadingController() => openCloseAnimTime = 0.4f;

    protected override void Start()
    {
        if (spinningWheel != null) spinningWheel.spin = true;
        _loading = Engine.Current.Scenes.LoadAsync(Singleton.sceneNameAfterLoading);
        if (readyToShow != null)
            _loading.AllowSceneActivation = readyToShow();
    }

    protected override void LateUpdate()
    {
        if (_loading is { AllowSceneActivation: false } && readyToShow!())
            _loading.AllowSceneActivation = true;
        if (_loading is not { IsDone: true }) return;
        if (spinningWheel != null) spinningWheel.spin = false;
        _loading = null;
    }
}
