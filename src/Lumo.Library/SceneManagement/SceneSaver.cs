using Platform.Core;
using Platform.Hosting;
using Platform.Storage;

namespace LUMO.Library.SceneManagement;

/// <summary>Remembers the active scene, so that the next start can reopen it.</summary>
public class SceneSaver : Component
{
    public const string LastLoadedSceneKey = "lastLoadedSceneName";

    protected override void Start()
    {
        if (Engine.Current.Scenes.ActiveScene is not { } scene) return;
        Prefs.SetString(LastLoadedSceneKey, scene.Name);
        Prefs.Save();
    }
}
