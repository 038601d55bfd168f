using Platform.Core;
using Platform.Hosting;
using Platform.Storage;

namespace LUMO.Library.SceneManagement;

/// <summary>Reopens the scene that was active last time, once per run, or the default scene when that one is gone.</summary>
public class SceneRestorer : Component
{
    private static bool _sceneRestored;

    static SceneRestorer() => StaticState.OnReset(static () => _sceneRestored = false);

    private string _defaultSceneName = "";

    public string DefaultSceneName { get => _defaultSceneName; set => _defaultSceneName = value ?? ""; }

    protected override void Start()
    {
        if (_sceneRestored || !string.IsNullOrEmpty(SceneLoader.SceneNameToLoad)) return;
        var name = Prefs.GetString(SceneSaver.LastLoadedSceneKey, "");
        // The engine's registry of scene builders is the build's scene list.
        if (string.IsNullOrEmpty(name) || !Engine.Current.Scenes.IsRegistered(name)) name = _defaultSceneName;
        SceneLoader.Load(name, SceneLoader.SceneLoadingMode.SingleScene, SceneLoader.SceneLoadingStyle.LoadingScreenHardSwitch, true);
        _sceneRestored = true;
    }
}
