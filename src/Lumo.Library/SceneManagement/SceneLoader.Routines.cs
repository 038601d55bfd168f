/*
 * Carries out the stored scene request once the loader component in the loading scene has started.
 * WithLoadingScreen shows the panel, at once or animated, and then runs the load or unload
 * routine, which raises its event and removes the loading screen if asked. DeprecatedLoad runs the
 * older variant from start to end by itself. The routines wait on frames, panel events or scene
 * operations, and Run logs what they throw.
 */
using LUMO.Library.Navigation;
using Platform.Core;
using Platform.Logging;
using Platform.Scenes;
using Platform.Scheduling;

namespace LUMO.Library.SceneManagement;

public partial class SceneLoader
{
    // The routines run on the engine's frame loop rather than on this component: a single load
    // takes the loading scene, and this component with it, away while the request is still going.

    private void WithLoadingScreen()
    {
        if (_loadingStyle == SceneLoadingStyle.LoadingScreenWithShowHideAnimation && _panel == null)
        {
            Log.Error(_makeASceneUnload
                ? "You tried to unload a scene in animated style, but no panel for animation is defined! Fallback to SceneLoadingStyle.LoadingScreenHardSwitch will be used."
                : "You tried to load a scene in animated style, but no panel for animation is defined! Fallback to SceneLoadingStyle.LoadingScreenHardSwitch will be used.");
            // The change is kept in the static style, so LoadBehindLoadingScreen and
            // RemoveSceneLoader also take the path that needs no panel.
            _loadingStyle = SceneLoadingStyle.LoadingScreenHardSwitch;
        }
        if (_loadingStyle == SceneLoadingStyle.LoadingScreenHardSwitch)
        {
            _panel?.Show(false, NavigationDirection.Forward);
            Run(_makeASceneUnload ? UnloadBehindLoadingScreen() : LoadBehindLoadingScreen());
            return;
        }
        // Passes the routine itself, not a started task as above, so loading begins only after the
        // panel has finished showing.
        Run(ShowPanelThen(_makeASceneUnload ? UnloadBehindLoadingScreen : LoadBehindLoadingScreen));
    }

    private async Task ShowPanelThen(Func<Task> next)
    {
        var panel = _panel!;
        panel.Hide(false, NavigationDirection.Forward);
        await Awaitable.EndOfFrame();
        var shown = new TaskCompletionSource();
        void Shown()
        {
            // Removed before the result is set, because setting it can run the waiting routine
            // inline, and a later show must not reach this listener.
            panel.ShowCompleted.RemoveListener(Shown);
            shown.TrySetResult();
        }
        panel.ShowCompleted.Listen(Shown);
        panel.Show(true, NavigationDirection.Forward);
        await shown.Task;
        await next();
    }

    private static async Task LoadBehindLoadingScreen()
    {
        await Awaitable.EndOfFrame();
        var mode = _loadingMode;
        if (mode is SceneLoadingMode.SingleScene or SceneLoadingMode.SingleSceneAsync)
        {
            await RemoveOldScenes();
            await Awaitable.EndOfFrame();
        }
        else
        {
            await Awaitable.EndOfFrame();
        }
        // Behind an animated loading screen the loading scene must stay while the target comes in.
        if (_loadingStyle == SceneLoadingStyle.LoadingScreenWithShowHideAnimation)
            mode = mode == SceneLoadingMode.SingleScene ? SceneLoadingMode.AdditiveScene
                : mode == SceneLoadingMode.SingleSceneAsync ? SceneLoadingMode.AdditiveSceneAsync : mode;
        // LoadByMode gives null for the synchronous modes, so there is no operation to wait for:
        // SingleScene behind an animated screen has become AdditiveScene here and skips the wait.
        var operation = LoadByMode(SceneNameToLoad!, mode);
        if (operation != null) await UntilDone(operation);
        // Listeners run before the flag below is read, so one that calls RemoveSceneLoader itself
        // clears the flag and the removal does not run twice.
        _sceneLoaded.Invoke();
        if (_autoRemoveSceneLoader) RemoveSceneLoader();
    }

    private static async Task UnloadBehindLoadingScreen()
    {
        await Awaitable.EndOfFrame();
        var name = SceneNameToUnload!;
        if (Scenes.GetSceneByName(name) is { IsLoaded: true }) await UntilDone(Scenes.UnloadAsync(name));
        _sceneUnloaded.Invoke(name);
        if (_autoRemoveSceneLoader) RemoveSceneLoader();
    }

    /// <summary>Unloads every scene but the loading scene (and the objects kept across loads), from the last one down, one after the other.</summary>
    private static async Task RemoveOldScenes()
    {
        for (var i = Scenes.LoadedScenes.Count - 1; i >= 0; i--)
        {
            // Awaiting an unload lets other code change the list, so the index is checked again.
            // With A, Loading, B the loop unloads B, skips Loading and unloads A.
            if (i >= Scenes.LoadedScenes.Count) continue;
            var scene = Scenes.LoadedScenes[i];
            if (scene.Name is _loadingSceneName or SceneManager.KeptSceneName) continue;
            await UntilDone(Scenes.UnloadAsync(scene.Name));
        }
    }

    private async Task DeprecatedLoad()
    {
        if (_currentLoadingMode == LoadingMode.LoadingScreenFadeInAndOut && _panel == null)
            Log.Error("You tried to load a scene in animated style, but no panel for animation is defined!");
        if (_currentLoadingMode == LoadingMode.HardScreenChange || _panel == null)
        {
            await Awaitable.EndOfFrame();
            Scenes.Load(SceneNameToLoad!, LoadSceneMode.Single);
            _sceneLoaded.Invoke();
            _sceneLoaderRemoved.Invoke();
            return;
        }
        var panel = _panel;
        panel.Hide(false, NavigationDirection.Forward);
        await Until(panel.ShowCompleted, () => panel.Show(true, NavigationDirection.Forward));
        // Iterates over a copy, since unloading can change the list. These unloads are started
        // without waiting, unlike in RemoveOldScenes.
        foreach (var scene in Scenes.LoadedScenes.ToArray())
            if (scene.Name is not (_loadingSceneName or SceneManager.KeptSceneName)) Scenes.UnloadAsync(scene.Name);
        await Awaitable.EndOfFrame();
        await UntilDone(Scenes.LoadAsync(SceneNameToLoad!, LoadSceneMode.Additive));
        _sceneLoaded.Invoke();
        await Until(panel.HideCompleted, () => panel.Hide(true, NavigationDirection.Forward));
        _sceneLoaderRemoved.Invoke();
    }

    /// <summary>Starts <paramref name="start"/> and completes when <paramref name="completed"/> is next raised.</summary>
    private static Task Until(Event completed, Action start)
    {
        var done = new TaskCompletionSource();
        void Raised()
        {
            completed.RemoveListener(Raised);
            done.TrySetResult();
        }
        // Listens before starting, so a completion raised inside the start call is not missed.
        completed.AddListener(Raised);
        start();
        return done.Task;
    }

    private static async Task UntilDone(SceneLoadOperation operation)
    {
        while (!operation.IsDone) await Awaitable.EndOfFrame();
    }

    /// <summary>
    /// The routine is already under way when it arrives here. An exception ends it at that point,
    /// so its later steps, such as raising SceneLoaded, do not run.
    /// </summary>
    private static async void Run(Task routine)
    {
        try { await routine; }
        catch (Exception e) { Log.Error($"Scene loading failed: {e}"); }
    }
}
